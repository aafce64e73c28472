namespace Penvale.Engine.UI;

/// <summary>Insets of a layout group's content, in canvas units.</summary>
public sealed class Padding
{
    public Padding() { }
    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public float Left { get => _left; set { _left = value; UiLayout.Invalidate(); } }
    private float _left;
    public float Right { get => _right; set { _right = value; UiLayout.Invalidate(); } }
    private float _right;
    public float Top { get => _top; set { _top = value; UiLayout.Invalidate(); } }
    private float _top;
    public float Bottom { get => _bottom; set { _bottom = value; UiLayout.Invalidate(); } }
    private float _bottom;
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
