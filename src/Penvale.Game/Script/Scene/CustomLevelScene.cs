using Penvale.Engine;
using Session;
using Ui;

namespace Scenes;

/// <summary>The level editor's scene: for now its title and the way back.</summary>
public static class CustomLevelScene
{
    public const string Name = SceneLoader.CustomLevelScene;

    public static void Build(Scene scene)
    {
        var canvas = UiKit.PlainScreen("CustomLevel", "关卡编辑器");
        UiKit.PlainBackButton(canvas, () => SceneLoader.Instance.LoadCustomLevelSelect());
    }
}
