/*
 * Forwards each drawing call to the engine's renderer and, while Record runs, stores the same
 * shape as a Cmd already converted to screen pixels. Replay then walks the list in order with no
 * camera, tessellation or font lookup left to do. Commands refer to strips, texts, fonts, sources
 * and textures by index, so those lists and the command list belong to the same recording.
 * BeginWorld and EndWorld switch the conversion that P, L and ScreenRect apply. Recording and
 * replaying both need a live raylib window, and Unload must come before that window closes.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Raylib_cs;
using EColor = Penvale.Engine.Color;
using EFont = Penvale.Engine.Font;
using RColor = Raylib_cs.Color;

namespace Penvale.Benchmark;

/// <summary>
/// What a program written straight on raylib would draw for one of our frames: a renderer that draws
/// through ours and writes down every shape in screen pixels, then replays them with the calls such a
/// program makes (a stroke tessellated once when recorded and drawn as one DrawTriangleStrip, DrawCircleSector, DrawRectangleRec,
/// DrawTexturePro, DrawTextEx, scissor and blend modes). The bare side of a frame row replays that list,
/// so both sides draw the same picture and the ratio shows what the engine adds.
/// </summary>
public sealed class BareReplay : IRenderer
{
    private enum Op { Clear, Strip, Line, Circle, Ring, Rect, RectLines, Triangle, Quad, Text, Clip, Unclip, Blend }

    /// <summary>
    /// One flat record serves every Op, so the meaning of A to D, F and Index depends on the case.
    /// A ring keeps its inner and outer radius in B, a circle its side count in Index. A quad keeps
    /// its centre in A, size in B, pivot in C, angle in D.X, texture in Index and source rectangle
    /// number in F.
    /// </summary>
    private readonly record struct Cmd(Op Op, Vector2 A, Vector2 B, Vector2 C, Vector2 D, float F, RColor Color, int Index);

    private readonly RaylibRenderer inner;
    private readonly List<Cmd> cmds = new();
    private readonly List<string> texts = new();
    private readonly List<Vector2[]> strips = new();
    private readonly List<Raylib_cs.Font> fonts = new();
    private readonly List<Texture2D> textures = new();
    private readonly Dictionary<Texture, int> textureIndex = new();
    private readonly List<Rectangle> sources = new();
    /// <summary>
    /// False outside Record: calls still reach the inner renderer but leave no command behind.
    /// </summary>
    private bool recording;
    /// <summary>
    /// The camera of the current world pass; the half sizes and centre are only read while inWorld
    /// is true.
    /// </summary>
    private bool inWorld;
    private Vector2 center;
    private float scale = 1f, halfW, halfH;

    public BareReplay(RaylibRenderer inner) => this.inner = inner;

    public int Count => cmds.Count;

    /// <summary>Passes nothing on to the real renderer (to time the engine's own walk over a frame).</summary>
    public bool Mute;

    /// <summary>Draws one frame through the engine and keeps its shapes (replacing the last recording).</summary>
    public void Record(Action frame)
    {
        // Uploaded textures and their index stay, so a texture seen in an earlier recording is not
        // uploaded again. The other lists are emptied together with the commands that index them.
        cmds.Clear(); texts.Clear(); strips.Clear(); fonts.Clear(); sources.Clear();
        recording = true;
        // A frame that throws still ends the recording, so later drawing is not added to it.
        try { frame(); }
        finally { recording = false; }
    }

    /// <summary>Replays the recorded shapes with direct raylib calls (inside BeginDrawing/EndDrawing).</summary>
    public unsafe void Replay()
    {
        foreach (var c in cmds)
        {
            switch (c.Op)
            {
                case Op.Clear: Raylib.ClearBackground(c.Color); break;
                case Op.Line: Raylib.DrawLineEx(c.A, c.B, c.F, c.Color); break;
                case Op.Strip:
                    var st = strips[c.Index];
                    // The array is pinned because raylib reads the points through a raw pointer
                    // during the call.
                    fixed (Vector2* sp = st) Raylib.DrawTriangleStrip(sp, st.Length, c.Color);
                    break;
                // As many sides as ours gives a disc of that size: the same triangles.
                case Op.Circle: Raylib.DrawCircleSector(c.A, c.F, 0f, 360f, c.Index, c.Color); break;
                // A segment count of 0 lets raylib choose the number of sides from the radius.
                case Op.Ring: Raylib.DrawRing(c.A, c.B.X, c.B.Y, 0, 360, 0, c.Color); break;
                case Op.Rect: Raylib.DrawRectangleRec(new Rectangle(c.A, c.B), c.Color); break;
                case Op.RectLines: Raylib.DrawRectangleLinesEx(new Rectangle(c.A, c.B), c.F, c.Color); break;
                case Op.Triangle: Raylib.DrawTriangle(c.A, c.B, c.C, c.Color); break;
                case Op.Quad:
                    Raylib.DrawTexturePro(textures[c.Index], sources[(int)c.F], new Rectangle(c.A, c.B), c.C, c.D.X, c.Color);
                    break;
                case Op.Text: Raylib.DrawTextEx(fonts[c.Index], texts[c.Index], c.A, c.F, 0f, c.Color); break;
                case Op.Clip: Raylib.BeginScissorMode((int)c.A.X, (int)c.A.Y, (int)c.B.X, (int)c.B.Y); break;
                case Op.Unclip: Raylib.EndScissorMode(); break;
                case Op.Blend:
                    if (c.Index == 0) Raylib.EndBlendMode();
                    else Raylib.BeginBlendMode(c.Index == 1 ? BlendMode.Additive : BlendMode.Multiplied);
                    break;
            }
        }
        // Leaves raylib's default alpha blending for whatever is drawn next, even if the recorded
        // frame ended in another style.
        Raylib.EndBlendMode();
    }

    /// <summary>Frees the textures the replay uploaded.</summary>
    public void Unload()
    {
        // Quads recorded before this point at textures that are gone, so call Record again before
        // the next Replay.
        foreach (var t in textures) Raylib.UnloadTexture(t);
        textures.Clear();
        textureIndex.Clear();
    }

    private void Add(Op op, Vector2 a = default, Vector2 b = default, Vector2 c = default, Vector2 d = default, float f = 0, RColor color = default, int index = 0)
    {
        // Only the command is guarded here. Callers that also append to a side list, or upload a
        // texture, check recording themselves first, or those lists would grow outside a
        // recording.
        if (recording) cmds.Add(new Cmd(op, a, b, c, d, f, color, index));
    }

    /// <summary>
    /// World y points up and screen y down, hence the minus sign. In a 1280 by 720 window with half
    /// height 10 and centre (0, 0), scale is 36 and the point (5, 2) lands on (640 + 180, 360 - 72)
    /// = (820, 288). Outside a world pass, points are pixels already.
    /// </summary>
    private Vector2 P(Vector2 p) => inWorld ? new Vector2(halfW + (p.X - center.X) * scale, halfH - (p.Y - center.Y) * scale) : p;
    private float L(float length) => inWorld ? length * scale : length;
    private static RColor C(EColor c) => RaylibRenderer.ToRl(c);

    public int Width => inner.Width;
    public int Height => inner.Height;

    public void Clear(EColor color) { inner.Clear(color); Add(Op.Clear, color: C(color)); }

    public void BeginWorld(Vector2 worldCenter, float halfHeight)
    {
        if (!Mute) inner.BeginWorld(worldCenter, halfHeight);
        inWorld = true; center = worldCenter; halfW = Width / 2f; halfH = Height / 2f;
        // Pixels per world unit: the window's height covers twice halfHeight. The lower bound
        // keeps a zero or negative half height from dividing by zero or flipping the picture.
        scale = Height / (2f * Math.Max(1e-6f, halfHeight));
    }

    public void EndWorld() { inner.EndWorld(); inWorld = false; scale = 1f; }

    public void DrawLine(Vector2 a, Vector2 b, float width, EColor color)
    {
        if (!Mute) inner.DrawLine(a, b, width, color);
        // Strokes thinner than a pixel are widened to one, here and for polylines, rings and
        // rectangle outlines.
        Add(Op.Line, P(a), P(b), f: Math.Max(1f, L(width)), color: C(color));
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, EColor color, bool round)
    {
        if (!Mute) inner.DrawPolyline(points, width, color, round);
        RecordPolyline(points, width, color, round);
    }

    public void DrawPolyline(PolylineMesh mesh, int version, ReadOnlySpan<Vector2> points, float width, EColor color, bool round)
    {
        if (!Mute) inner.DrawPolyline(mesh, version, points, width, color, round);
        RecordPolyline(points, width, color, round);
    }

    private readonly PolylineMesh tessellator = new();
    private Vector2[] screenPoints = new Vector2[64];

    // A direct program would tessellate a stroke that does not change once and keep the strip: done here,
    // while recording, with the same triangles ours draws.
    private void RecordPolyline(ReadOnlySpan<Vector2> points, float width, EColor color, bool round)
    {
        if (!recording || points.Length == 0) return;
        float w = Math.Max(1f, L(width));
        // Grows to twice the need, so 65 points give room for 130, and is reused by later strokes.
        // Only the first points.Length entries are current, which is why the span below is cut to
        // that length.
        if (screenPoints.Length < points.Length) screenPoints = new Vector2[points.Length * 2];
        for (int i = 0; i < points.Length; i++) screenPoints[i] = P(points[i]);
        // The builder takes half the width. ToArray gives each stroke an array of its own,
        // independent of what the shared tessellator does for the next one.
        strips.Add(tessellator.BuildScreen(screenPoints.AsSpan(0, points.Length), w / 2f, round).ToArray());
        Add(Op.Strip, color: C(color), index: strips.Count - 1);
    }

    public void DrawCircle(Vector2 center, float radius, EColor color)
    {
        if (!Mute) inner.DrawCircle(center, radius, color);
        // The side count comes from the radius in pixels, not world units, and is fixed now so
        // that Replay only reads it.
        Add(Op.Circle, P(center), f: L(radius), color: C(color), index: RaylibRenderer.DiscSegments(L(radius)));
    }

    public void DrawCircleLines(Vector2 c, float radius, float thickness, EColor color)
    {
        if (!Mute) inner.DrawCircleLines(c, radius, thickness, color);
        float r = L(radius), t = Math.Max(1f, L(thickness));
        // The thickness straddles the radius: r = 10 and t = 4 give 8 and 12. The inner radius
        // stops at 0 when the line is thicker than the circle's diameter.
        Add(Op.Ring, P(c), new Vector2(Math.Max(0, r - t / 2), r + t / 2), color: C(color));
    }

    /// <summary>
    /// raylib places a rectangle by its top left corner. In the world that is the corner at YMax,
    /// because y is flipped; on screen it is X, Y as given.
    /// </summary>
    private (Vector2 pos, Vector2 size) ScreenRect(Rect r) =>
        inWorld ? (P(new Vector2(r.X, r.YMax)), new Vector2(r.Width * scale, r.Height * scale)) : (new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height));

    public void DrawRect(Rect rect, EColor color)
    {
        if (!Mute) inner.DrawRect(rect, color);
        var (p, s) = ScreenRect(rect);
        Add(Op.Rect, p, s, color: C(color));
    }

    public void DrawRectLines(Rect rect, float thickness, EColor color)
    {
        if (!Mute) inner.DrawRectLines(rect, thickness, color);
        var (p, s) = ScreenRect(rect);
        Add(Op.RectLines, p, s, f: Math.Max(1f, L(thickness)), color: C(color));
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, EColor color)
    {
        if (!Mute) inner.DrawTriangle(a, b, c, color);
        // The winding is tested on the converted points, since flipping y reverses it. With y
        // down, (0, 0), (10, 0), (0, 10) gives 100, which is clockwise on screen, so the last two
        // corners swap.
        Vector2 pa = P(a), pb = P(b), pc = P(c);
        // raylib wants counter-clockwise corners on screen.
        if ((pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X) > 0) (pb, pc) = (pc, pb);
        Add(Op.Triangle, pa, pb, pc, color: C(color));
    }

    public unsafe void DrawTextureQuad(Texture texture, Rect source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, EColor tint)
    {
        if (!Mute) inner.DrawTextureQuad(texture, source, bl, br, tr, tl, tint);
        // Render target textures are left out of the recording.
        if (!recording || texture.RenderTarget is not null) return;
        // The upload happens once per texture and during recording, so its cost does not fall into
        // Replay.
        if (!textureIndex.TryGetValue(texture, out int ti))
        {
            fixed (byte* px = texture.Pixels)
            {
                var img = new Image { Data = px, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var t = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(t, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                textures.Add(t);
            }
            ti = textures.Count - 1;
            textureIndex[texture] = ti;
        }
        // A direct program draws a texture into a rectangle turned about its centre.
        Vector2 pbl = P(bl), pbr = P(br), ptl = P(tl);
        // The quad is taken to be a rectangle: its size and angle come from the bottom and left
        // edges alone, so a skewed one would be replayed without its skew.
        var right = pbr - pbl;
        var up = ptl - pbl;
        float w = right.Length(), h = up.Length();
        float angle = MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
        var mid = (pbl + P(tr)) / 2f;
        // A mirrored quad (its up side on the other hand) samples the source flipped.
        bool mirrored = right.X * up.Y - right.Y * up.X > 0;
        // raylib flips the image for a negative source height. An upright quad has right (10, 0)
        // and up (0, -10), giving -100 and no flip; with up (0, 10) the result is 100 and it is
        // flipped.
        var src = new Rectangle(source.X, source.Y, source.Width, mirrored ? -source.Height : source.Height);
        sources.Add(src);
        // The pivot is half the size and the position is the centre, so the rotation turns the
        // quad about its middle.
        Add(Op.Quad, mid, new Vector2(w, h), new Vector2(w / 2f, h / 2f), new Vector2(angle, 0), sources.Count - 1, C(tint), ti);
    }

    private readonly List<Rect> clips = new();

    public void PushClip(Rect screenRect)
    {
        if (!Mute) inner.PushClip(screenRect);
        // A nested clip can only shrink the one around it. Two that do not overlap give a negative
        // size, which Scissor turns into 0.
        var r = clips.Count == 0 ? screenRect : Rect.FromMinMax(Vector2.Max(clips[^1].Min, screenRect.Min), Vector2.Min(clips[^1].Max, screenRect.Max));
        clips.Add(r);
        Scissor(r);
    }

    public void PopClip()
    {
        if (!Mute) inner.PopClip();
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        // raylib holds a single scissor rectangle, not a stack, so leaving an inner clip has to
        // set the outer one again.
        if (clips.Count == 0) Add(Op.Unclip); else Scissor(clips[^1]);
    }

    private void Scissor(Rect r) =>
        Add(Op.Clip, new Vector2(MathF.Floor(r.X), MathF.Floor(r.Y)), new Vector2(Math.Max(0, MathF.Ceiling(r.Width)), Math.Max(0, MathF.Ceiling(r.Height))));

    private BlendStyle blend = BlendStyle.Alpha;

    public void SetBlend(BlendStyle style)
    {
        if (!Mute) inner.SetBlend(style);
        // Repeated styles add no command. The current style is tracked outside recordings too, so
        // the comparison matches what was last set.
        if (style == blend) return;
        blend = style;
        Add(Op.Blend, index: style == BlendStyle.Alpha ? 0 : style == BlendStyle.Additive ? 1 : 2);
    }

    public void DrawText(EFont? font, string text, Vector2 position, float size, EColor color)
    {
        if (!Mute) inner.DrawText(font, text, position, size, color);
        if (!recording || string.IsNullOrEmpty(text)) return;
        // Texts and fonts grow in step, so one index finds both.
        texts.Add(text);
        fonts.Add(RaylibText.FontFor(font, text, size));
        // The position is rounded to whole pixels and does not go through P: text is placed in
        // screen pixels even during a world pass.
        Add(Op.Text, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), f: size, color: C(color), index: texts.Count - 1);
    }

    public Vector2 MeasureText(EFont? font, string text, float size) => inner.MeasureText(font, text, size);
}
