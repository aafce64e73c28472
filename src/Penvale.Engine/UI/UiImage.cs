using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>
/// A sprite (or a plain colour when it has none) in its box: simple, nine-sliced by the sprite's
/// border, or filled part-way along an axis or around the centre.
/// </summary>
public sealed class UiImage : UiGraphic
{
    public Sprite? Sprite { get => sprite; set { if (ReferenceEquals(sprite, value)) return; sprite = value; Repaint(); } }
    private Sprite? sprite;
    public ImageType Type { get => type; set { if (type == value) return; type = value; Repaint(); } }
    private ImageType type = ImageType.Simple;
    public FillMethod FillMethod { get => fillMethod; set { if (fillMethod == value) return; fillMethod = value; Repaint(); } }
    private FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => fillOrigin; set { if (fillOrigin == value) return; fillOrigin = value; Repaint(); } }
    private int fillOrigin;
    private float fillAmount = 1f;
    public float FillAmount { get => fillAmount; set { var v = Mathx.Clamp01(value); if (fillAmount == v) return; fillAmount = v; Repaint(); } }
    public bool FillClockwise { get => fillClockwise; set { if (fillClockwise == value) return; fillClockwise = value; Repaint(); } }
    private bool fillClockwise = true;
    /// <summary>Keeps the sprite's aspect ratio inside the box (simple and filled images).</summary>
    public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect == value) return; preserveAspect = value; Repaint(); } }
    private bool preserveAspect;

    /// <summary>Sets the box size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        Box.AnchorMax = Box.AnchorMin;
        Box.SizeDelta = new Vector2(Sprite.Region.Width, Sprite.Region.Height);
    }

    /// <summary>The canvas rectangle the image occupies (after preserving the aspect).</summary>
    public Rect DrawnRect(in BoxFrame f)
    {
        var r = f.CanvasRect;
        if (!PreserveAspect || Sprite is null || Type == ImageType.Sliced || Sprite.Region.Height <= 0 || r.Height <= 0) return r;
        float spriteAspect = Sprite.Region.Width / Sprite.Region.Height, boxAspect = r.Width / r.Height;
        if (spriteAspect > boxAspect)
        {
            float h = r.Width / spriteAspect;
            return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
        }
        float w = r.Height * spriteAspect;
        return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
    }

    internal override void Draw(IRenderer r, in BoxFrame f, float alpha)
    {
        var color = FinalColor(alpha);
        if (color.A <= 0) return;
        var rect = DrawnRect(f);
        switch (Type)
        {
            case ImageType.Sliced when Sprite is not null && Sprite.Border != Vector4.Zero:
                DrawSliced(r, f, rect, color);
                break;
            case ImageType.Filled:
                DrawFilled(r, f, rect, color);
                break;
            default:
                DrawPart(r, f, rect, 0, 0, 1, 1, color);
                break;
        }
    }

    /// <summary>Draws the part of the image between fractions (u0, v0) and (u1, v1) of the rect, v up.</summary>
    private void DrawPart(IRenderer r, in BoxFrame f, Rect rect, float u0, float v0, float u1, float v1, Color color)
    {
        var dest = new Rect(rect.X + rect.Width * u0, rect.Y + rect.Height * v0, rect.Width * (u1 - u0), rect.Height * (v1 - v0));
        if (Sprite is null) { DrawSolid(r, f, dest, color); return; }
        var reg = Sprite.Region;
        // Texture regions run y down; v runs up.
        var src = new Rect(reg.X + reg.Width * u0, reg.Y + reg.Height * (1 - v1), reg.Width * (u1 - u0), reg.Height * (v1 - v0));
        DrawTextured(r, f, Sprite.Texture, src, dest, color);
    }

    private void DrawFilled(IRenderer r, in BoxFrame f, Rect rect, Color color)
    {
        float a = FillAmount;
        if (a <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == 1) DrawPart(r, f, rect, 1 - a, 0, 1, 1, color);
                else DrawPart(r, f, rect, 0, 0, a, 1, color);
                break;
            case FillMethod.Vertical:
                if (FillOrigin == 1) DrawPart(r, f, rect, 0, 1 - a, 1, 1, color);
                else DrawPart(r, f, rect, 0, 0, 1, a, color);
                break;
            default:
                DrawRadial(r, f, rect, color);
                break;
        }
    }

    // A radial fill is drawn as a fan of solid triangles; the renderer maps textures onto quads only,
    // so a sprite shows whole at a full fill and as its colour otherwise.
    private void DrawRadial(IRenderer r, in BoxFrame f, Rect rect, Color color)
    {
        if (FillAmount >= 1f) { DrawPart(r, f, rect, 0, 0, 1, 1, color); return; }
        float startDeg = FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = 360f * FillAmount * (FillClockwise ? -1f : 1f);
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f));
        var c = rect.Center;
        var half = new Vector2(rect.Width, rect.Height) * 0.5f;
        Vector2 Edge(float deg)
        {
            var d = new Vector2(MathF.Cos(deg * Mathx.Deg2Rad), MathF.Sin(deg * Mathx.Deg2Rad));
            float k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return c + d * k * half;
        }
        var sc = f.CanvasToScreen(c);
        var prev = f.CanvasToScreen(Edge(startDeg));
        for (int i = 1; i <= steps; i++)
        {
            var next = f.CanvasToScreen(Edge(startDeg + sweep * i / steps));
            r.DrawTriangle(sc, prev, next, color);
            r.DrawTriangle(sc, next, prev, color);
            prev = next;
        }
    }

    private void DrawSliced(IRenderer r, in BoxFrame f, Rect rect, Color color)
    {
        var s = Sprite!;
        var reg = s.Region;
        float unit = 100f / (s.PixelsPerUnit <= 0 ? 100f : s.PixelsPerUnit);
        // Border: left, bottom, right, top in sprite pixels.
        float bl = s.Border.X, bb = s.Border.Y, br = s.Border.Z, bt = s.Border.W;
        float dl = bl * unit, db = bb * unit, dr = br * unit, dt = bt * unit;
        // Squeeze the borders when the box is smaller than they are.
        float kx = dl + dr > rect.Width && dl + dr > 0 ? rect.Width / (dl + dr) : 1f;
        float ky = db + dt > rect.Height && db + dt > 0 ? rect.Height / (db + dt) : 1f;
        dl *= kx; dr *= kx; db *= ky; dt *= ky;
        float[] dx = { rect.X, rect.X + dl, rect.XMax - dr, rect.XMax };
        float[] dy = { rect.Y, rect.Y + db, rect.YMax - dt, rect.YMax };
        float[] sx = { reg.X, reg.X + bl, reg.XMax - br, reg.XMax };
        // Source rows run y down: the bottom row of the destination is the last rows of the region.
        float[] sy = { reg.YMax, reg.YMax - bb, reg.Y + bt, reg.Y };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var dest = new Rect(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                var src = new Rect(sx[i], sy[j + 1], sx[i + 1] - sx[i], sy[j] - sy[j + 1]);
                if (src.Width <= 0 || src.Height <= 0) continue;
                DrawTextured(r, f, s.Texture, src, dest, color);
            }
    }
}
