using System.Numerics;
using System.Text;
using Raylib_cs;
using EColor = Penvale.Engine.Color;
using EFont = Penvale.Engine.Font;
using ETexture = Penvale.Engine.Texture;
using RColor = Raylib_cs.Color;

namespace Penvale.Engine.RaylibBackend;

/// <summary>
/// A canvas layer's calls as raylib takes them: colours converted, rectangles and strips worked out, textures'
/// GPU copies and text atlases looked up, text encoded once. Drawing them again is a walk over one array
/// making raylib's calls, where drawing through the renderer converted and looked up everything every frame.
/// A texture changed since (new pixels, filter or tint), an atlas let go, or a call that depends on the moment
/// (a clip, a blend, a render target's picture) goes through the renderer as the direct call would.
/// </summary>
internal sealed class RaylibKeptCalls(RaylibRenderer renderer) : IKeptCalls
{
    private enum Op : byte { Skip, Rect, RectLines, Line, Strip, Circle, Ring, Triangle, Quad, Text, Clip, Unclip, Blend, Direct }

    // What a draw reads; the calls as made (to convert again, or to make directly) stay in the place's Made.
    private struct Cmd
    {
        public Op Op;
        public bool Smooth;
        public int N;              // a disc's sides, a strip's length, a texture's version, a blend style
        public float F;            // a line's width, a radius, a text's size
        public RColor Color;
        public Vector2 A, B, C;    // a rectangle's corner and size, a line's ends, a ring's radii, a triangle
        public RaylibRenderer.QuadCall Quad;
        public EColor TexTint;
        public object? Ref;        // the quad's texture, the text's atlas
        public object? Handle;     // the texture's GPU copy when converted, the text's encoding
        public Vector2[]? Points;  // a strip
    }

    // One call as it was made, kept for when it has to be made again.
    private sealed class Made
    {
        public ETexture? Texture;
        public Rect Rect;
        public Vector2 Bl, Br, Tr, Tl;
        public EColor Color;
        public EFont? Font;
        public string? Text;
        public float Size;
    }

    private Cmd[] cmds = new Cmd[64];
    private Made?[] made = new Made?[64];
    private int count, at;
    // Filled while a world pass was on: the places hold world mappings, not screen pixels.
    private bool spoiled;

    public void Seek(int index, int count)
    {
        if (cmds.Length < count)
        {
            int n = Math.Max(count, cmds.Length * 2);
            Array.Resize(ref cmds, n);
            Array.Resize(ref made, n);
        }
        if (count < this.count)
        {
            // Places dropped let go of what they showed (their Made objects stay for reuse).
            Array.Clear(cmds, count, this.count - count);
            for (int i = count; i < this.count; i++)
                if (made[i] is { } m) { m.Texture = null; m.Font = null; m.Text = null; }
        }
        this.count = count;
        at = index;
        if (index == 0) spoiled = false;
    }

    public bool Draw()
    {
        if (spoiled || renderer.InWorld) return false;
        var a = cmds;
        for (int i = 0; i < count; i++)
        {
            ref var c = ref a[i];
            switch (c.Op)
            {
                case Op.Rect: Raylib.DrawRectangleRec(new Rectangle(c.A, c.B), c.Color); break;
                case Op.RectLines: Raylib.DrawRectangleLinesEx(new Rectangle(c.A, c.B), c.F, c.Color); break;
                case Op.Line: Raylib.DrawLineEx(c.A, c.B, c.F, c.Color); break;
                case Op.Strip: RaylibRenderer.Strip(c.Points.AsSpan(0, c.N), c.Color); break;
                case Op.Circle: Raylib.DrawCircleSector(c.A, c.F, 0f, 360f, c.N, c.Color); break;
                case Op.Ring: Raylib.DrawRing(c.A, c.B.X, c.B.Y, 0, 360, 0, c.Color); break;
                case Op.Triangle: Raylib.DrawTriangle(c.A, c.B, c.C, c.Color); break;
                case Op.Quad:
                    var t = (ETexture)c.Ref!;
                    if (t.Version == c.N && t.BackendVersion == c.N && ReferenceEquals(t.BackendHandle, c.Handle) && t.Smooth == c.Smooth && t.Tint == c.TexTint)
                        RaylibRenderer.DrawQuad(in c.Quad);
                    else Again(i);
                    break;
                case Op.Text:
                    if (!DrawText(ref c)) Again(i);
                    break;
                case Op.Clip: renderer.PushClip(made[i]!.Rect); break;
                case Op.Unclip: renderer.PopClip(); break;
                case Op.Blend: renderer.SetBlend((BlendStyle)c.N); break;
                case Op.Direct: Direct(made[i]!); break;
            }
        }
        return true;
    }

    private static unsafe bool DrawText(ref Cmd c)
    {
        fixed (byte* p = (byte[])c.Handle!) return RaylibText.DrawKept(c.Ref!, p, c.A, c.F, c.Color);
    }

    // A quad or a text whose kept form no longer holds: made directly (which uploads or rasterises what it
    // needs), then kept afresh from how it was made.
    private void Again(int i)
    {
        var m = made[i]!;
        Direct(m);
        int was = at;
        at = i;
        if (m.Text is null) DrawTextureQuad(m.Texture!, m.Rect, m.Bl, m.Br, m.Tr, m.Tl, m.Color);
        else DrawText(m.Font, m.Text, m.Bl, m.Size, m.Color);
        at = was;
    }

    private void Direct(Made m)
    {
        if (m.Text is not null) renderer.DrawText(m.Font, m.Text, m.Bl, m.Size, m.Color);
        else if (m.Texture is not null) renderer.DrawTextureQuad(m.Texture, m.Rect, m.Bl, m.Br, m.Tr, m.Tl, m.Color);
    }

    // The next place, cleared of what it held; its Made is kept for reuse (a patched run fills the same places
    // every frame, and makes no garbage doing it).
    private ref Cmd Next(Op op)
    {
        if (renderer.InWorld) spoiled = true;
        if (at >= count) Seek(at, at + 1);
        ref var c = ref cmds[at++];
        c = default;
        c.Op = op;
        return ref c;
    }

    // A place's Made (after Next has made room for the place).
    private Made MadeAt(int i) => made[i] ??= new Made();

    // ---- filling ------------------------------------------------------------------------

    public int Width => renderer.Width;
    public int Height => renderer.Height;

    // A layer's calls never clear nor draw the world.
    public void Clear(EColor color) => Next(Op.Skip);
    public void BeginWorld(Vector2 worldCenter, float halfHeight) => Next(Op.Skip);
    public void EndWorld() => Next(Op.Skip);

    public void DrawLine(Vector2 a, Vector2 b, float width, EColor color)
    {
        Vector2 pa = renderer.P(a), pb = renderer.P(b);
        ref var c = ref Next((pb - pa).Length() < 1e-4f ? Op.Skip : Op.Line);
        c.A = pa; c.B = pb; c.F = Math.Max(1f, renderer.L(width)); c.Color = RaylibRenderer.ToRl(color);
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, EColor color, bool round)
    {
        int slot = at;
        var old = slot < count ? cmds[slot].Points : null;
        ref var c = ref Next(points.Length == 0 ? Op.Skip : Op.Strip);
        if (points.Length == 0) return;
        var strip = renderer.StripOf(points, width, round);
        c.Points = old is not null && old.Length >= strip.Length ? old : new Vector2[strip.Length];
        strip.CopyTo(c.Points);
        c.N = strip.Length;
        c.Color = RaylibRenderer.ToRl(color);
    }

    public void DrawCircle(Vector2 center, float radius, EColor color)
    {
        float r = renderer.L(radius);
        ref var c = ref Next(r <= 0 ? Op.Skip : Op.Circle);
        c.A = renderer.P(center); c.F = r; c.N = RaylibRenderer.DiscSegments(r); c.Color = RaylibRenderer.ToRl(color);
    }

    public void DrawCircleLines(Vector2 center, float radius, float thickness, EColor color)
    {
        float r = renderer.L(radius), t = Math.Max(1f, renderer.L(thickness));
        ref var c = ref Next(Op.Ring);
        c.A = renderer.P(center); c.B = new Vector2(Math.Max(0, r - t / 2), r + t / 2); c.Color = RaylibRenderer.ToRl(color);
    }

    public void DrawRect(Rect rect, EColor color)
    {
        var r = renderer.ToScreenRect(rect);
        ref var c = ref Next(Op.Rect);
        c.A = new Vector2(r.X, r.Y); c.B = new Vector2(r.Width, r.Height); c.Color = RaylibRenderer.ToRl(color);
    }

    public void DrawRectLines(Rect rect, float thickness, EColor color)
    {
        var r = renderer.ToScreenRect(rect);
        ref var c = ref Next(Op.RectLines);
        c.A = new Vector2(r.X, r.Y); c.B = new Vector2(r.Width, r.Height); c.F = Math.Max(1f, renderer.L(thickness)); c.Color = RaylibRenderer.ToRl(color);
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c3, EColor color)
    {
        ref var c = ref Next(Op.Triangle);
        c.A = renderer.P(a); c.B = renderer.P(b); c.C = renderer.P(c3); c.Color = RaylibRenderer.ToRl(color);
    }

    public void DrawTextureQuad(ETexture texture, Rect source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, EColor tint)
    {
        int slot = at;
        // A render target's picture may be the surface being drawn into at draw time: always made directly.
        var quad = default(RaylibRenderer.QuadCall);
        bool shows = texture.RenderTarget is null && renderer.PrepareQuad(texture, source, bl, br, tr, tl, tint, out quad);
        ref var c = ref Next(shows ? Op.Quad : Op.Direct);
        if (shows)
        {
            c.Quad = quad;
            c.Ref = texture; c.Handle = texture.BackendHandle; c.N = texture.Version; c.Smooth = texture.Smooth; c.TexTint = texture.Tint;
        }
        var m = MadeAt(slot);
        m.Texture = texture; m.Rect = source; m.Bl = bl; m.Br = br; m.Tr = tr; m.Tl = tl; m.Color = tint; m.Font = null; m.Text = null;
    }

    public void PushClip(Rect screenRect)
    {
        int slot = at;
        Next(Op.Clip);
        MadeAt(slot).Rect = screenRect;
    }

    public void PopClip() => Next(Op.Unclip);

    public void SetBlend(BlendStyle style)
    {
        ref var c = ref Next(Op.Blend);
        c.N = (int)style;
    }

    public void DrawText(EFont? font, string text, Vector2 position, float size, EColor color)
    {
        int slot = at;
        var old = slot < count ? cmds[slot].Handle as byte[] : null;
        var atlas = RaylibText.KeepAtlas(font, text, size);
        // Nothing to draw, or raylib's own font (no atlas of ours to keep): made directly each time.
        ref var c = ref Next(atlas is not null ? Op.Text : string.IsNullOrEmpty(text) || size <= 0 ? Op.Skip : Op.Direct);
        var m = MadeAt(slot);
        m.Texture = null; m.Font = font; m.Text = text; m.Bl = position; m.Size = size; m.Color = color;
        if (atlas is null) return;
        int n = Encoding.UTF8.GetByteCount(text);
        var bytes = old is not null && old.Length > n ? old : new byte[n + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        bytes[n] = 0;
        c.Ref = atlas; c.Handle = bytes; c.A = RaylibText.Snap(position); c.F = size; c.Color = RaylibRenderer.ToRl(color);
    }

    public Vector2 MeasureText(EFont? font, string text, float size) => renderer.MeasureText(font, text, size);
}
