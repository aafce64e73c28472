using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Session;

/// <summary>The bomb advert panel: a paper card offering one more bomb for an advert, with a close button.</summary>
public static class BombAdPanelUi
{
    public static BombAdPanel Build()
    {
        var canvas = UiKit.Canvas("BombAdPanel", SortingOrders.BombAdPanel);
        var root = canvas.Owner;
        var panel = UiBuild.Stretched("Panel", root).Owner;
        panel.AddComponent<UiImage>(i => i.Color = Palette.PaperWash);
        var card = UiKit.Card("Card", panel, new Vector2(700, 380));
        var tip = UiBuild.Box("Tip", card.Owner, new Vector2(620, 90), new Vector2(0, 80));
        UiKit.Label(tip.Owner, "观看广告可获得 1 个鞭炮", 38);
        var watch = UiKit.PaperButton("Watch", card.Owner, "看广告", new Vector2(240, 96), new Vector2(0, -70), Palette.Go);
        var close = UiKit.PaperButton("Close", card.Owner, "关闭", new Vector2(160, 70), new Vector2(230, 130));
        var p = root.AddComponent<BombAdPanel>(b => b.panel = panel);
        close.OnClick.AddListener(p.Close);
        watch.OnClick.AddListener(() => { BombLevelController.Instance?.AddBombs(1); p.Close(); });
        return p;
    }
}
