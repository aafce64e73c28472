using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Session;

namespace Scenes;

/// <summary>The mode hub's scene: the hub (<see cref="ModeSelectUi"/>) and the back key, which also closes the "more" panel.</summary>
public static class ModeSelectScene
{
    public const string Name = SceneLoader.ModeSelectScene;

    public static void Build(Scene scene)
    {
        var hub = ModeSelectUi.Build(out var back);
        hub.moreUI!.AddComponent<ModalPanel>();
        new SceneObject("MenuEscape").AddComponent<MenuEscape>(e => e.back = back);
    }
}
