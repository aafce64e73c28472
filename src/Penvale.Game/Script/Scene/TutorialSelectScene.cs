using Menus;
using Penvale.Engine;
using Session;

namespace Scenes;

/// <summary>The tutorial grid's scene: the grid screen (<see cref="TutorialGridUi"/>) and the back key.</summary>
public static class TutorialSelectScene
{
    public const string Name = SceneLoader.TutorialSelectScene;

    public static void Build(Scene scene)
    {
        var grid = TutorialGridUi.Build();
        new SceneObject("MenuEscape").AddComponent<MenuEscape>(e => e.back = grid.backButton);
    }
}
