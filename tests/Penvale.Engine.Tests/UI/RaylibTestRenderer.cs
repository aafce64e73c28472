/*
 * Turns engine drawing calls directly into raylib calls in screen pixels, converting colours and
 * rectangles on the way. Two pieces of state live between calls: a cache of GPU textures keyed by
 * engine texture, and a stack of clips, each already cut down to the one beneath it. Drawing and
 * texture work need an open raylib window, and Dispose has to run while that window still exists.
 * The world and blend calls do nothing, so UI coordinates reach raylib unchanged.
 */
using System.Numerics;
using Penvale.Engine.RaylibBackend;
using Raylib_cs;
using PColor = Penvale.Engine.Color;
using PRect = Penvale.Engine.Rect;

namespace Penvale.Engine.Tests.UI;

/// <summary>
/// A minimal screen-space renderer over raylib for the UI's window test: rectangles, textured quads
/// (axis-aligned, as the UI draws them), triangles, nested clips and text through <see cref="RaylibText"/>.
/// </summary>
internal sealed class RaylibTestRenderer : IRenderer, IDisposable
{
    private readonly Dictionary<Texture, Texture2D> textures = new();
    private readonly Stack<PRect> clips = new();

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>
    /// Scales each 0..1 channel to a byte, rounding first and clamping after: 0.5 gives 128, and
    /// 1.2 gives 306, held at 255. Without the clamp the cast to byte would wrap.
    /// </summary>
    private static Raylib_cs.Color C(PColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    public void Clear(PColor color) => Raylib.ClearBackground(C(color));
    public void BeginWorld(Vector2 center, float halfHeight) { }
    public void EndWorld() { }
    public void DrawLine(Vector2 a, Vector2 b, float width, PColor color) => Raylib.DrawLineEx(a, b, width, C(color));
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, PColor color, bool round)
    {
        // Starts at the second point, so an empty or one-point span draws nothing.
        for (int i = 1; i < points.Length; i++) Raylib.DrawLineEx(points[i - 1], points[i], width, C(color));
    }
    public void DrawCircle(Vector2 center, float radius, PColor color) => Raylib.DrawCircleV(center, radius, C(color));
    public void DrawCircleLines(Vector2 center, float radius, float thickness, PColor color) => Raylib.DrawCircleLinesV(center, radius, C(color));
    public void DrawRect(PRect r, PColor color) => Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), C(color));
    public void DrawRectLines(PRect r, float thickness, PColor color) => Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), thickness, C(color));
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, PColor color) => Raylib.DrawTriangle(a, b, c, C(color));

    public void DrawTextureQuad(Texture texture, PRect source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, PColor tint)
    {
        // Uploads on first use and again when Version differs from the one last uploaded;
        // otherwise the cached GPU texture is drawn as it is.
        if (!textures.TryGetValue(texture, out var t2d) || texture.BackendVersion != texture.Version)
        {
            if (!textures.ContainsKey(texture))
            {
                // The blank image only gives the GPU texture its size. The real pixels arrive
                // through UpdateTexture below, the one path shared by new and changed textures.
                var img = Raylib.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.Blank);
                t2d = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
                Raylib.SetTextureFilter(t2d, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                textures[texture] = t2d;
            }
            Raylib.UpdateTexture(t2d, texture.Pixels);
            texture.BackendVersion = texture.Version;
        }
        // Only the top-left and bottom-right corners are read: tl (10, 20) and br (110, 70) give a
        // 100 x 50 target.
        var dest = new Rectangle(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y);
        Raylib.DrawTexturePro(t2d, new Rectangle(source.X, source.Y, source.Width, source.Height), dest, Vector2.Zero, 0, C(tint));
    }

    public void PushClip(PRect r)
    {
        if (clips.Count > 0)
        {
            var p = clips.Peek();
            // A nested clip can only shrink its parent. Parent x 0..100 with child 80..150 leaves
            // 80..100; a child at 150..200 would give width -50, which is held at 0.
            float x0 = MathF.Max(p.X, r.X), y0 = MathF.Max(p.Y, r.Y), x1 = MathF.Min(p.XMax, r.XMax), y1 = MathF.Min(p.YMax, r.YMax);
            r = new PRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        clips.Push(r);
        Apply();
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        // Raylib holds a single scissor rectangle, not a stack, so the enclosing clip must be set
        // again after a pop.
        if (clips.Count == 0) Raylib.EndScissorMode(); else Apply();
    }

    private void Apply()
    {
        var r = clips.Peek();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    public void SetBlend(BlendStyle blend) { }

    public void DrawText(Font? font, string text, Vector2 position, float size, PColor color) => RaylibText.Draw(font, text, position, size, C(color));
    public Vector2 MeasureText(Font? font, string text, float size) => RaylibText.Measure(font, text, size);

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        // Emptying the cache means a second Dispose unloads nothing twice.
        textures.Clear();
    }
}
