using CustomLevel;
using Penvale.Engine;
using Session;
using Ui;

namespace Scenes;

/// <summary>The scene of the player's levels: their list and the server browser's panel.</summary>
public static class CustomLevelSelectScene
{
    public const string Name = SceneLoader.CustomLevelSelectScene;

    public static void Build(Scene scene)
    {
        var canvas = UiKit.PlainScreen("CustomLevelSelectCanvas", "自制关卡");
        CustomLevelSelectUi.Build(canvas, () => SceneLoader.Instance.LoadModeSelect());
    }
}
