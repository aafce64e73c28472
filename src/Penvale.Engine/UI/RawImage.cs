/*
 * Draws a texture, or the part of it chosen by UvRect, stretched over the box, and a solid fill in
 * the final colour when there is no texture. Changing either property asks for a repaint.
 */
namespace Penvale.Engine.UI;

/// <summary>A texture shown in its box, optionally a part of it given in 0..1 coordinates (y up).</summary>
public sealed class RawImage : UiGraphic
{
    public Texture? Texture { get => texture; set { if (ReferenceEquals(texture, value)) return; texture = value; Repaint(); } }
    private Texture? texture;
    public Rect UvRect { get => uvRect; set { if (uvRect == value) return; uvRect = value; Repaint(); } }
    private Rect uvRect = new(0, 0, 1, 1);

    internal override void Draw(IRenderer r, in BoxFrame f, float alpha)
    {
        var color = FinalColor(alpha);
        var rect = f.CanvasRect;
        if (Texture is null) { DrawSolid(r, f, rect, color); return; }
        var uv = UvRect;
        // UvRect counts y from the bottom, the source rectangle from the top: (0, 0.5, 1, 0.5) on
        // a texture 100 high gives Y 0 and height 50, the upper half.
        var src = new Rect(uv.X * Texture.Width, (1 - uv.Y - uv.Height) * Texture.Height, uv.Width * Texture.Width, uv.Height * Texture.Height);
        DrawTextured(r, f, Texture, src, rect, color);
    }
}
