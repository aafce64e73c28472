namespace Penvale.Engine;

public sealed class EngineOptions
{
    /// <summary>Folder for preferences and player files; null picks the user's data folder.</summary>
    public string? DataFolder { get; init; }
    public IInputSource? Input { get; init; }
    /// <summary>Folder of file resources (levels, fonts, sounds); defaults to "Resources" beside the program.</summary>
    public string? ResourceFolder { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}
