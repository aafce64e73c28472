using Menus;
using Penvale.Engine;
using Session;

namespace Scenes;

/// <summary>The level grid's scene: the grid screen (<see cref="LevelSelectUi"/>) and the back key.</summary>
public static class LevelSelectScene
{
    public const string Name = SceneLoader.LevelSelectScene;

    public static void Build(Scene scene)
    {
        var grid = LevelSelectUi.Build();
        new SceneObject("MenuEscape").AddComponent<MenuEscape>(e => e.back = grid.backButton);
    }
}
