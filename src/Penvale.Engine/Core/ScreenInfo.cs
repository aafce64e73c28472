namespace Penvale.Engine;

/// <summary>The window's size in pixels; hosts update it when the window is resized.</summary>
public sealed class ScreenInfo(int width, int height)
{
    private int width = width, height = height;
    // A new size changes every stretched layout, so the UI lays out again on the next frame.
    public int Width { get => width; set { if (width != value) { width = value; UI.UiLayout.Invalidate(); } } }
    public int Height { get => height; set { if (height != value) { height = value; UI.UiLayout.Invalidate(); } } }
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
