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
    /// <summary>
    /// Seconds of game time each frame counts, its frames drawn one after another without waiting: a test that
    /// steps the game through a set number of frames sees the same game as at the frame rate, sooner.
    /// 0 (the default): frames take the real time, paced to the game's frame rate.
    /// </summary>
    public float FrameTime { get; init; }
}
