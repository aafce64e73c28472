/*
 * Builds the bomb slot's object tree in code and returns the BombSlotUI that drives it. The box
 * hangs from the parent's top centre and holds the card, which in turn holds the icon, count and
 * button.
 */
using System.Numerics;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Ui;

namespace Session;

/// <summary>The bomb level's slot: a paper card with the bomb, the count and a "+" button for one more bomb.</summary>
public static class BombHudUi
{
    public static BombSlotUI Build(SceneObject parent)
    {
        var box = UiBuild.Box("BombSlot", parent, new Vector2(330, 120), new Vector2(0, -40), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        var card = UiKit.Card("Card", box.Owner, new Vector2(330, 120));
        var icon = UiBuild.Image("Icon", card.Owner, new Vector2(84, 84), new Vector2(-100, 0), Color.White, ElementArt.Bomb);
        // Icon, count and "+" label take no raycasts, so the label does not catch presses meant
        // for the button beneath it.
        icon.RaycastTarget = false;
        var count = UiBuild.Text("Count", card.Owner, "0", 56, new Vector2(110, 90), new Vector2(5, 0), TextAnchor.MiddleCenter, Palette.Ink);
        count.RaycastTarget = false;
        var add = UiKit.PaperButton("AddBomb", card.Owner, "", new Vector2(84, 84), new Vector2(110, 0), Palette.Go);
        UiBuild.Label(add.Owner, "+", 60, Color.White).RaycastTarget = false;
        // Gives the component the two parts it works with; the icon stays fixed.
        return box.Owner.AddComponent<BombSlotUI>(s => { s.countText = count; s.addBombButton = add; });
    }
}
