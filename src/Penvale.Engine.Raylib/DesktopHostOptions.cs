namespace Penvale.Engine.RaylibBackend;

public sealed class DesktopHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Penvale";
    /// <summary>Frames to run before closing; 0 runs until the window is closed or the game quits.</summary>
    public int Frames { get; init; }
    /// <summary>Saves the window's picture here after the last of <see cref="Frames"/>.</summary>
    public string? ScreenshotPath { get; init; }
    public bool Audio { get; init; } = true;
}
