using System.Numerics;
using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;
using Raylib_cs;
using EColor = Penvale.Engine.Color;
using ETexture = Penvale.Engine.Texture;
using RColor = Raylib_cs.Color;

namespace Penvale.Engine.RaylibBackend;

/// <summary>
/// Draws through raylib. World passes map world units (y up) to pixels of the current surface (the
/// window or a render target) on the CPU, so widths and radii scale with the zoom. Textures made in
/// code are uploaded on first draw and re-uploaded when their version changes.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IRenderTargetRenderer, IKeepingRenderer, IDisposable
{
    private sealed class GpuTexture
    {
        public Texture2D Texture;
        public bool Smooth;
    }

    private sealed class GpuTarget
    {
        public RenderTexture2D Target;
    }

    private readonly List<Rect> clips = new();
    // Every texture with a GPU copy, the texture held weakly: art a screen made and let go (a level's element
    // art, a downloaded thumbnail, a level preview, a promo picture) is collected with its last holder, and its
    // copy is unloaded at the next sweep. Held strongly, every picture ever drawn stayed in video memory (and,
    // with its pixels, in the managed heap) until the window closed.
    private readonly List<(WeakReference<ETexture> texture, GpuTexture gpu)> uploaded = new();
    private const int FirstSweepAt = 64;
    private int sweepAt = FirstSweepAt;
    private readonly List<RenderTarget> targets = new();
    private RenderTarget? activeTarget;
    private bool inWorld;
    private Vector2 center;
    private float scale = 1f, halfW, halfH;
    private BlendStyle blend = BlendStyle.Alpha;

    public int Width => activeTarget?.Width ?? Raylib.GetScreenWidth();
    public int Height => activeTarget?.Height ?? Raylib.GetScreenHeight();

    public static RColor ToRl(EColor c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));
    private static byte To8(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);

    public void Clear(EColor color)
    {
        // A mirrored object (negative scale on one axis) turns its quads clockwise; in 2D both faces count.
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(ToRl(color));
    }

    public void BeginWorld(Vector2 worldCenter, float halfHeight)
    {
        inWorld = true;
        center = worldCenter;
        halfW = Width / 2f;
        halfH = Height / 2f;
        scale = Height / (2f * Math.Max(1e-6f, halfHeight));
    }

    public void EndWorld() { inWorld = false; scale = 1f; }

    /// <summary>Whether a world pass is on (calls are in world units, mapped to the surface).</summary>
    internal bool InWorld => inWorld;

    internal Vector2 P(Vector2 p) => inWorld ? new Vector2(halfW + (p.X - center.X) * scale, halfH - (p.Y - center.Y) * scale) : p;
    internal float L(float length) => inWorld ? length * scale : length;

    public void DrawLine(Vector2 a, Vector2 b, float width, EColor color)
    {
        Vector2 pa = P(a), pb = P(b);
        if ((pb - pa).Length() < 1e-4f) return;
        // raylib's own call makes the same two triangles (the same corners, the same diagonal) in one call into
        // the library instead of nine: the paper grid and the blocks' hatching draw hundreds of lines a frame.
        Raylib.DrawLineEx(pa, pb, Math.Max(1f, L(width)), ToRl(color));
    }

    /// <summary>
    /// Thick segments with round caps and joins when asked, as one triangle strip: a single native call
    /// whatever the number of points (mixing raylib's line and circle calls would flush the batch every
    /// few shapes).
    /// </summary>
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, EColor color, bool round)
    {
        if (points.Length == 0) return;
        Strip(StripOf(points, width, round), ToRl(color));
    }

    /// <summary>A stroke's triangle strip on the surface (valid until the next stroke is made).</summary>
    internal ReadOnlySpan<Vector2> StripOf(ReadOnlySpan<Vector2> points, float width, bool round)
    {
        if (points.Length == 0) return default;
        if (screenPts.Length < points.Length) screenPts = new Vector2[Math.Max(points.Length, screenPts.Length * 2)];
        for (int i = 0; i < points.Length; i++) screenPts[i] = P(points[i]);
        return scratchMesh.BuildScreen(screenPts.AsSpan(0, points.Length), Math.Max(1f, L(width)) / 2f, round);
    }

    /// <summary>A stroke whose triangles are kept: rebuilt when the stroke or the zoom changed, else only moved with the view.</summary>
    public void DrawPolyline(PolylineMesh mesh, int version, ReadOnlySpan<Vector2> points, float width, EColor color, bool round)
    {
        if (!inWorld) { DrawPolyline(points, width, color, round); return; }
        if (points.Length == 0) return;
        mesh.Prepare(version, points, width, round, scale);
        Strip(mesh.Offset(new Vector2(halfW - center.X * scale, halfH + center.Y * scale)), ToRl(color));
    }

    private Vector2[] screenPts = new Vector2[64];
    private readonly PolylineMesh scratchMesh = new();

    internal static unsafe void Strip(ReadOnlySpan<Vector2> strip, RColor c)
    {
        if (strip.Length < 3) return;
        fixed (Vector2* s = strip) Raylib.DrawTriangleStrip(s, strip.Length, c);
    }

    public void DrawCircle(Vector2 center, float radius, EColor color)
    {
        float r = L(radius);
        if (r <= 0) return;
        // The same fan of triangles as a disc drawn vertex by vertex, made by raylib in one call.
        Raylib.DrawCircleSector(P(center), r, 0f, 360f, DiscSegments(r), ToRl(color));
    }

    /// <summary>Enough sides that the outline is within a third of a pixel of a true circle.</summary>
    public static int DiscSegments(float radiusPx) => PolylineMesh.DiscSegments(radiusPx);

    public void DrawCircleLines(Vector2 c, float radius, float thickness, EColor color)
    {
        float r = L(radius), t = Math.Max(1f, L(thickness));
        Raylib.DrawRing(P(c), Math.Max(0, r - t / 2), r + t / 2, 0, 360, 0, ToRl(color));
    }

    public void DrawRect(Rect rect, EColor color) => Raylib.DrawRectangleRec(ToScreenRect(rect), ToRl(color));

    public void DrawRectLines(Rect rect, float thickness, EColor color) => Raylib.DrawRectangleLinesEx(ToScreenRect(rect), Math.Max(1f, L(thickness)), ToRl(color));

    internal Rectangle ToScreenRect(Rect r)
    {
        if (!inWorld) return new Rectangle(r.X, r.Y, r.Width, r.Height);
        var a = P(new Vector2(r.X, r.YMax));
        return new Rectangle(a.X, a.Y, r.Width * scale, r.Height * scale);
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, EColor color)
    {
        // raylib's own call emits the same three vertices in one call into the library, not six.
        Raylib.DrawTriangle(P(a), P(b), P(c), ToRl(color));
    }

    public void DrawTextureQuad(ETexture texture, Rect source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, EColor tint)
    {
        if (PrepareQuad(texture, source, bl, br, tr, tl, tint, out var quad)) DrawQuad(in quad);
    }

    /// <summary>A textured quad ready for raylib: the GPU copy, where it lands on the surface and how it samples.</summary>
    internal struct QuadCall
    {
        /// <summary>An upright rectangle, drawn by raylib's own call (else four corners through rlgl).</summary>
        public bool Upright;
        public Texture2D Gpu;
        /// <summary>Upright: the source in texels and the destination. Else: the texture coordinates (u0, v0, u1, v1).</summary>
        public Rectangle Source, Dest;
        public Vector2 Tl, Bl, Br, Tr;
        public RColor Color;
    }

    /// <summary>Works out a quad's call (uploading its texture if need be); false when there is nothing to draw now.</summary>
    internal bool PrepareQuad(ETexture texture, Rect source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, EColor tint, out QuadCall quad)
    {
        quad = default;
        float tw = texture.Width, th = texture.Height;
        bool flipped = false;
        if (texture.RenderTarget is RenderTarget rt)
        {
            if (rt == activeTarget) return false; // cannot sample the surface being drawn into
            if (rt.BackendHandle is not GpuTarget gt) return false; // never rendered
            quad.Gpu = gt.Target.Texture;
            flipped = true;
        }
        else quad.Gpu = Upload(texture);
        var gpu = quad.Gpu;

        Vector2 pbl = P(bl), pbr = P(br), ptr = P(tr), ptl = P(tl);
        quad.Color = ToRl(texture.Tint == EColor.White ? tint : tint * texture.Tint);
        // An upright rectangle (every UI image, most sprites): raylib's own call makes the same quad with the
        // same texture coordinates in one call into the library instead of fifteen.
        if (gpu.Width == texture.Width && gpu.Height == texture.Height
            && MathF.Abs(ptl.X - pbl.X) < 1e-3f && MathF.Abs(ptr.X - pbr.X) < 1e-3f
            && MathF.Abs(ptl.Y - ptr.Y) < 1e-3f && MathF.Abs(pbl.Y - pbr.Y) < 1e-3f
            && pbr.X > pbl.X && pbl.Y > ptl.Y)
        {
            quad.Upright = true;
            // Render textures are stored bottom-up: a negative height samples the rows the other way.
            quad.Source = flipped
                ? new Rectangle(source.X, th - source.Y - source.Height, source.Width, -source.Height)
                : new Rectangle(source.X, source.Y, source.Width, source.Height);
            quad.Dest = new Rectangle(ptl.X, ptl.Y, pbr.X - pbl.X, pbl.Y - ptl.Y);
            return true;
        }

        float u0 = source.X / tw, u1 = source.XMax / tw;
        float v0 = source.Y / th, v1 = source.YMax / th;
        // Render textures are stored bottom-up.
        if (flipped) { v0 = 1f - v0; v1 = 1f - v1; }
        quad.Source = new Rectangle(u0, v0, u1, v1);
        quad.Tl = ptl; quad.Bl = pbl; quad.Br = pbr; quad.Tr = ptr;
        return true;
    }

    internal static void DrawQuad(in QuadCall q)
    {
        if (q.Upright)
        {
            Raylib.DrawTexturePro(q.Gpu, q.Source, q.Dest, Vector2.Zero, 0f, q.Color);
            return;
        }
        var c = q.Color;
        float u0 = q.Source.X, v0 = q.Source.Y, u1 = q.Source.Width, v1 = q.Source.Height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(q.Gpu.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        // Vertex order: top-left, bottom-left, bottom-right, top-right (counter-clockwise on screen).
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(q.Tl.X, q.Tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(q.Bl.X, q.Bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(q.Br.X, q.Br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(q.Tr.X, q.Tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private const long LargeScratch = 256 * 1024;

    /// <summary>The GPU copy of a texture, uploaded or refreshed as needed.</summary>
    internal unsafe Texture2D Upload(ETexture texture)
    {
        var gpu = texture.BackendHandle as GpuTexture;
        if (gpu is not null && texture.BackendVersion == texture.Version && gpu.Smooth == texture.Smooth) return gpu.Texture;
        if (texture.HoldsPixels)
        {
            fixed (byte* p = texture.Pixels) gpu = Send(texture, gpu, p, PixelFormat.UncompressedR8G8B8A8);
        }
        else
        {
            // Painted art: its pixels exist only for the upload. A large picture gets pages of its own that go back
            // to the system straight after (from the C heap they would stay with the process as free space).
            long n = (long)texture.Width * texture.Height * 4;
            if (n < LargeScratch)
            {
                var p = (byte*)NativeMemory.AllocZeroed((nuint)n);
                try
                {
                    texture.CopyPixelsTo(new Span<byte>(p, (int)n));
                    gpu = Send(texture, gpu, p, GreyOrColour(p, n / 4));
                }
                finally { NativeMemory.Free(p); }
            }
            else
            {
                using var scratch = MemoryMappedFile.CreateNew(null, n, MemoryMappedFileAccess.ReadWrite);
                using var view = scratch.CreateViewAccessor(0, n);
                byte* p = null;
                view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
                try
                {
                    p += view.PointerOffset;
                    texture.CopyPixelsTo(new Span<byte>(p, (int)n));
                    gpu = Send(texture, gpu, p, GreyOrColour(p, n / 4));
                }
                finally { view.SafeMemoryMappedViewHandle.ReleasePointer(); }
            }
        }
        gpu.Smooth = texture.Smooth;
        Raylib.SetTextureFilter(gpu.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        texture.BackendVersion = texture.Version;
        return gpu.Texture;
    }

    private unsafe GpuTexture Send(ETexture texture, GpuTexture? gpu, byte* p, PixelFormat format)
    {
        if (gpu is not null && gpu.Texture.Format == format)
        {
            Raylib.UpdateTexture(gpu.Texture, p);
            return gpu;
        }
        var img = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = format };
        if (gpu is not null)
        {
            // Grey art that gained colour (or the other way): a texture of the other form. Draws already
            // batched may still use the old one.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(gpu.Texture);
            gpu.Texture = Raylib.LoadTextureFromImage(img);
            return gpu;
        }
        gpu = new GpuTexture { Texture = Raylib.LoadTextureFromImage(img) };
        texture.BackendHandle = gpu;
        uploaded.Add((new WeakReference<ETexture>(texture), gpu));
        // Swept when the list has doubled since the last sweep: the copies of textures let go stay bounded by
        // those alive, at a cost spread thin over the uploads.
        if (uploaded.Count >= sweepAt)
        {
            ReleaseUnused();
            sweepAt = Math.Max(FirstSweepAt, uploaded.Count * 2);
        }
        return gpu;
    }

    /// <summary>GPU copies held now: of textures alive, and of those let go since the last sweep.</summary>
    public int TexturesOnGpu => uploaded.Count;

    /// <summary>Unloads the GPU copies of textures that have been collected; returns how many went.</summary>
    public int ReleaseUnused()
    {
        int kept = 0, freed = 0;
        for (int i = 0; i < uploaded.Count; i++)
        {
            var entry = uploaded[i];
            if (entry.texture.TryGetTarget(out _)) { uploaded[kept++] = entry; continue; }
            // Draws already batched this frame may still name it.
            if (freed++ == 0) Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(entry.gpu.Texture);
        }
        uploaded.RemoveRange(kept, uploaded.Count - kept);
        return freed;
    }

    /// <summary>
    /// Grey pictures (most icons are white with alpha) go up as grey + alpha, half the size on the GPU side and
    /// drawn the same: the pixels are packed in place to two bytes each.
    /// </summary>
    private static unsafe PixelFormat GreyOrColour(byte* p, long pixels)
    {
        for (long i = 0; i < pixels; i++)
        {
            byte* q = p + i * 4;
            if (q[0] != q[1] || q[1] != q[2]) return PixelFormat.UncompressedR8G8B8A8;
        }
        for (long i = 0; i < pixels; i++) { p[2 * i] = p[4 * i]; p[2 * i + 1] = p[4 * i + 3]; }
        return PixelFormat.UncompressedGrayAlpha;
    }

    public void PushClip(Rect screenRect)
    {
        var r = clips.Count == 0 ? screenRect : Intersect(clips[^1], screenRect);
        clips.Add(r);
        ApplyClip();
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        ApplyClip();
    }

    private void ApplyClip()
    {
        if (clips.Count == 0) { Raylib.EndScissorMode(); return; }
        var r = clips[^1];
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        float x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void SetBlend(BlendStyle style)
    {
        if (style == blend) return;
        blend = style;
        if (style == BlendStyle.Alpha) Raylib.EndBlendMode();
        else Raylib.BeginBlendMode(style == BlendStyle.Additive ? BlendMode.Additive : BlendMode.Multiplied);
    }

    /// <summary>Calls are kept in screen pixels: none while a world pass is on.</summary>
    public IKeptCalls? NewKeptCalls() => inWorld ? null : new RaylibKeptCalls(this);

    public void DrawText(Font? font, string text, Vector2 position, float size, EColor color) =>
        RaylibText.Draw(font, text, position, size, ToRl(color));

    public Vector2 MeasureText(Font? font, string text, float size) => RaylibText.Measure(font, text, size);

    // ---- render targets ---------------------------------------------------------------

    public void BeginTarget(RenderTarget target)
    {
        if (activeTarget is not null) throw new InvalidOperationException("Render targets do not nest.");
        if (target.BackendHandle is not GpuTarget)
        {
            target.BackendHandle = new GpuTarget { Target = Raylib.LoadRenderTexture(target.Width, target.Height) };
            target.Owner = this;
            targets.Add(target);
        }
        activeTarget = target;
        Raylib.BeginTextureMode(((GpuTarget)target.BackendHandle!).Target);
    }

    public void EndTarget()
    {
        if (activeTarget is null) return;
        Raylib.EndTextureMode();
        activeTarget = null;
    }

    public unsafe byte[] ReadPixels(RenderTarget target)
    {
        if (target.BackendHandle is not GpuTarget gt) return new byte[target.Width * target.Height * 4];
        var img = Raylib.LoadImageFromTexture(gt.Target.Texture);
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFlipVertical(ref img);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally { Raylib.UnloadImage(img); }
    }

    public void Release(RenderTarget target)
    {
        if (target.BackendHandle is GpuTarget gt) Raylib.UnloadRenderTexture(gt.Target);
        target.BackendHandle = null;
        targets.Remove(target);
    }

    public void Dispose()
    {
        foreach (var (texture, gpu) in uploaded)
        {
            Raylib.UnloadTexture(gpu.Texture);
            if (texture.TryGetTarget(out var t)) { t.BackendHandle = null; t.BackendVersion = -1; }
        }
        uploaded.Clear();
        sweepAt = FirstSweepAt;
        foreach (var t in targets.ToArray()) Release(t);
    }
}
