using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Menus;

/// <summary>The level grid screen: the title of the grid shown, the grid with its page buttons, and the back button to the mode hub.</summary>
public static class LevelSelectUi
{
    public static LevelSelect Build()
    {
        var canvas = UiKit.MenuScreen("LevelSelect");
        var title = UiKit.Heading(canvas, "主线关卡");
        var back = UiKit.BackButton(canvas);
        var scroller = LevelGridUi.Build(canvas);
        return new SceneObject("LevelSelect").AddComponent<LevelSelect>(l =>
        {
            l.levelsParent = scroller.Owner.GetComponentInChildren<ScrollView>(includeInactive: true)?.Content?.Owner;
            l.backButton = back;
            l.levelButton = LevelGridUi.LevelButton;
            l.unlockedButton = MenuArt.LevelOpen;
            l.lockedButton = MenuArt.LevelLocked;
            l.adUnlockIcon = MenuArt.AdBadge;
            l.levelTypeText = title;
        });
    }
}
