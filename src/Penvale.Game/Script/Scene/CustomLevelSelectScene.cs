using Penvale.Engine;
using Session;
using Ui;

namespace Scenes;

/// <summary>The list of the player's own levels: for now its title and the way back.</summary>
public static class CustomLevelSelectScene
{
    public const string Name = SceneLoader.CustomLevelSelectScene;

    public static void Build(Scene scene)
    {
        var canvas = UiKit.PlainScreen("CustomLevelSelect", "自制关卡");
        UiKit.ButtonColumn(canvas, ("关卡编辑器", () => Engine.Current.Scenes.LoadAsync(SceneLoader.CustomLevelScene)));
        UiKit.PlainBackButton(canvas, () => SceneLoader.Instance.LoadModeSelect());
    }
}
