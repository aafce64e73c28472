namespace Penvale.Engine;

/// <summary>The window's size in pixels; hosts update it when the window is resized.</summary>
public sealed class ScreenInfo(int width, int height)
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
