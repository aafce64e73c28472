using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>
/// Something a canvas draws in a box: an image, a raw image, a text. Its colour is multiplied by
/// the tint of a control using it (<see cref="Tint"/>) and by the alpha of the canvas groups above it.
/// With <see cref="RaycastTarget"/> it receives pointer hits.
/// </summary>
public abstract class UiGraphic : Component
{
    public Color Color { get => color; set { if (color == value) return; color = value; Repaint(); } }
    private Color color = Color.White;
    /// <summary>Set by a control's colour transition; multiplies <see cref="Color"/>.</summary>
    public Color Tint { get => tint; set { if (tint == value) return; tint = value; Repaint(); TintedBy?.ResumeUpdates(); } }
    private Color tint = Color.White;
    // The control that last tinted this graphic: resting on its tint, it wakes when anyone else writes one.
    internal Selectable? TintedBy;

    /// <summary>Tells the canvas layer that draws this graphic that it looks different now.</summary>
    protected void Repaint() => UiDraw.Repaint(OwnerOrNull);
    public bool RaycastTarget { get => raycastTarget; set { if (raycastTarget == value) return; raycastTarget = value; UiLayout.Moved(); } }
    private bool raycastTarget = true;

    public RectBox Box => Owner.GetComponent<RectBox>() ?? Owner.AddComponent<RectBox>();

    protected internal override void OnCreate() => _ = Box;

    /// <summary>Whether a screen point hits this graphic (its box by default).</summary>
    public virtual bool HitTest(Vector2 screen, in BoxFrame frame) => frame.ScreenRect.Contains(screen);

    /// <summary>Draws through the renderer; alpha is the canvas groups' combined alpha.</summary>
    internal abstract void Draw(IRenderer renderer, in BoxFrame frame, float alpha);

    protected Color FinalColor(float alpha)
    {
        var c = Color * Tint;
        return c with { A = c.A * alpha };
    }

    /// <summary>Draws a texture region over a canvas-space rectangle.</summary>
    protected static void DrawTextured(IRenderer r, in BoxFrame f, Texture tex, Rect source, Rect canvas, Color color)
    {
        if (canvas.Width <= 0 || canvas.Height <= 0 || color.A <= 0) return;
        var bl = f.CanvasToScreen(new Vector2(canvas.X, canvas.Y));
        var br = f.CanvasToScreen(new Vector2(canvas.XMax, canvas.Y));
        var tr = f.CanvasToScreen(new Vector2(canvas.XMax, canvas.YMax));
        var tl = f.CanvasToScreen(new Vector2(canvas.X, canvas.YMax));
        r.DrawTextureQuad(tex, source, bl, br, tr, tl, color);
    }

    protected static void DrawSolid(IRenderer r, in BoxFrame f, Rect canvas, Color color)
    {
        if (canvas.Width <= 0 || canvas.Height <= 0 || color.A <= 0) return;
        var s = f.PixelScale;
        r.DrawRect(new Rect(canvas.X * s, f.ScreenHeight - canvas.YMax * s, canvas.Width * s, canvas.Height * s), color);
    }
}
