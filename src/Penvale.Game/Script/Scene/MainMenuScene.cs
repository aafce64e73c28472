using Penvale.Engine;

/// <summary>The main menu: the game's title and the start button (the first press goes straight into the first level).</summary>
public static class MainMenuScene
{
    public const string Name = SceneLoader.MainMenuScene;

    public static void Build(Scene scene)
    {
        var canvas = MenuSceneUi.Screen("MainMenu", "Penvale");
        MenuSceneUi.Column(canvas, ("开始游戏", () => SceneLoader.Instance.OnStartGameClicked()));
    }
}
