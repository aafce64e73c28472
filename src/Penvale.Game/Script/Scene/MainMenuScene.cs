using Penvale.Engine;
using Penvale.Game.Scenes;

/// <summary>
/// The main menu: for now the game's paper background under the camera. The menu's screens come later;
/// the services kept across scenes live in the boot scene (<see cref="BootServices"/>).
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static void Build(Scene scene) => BootScene.Build(scene);
}
