using Penvale.Engine;

/// <summary>The list of the player's own levels: for now its title and the way back.</summary>
public static class CustomLevelSelectScene
{
    public const string Name = SceneLoader.CustomLevelSelectScene;

    public static void Build(Scene scene)
    {
        var canvas = MenuSceneUi.Screen("CustomLevelSelect", "自制关卡");
        MenuSceneUi.Column(canvas, ("关卡编辑器", () => Engine.Current.Scenes.LoadAsync(SceneLoader.CustomLevelScene)));
        MenuSceneUi.Back(canvas, () => SceneLoader.Instance.LoadModeSelect());
    }
}
