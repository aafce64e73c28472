using Economy;
using Menus;
using Penvale.Engine;
using Session;

namespace Scenes;

/// <summary>
/// The title screen's scene: the first-run coin grant, the screen (<see cref="TitleScreenUi"/>) and the back key.
/// The services kept across scenes, the HUD among them, live in the boot scene (<see cref="BootServices"/>).
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneLoader.MainMenuScene;

    public static void Build(Scene scene)
    {
        new SceneObject("CoinBootstrapper").AddComponent<CoinBootstrapper>();
        TitleScreenUi.Build();
        new SceneObject("MenuEscape").AddComponent<MenuEscape>(e => e.whenNothingOpen = MenuEscape.AskToQuit);
        if (Personalization.DeveloperKeys.Enabled)
            new SceneObject("CoinTestController").AddComponent<Personalization.CoinTestController>(c => c.allowed = true);
    }
}
