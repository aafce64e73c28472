/*
 * Holds four edge distances and calls UiLayout.Invalidate when one of them really changes; writing
 * an equal value returns early. The two sums are computed on each read, so they cannot go out of
 * step with the edges.
 */
namespace Penvale.Engine.UI;

/// <summary>Insets of a layout group's content, in canvas units.</summary>
public sealed class Padding
{
    public Padding() { }
    /// <summary>
    /// Assigns through the setters, so a non-zero inset already invalidates the layout during
    /// construction.
    /// </summary>
    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public float Left { get => _left; set { if (_left == value) return; _left = value; UiLayout.Invalidate(); } }
    private float _left;
    public float Right { get => _right; set { if (_right == value) return; _right = value; UiLayout.Invalidate(); } }
    private float _right;
    public float Top { get => _top; set { if (_top == value) return; _top = value; UiLayout.Invalidate(); } }
    private float _top;
    public float Bottom { get => _bottom; set { if (_bottom == value) return; _bottom = value; UiLayout.Invalidate(); } }
    private float _bottom;
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
