using Penvale.Engine;
using Session;

namespace Scenes;

/// <summary>
/// The boot scene's component: once the boot services are up it opens the main menu, or the level the
/// program was asked to open, and sets the frame rate.
/// </summary>
public sealed class InitializeEvents : Component
{
    public const string FirstScene = SceneLoader.MainMenuScene;

    /// <summary>A level to open instead of the main menu (the program's --level), or none.</summary>
    public LevelRequest? openAtStart;

    protected override void OnStart()
    {
        // The router exists from the first load on, so its scene-loaded handler sees every scene.
        var router = SceneLoader.Instance;
        if (openAtStart is { } request) router.LoadPlayScene(request);
        else Engine.Current.Scenes.Load(FirstScene);
        Time.TargetFrameRate = 60;
    }
}
