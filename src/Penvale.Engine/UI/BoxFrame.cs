using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>
/// Where a box lies in canvas space: the canvas position of its pivot, the accumulated scale and the
/// box's own rectangle relative to its pivot. Canvas space has its origin at the bottom-left of the
/// root canvas, y up, in canvas units; <see cref="PixelScale"/> turns units into screen pixels.
/// </summary>
public readonly record struct BoxFrame(Vector2 PivotPosition, Vector2 Scale, Rect Local, float PixelScale, float ScreenHeight)
{
    /// <summary>The box in canvas space (y up).</summary>
    public Rect CanvasRect
    {
        get
        {
            var a = PivotPosition + Scale * Local.Min;
            var b = PivotPosition + Scale * Local.Max;
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>The box in screen pixels (y down from the top-left).</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            return new Rect(r.X * PixelScale, ScreenHeight - r.YMax * PixelScale, r.Width * PixelScale, r.Height * PixelScale);
        }
    }

    public Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X * PixelScale, ScreenHeight - canvas.Y * PixelScale);
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / PixelScale, (ScreenHeight - screen.Y) / PixelScale);

    /// <summary>A point of the box's local space (relative to the pivot, y up) in canvas space.</summary>
    public Vector2 LocalToCanvas(Vector2 local) => PivotPosition + Scale * local;
}
