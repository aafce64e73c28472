using System.Numerics;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Tools;

/// <summary>
/// The engine-off indicator that the level session puts on a level's canvas when a car has no motor: a small
/// paper note at the top right with up to three car icons ("Icons/image1".."image3") in the cars' colours.
/// </summary>
public static class EngineOffUi
{
    public static SceneObject Build(SceneObject? parent)
    {
        var holder = parent ?? new SceneObject("EngineOffHolder");
        var box = UiBuild.Box("EngineOff", holder, new Vector2(330, 84), new Vector2(-30, -160), new Vector2(1, 1), new Vector2(1, 1));
        var card = UiKit.Card("Card", box.Owner, new Vector2(330, 84));
        card.RaycastTarget = false;
        var label = UiBuild.Box("Label", card.Owner, new Vector2(140, 70), new Vector2(-85, 0));
        UiKit.Label(label.Owner, "无动力", 30).RaycastTarget = false;
        var icons = UiBuild.Box("Icons", card.Owner, new Vector2(170, 70), new Vector2(70, 0)).Owner;
        for (int i = 0; i < 3; i++)
        {
            var img = UiBuild.Image("image" + (i + 1), icons, new Vector2(52, 26), new Vector2(-56 + 56 * i, 0), Color.White, PlayWorldArt.CarBodySprite);
            img.RaycastTarget = false;
        }
        return box.Owner;
    }
}
