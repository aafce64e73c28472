/*
 * Builds the fail screen from the root inwards: canvas, wash and card, then the texts and the
 * button row on the card, since each step hangs its box on an owner made before it. No click
 * handler is attached here; Build hands both buttons to a FailPanelUI on the root and returns that
 * component to the caller.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Menus;

/// <summary>The fail panel: a paper card over a wash of paper saying that every car left the screen, with restart and back.</summary>
public static class LevelFailUi
{
    public static FailPanelUI Build(SceneObject? parent)
    {
        var canvas = UiKit.Canvas("FailPanelUI", SortingOrders.ResultPanel);
        var root = canvas.Owner;
        if (parent is not null) root.Transform.SetParent(parent.Transform, false);
        var wash = UiBuild.Stretched("Backdrop", root);
        wash.Owner.AddComponent<UiImage>(i => i.Color = Palette.PaperWash);
        var card = UiKit.Card("Card", root, new Vector2(760, 470));
        var title = UiBuild.Box("Title", card.Owner, new Vector2(600, 110), new Vector2(0, 140));
        UiKit.Label(title.Owner, "失败了", 48, Palette.Accent);
        var sub = UiBuild.Box("Message", card.Owner, new Vector2(660, 70), new Vector2(0, 30));
        UiKit.Label(sub.Owner, "小车都开出了画面", 40);
        var row = UiBuild.Box("Button", card.Owner, new Vector2(640, 120), new Vector2(0, -140)).Owner;
        // Centres at -150 and 150 with a width of 240 leave a gap of 60 between the two buttons.
        var back = UiKit.PaperButton("Back", row, "返回", new Vector2(240, 100), new Vector2(-150, 0));
        var restart = UiKit.PaperButton("Restart", row, "重玩", new Vector2(240, 100), new Vector2(150, 0), Palette.Go);
        return root.AddComponent<FailPanelUI>(p => { p.restartButton = restart; p.backButton = back; });
    }
}
