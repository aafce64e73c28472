/*
 * Builds the tutorial selection screen in code and returns the component that runs it. Build lays
 * out the heading, back button, card and hint, and leaves the grid row empty. TutorialSelectUI
 * receives the row, the button template and the count, and its OnStart fills the row and wires the
 * clicks.
 */
using System.Numerics;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using Session;
using Ui;

namespace Menus;

/// <summary>The tutorial grid screen: a row of tutorial level buttons on a paper card, and the back button to the mode hub.</summary>
public static class TutorialGridUi
{
    public static TutorialSelectUI Build()
    {
        var canvas = UiKit.MenuScreen("TutorialSelect");
        UiKit.Heading(canvas, "选择教程关卡");
        var back = UiKit.BackButton(canvas);
        var loader = SceneLoader.Instance;
        int listed = LevelLoader.ReadList(Engine.Current.Resources, LevelKind.Tutorial.List).Count;
        // The list can lower the loader's size but not raise it: with a size of 5, 3 listed levels
        // give 3 and 8 give 5, while an empty list falls back to 5.
        int count = listed > 0 ? Math.Min(listed, loader.tutorialLevelsSize) : loader.tutorialLevelsSize;

        var card = UiKit.Card("Card", canvas, new Vector2(1480, 420), new Vector2(0, -40));
        var row = UiBuild.Stretched("Levels", card.Owner, 30, 30, 30, 30).Owner;
        row.AddComponent<GridLayout>(g =>
        {
            g.CellSize = LevelGridUi.Cell; g.Spacing = new Vector2(70, 40);
            g.Constraint = GridConstraint.FixedRowCount; g.ConstraintCount = 1; g.ChildAlignment = TextAnchor.MiddleCenter;
        });
        var hint = UiBuild.Box("Hint", canvas, new Vector2(1200, 60), new Vector2(0, -330));
        UiKit.MenuLabel(hint.Owner, "画一条线，送小车回家", UiKit.Body, new Color(0.35f, 0.33f, 0.30f));
        return new SceneObject("TutorialSelectUI").AddComponent<TutorialSelectUI>(t =>
        {
            t.levelsParent = row;
            t.levelButton = LevelGridUi.LevelButton;
            t.backButton = back;
            t.tutorialCount = count;
        });
    }
}
