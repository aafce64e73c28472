using System.Numerics;

namespace Penvale.Engine;

/// <summary>Draws a sprite at its object's transform, tinted, optionally flipped.</summary>
public sealed class SpriteRenderer : Drawable
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Optional material: its colour multiplies the tint and its blend style applies.</summary>
    public Material? Material { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The sprite's corners in world space (bl, br, tr, tl).</summary>
    public (Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl) WorldCorners()
    {
        if (Sprite is null) { var p = Transform.Position; return (p, p, p, p); }
        var size = Sprite.WorldSize;
        float x0 = -Sprite.Pivot.X * size.X, y0 = -Sprite.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        if (FlipX) (x0, x1) = (-x1, -x0);
        if (FlipY) (y0, y1) = (-y1, -y0);
        var t = Transform;
        return (t.TransformPoint(new(x0, y0)), t.TransformPoint(new(x1, y0)), t.TransformPoint(new(x1, y1)), t.TransformPoint(new(x0, y1)));
    }

    public override Rect WorldBounds
    {
        get
        {
            var (a, b, c, d) = WorldCorners();
            return BoundsOf([a, b, c, d], 0);
        }
    }

    public override void Draw(IRenderer renderer)
    {
        if (Sprite is null) return;
        var tint = Material is null ? Color : Color * Material.Color;
        if (tint.A <= 0) return;
        if (Material is not null) renderer.SetBlend(Material.Blend);
        var (bl, br, tr, tl) = WorldCorners();
        var src = Sprite.Region;
        // Flipping swaps which texture edge lands on which corner.
        if (FlipX) (bl, br, tr, tl) = (br, bl, tl, tr);
        if (FlipY) (bl, br, tr, tl) = (tl, tr, br, bl);
        renderer.DrawTextureQuad(Sprite.Texture, src, bl, br, tr, tl, tint);
    }
}
