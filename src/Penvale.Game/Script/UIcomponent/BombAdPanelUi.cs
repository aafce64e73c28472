using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Session;

/// <summary>The bomb advert panel: a paper card offering one more bomb for an advert (the watch button's <see cref="Ads.BombAdReward"/>), with a close button.</summary>
public static class BombAdPanelUi
{
    public static BombAdPanel Build()
    {
        var canvas = UiKit.Canvas("BombAdPanel", SortingOrders.BombAdPanel);
        var root = canvas.Owner;
        var panel = UiBuild.Stretched("Panel", root).Owner;
        panel.AddComponent<UiImage>(i => i.Color = Palette.PaperWash);
        var card = UiKit.Card("Card", panel, new Vector2(700, 380));
        var tip = UiBuild.Box("Tip", card.Owner, new Vector2(540, 90), new Vector2(0, 70));
        var tipText = UiBuild.Label(tip.Owner, Ads.AdTexts.Format("观看广告可获得 {0} 个炸弹", 1), 38, Palette.Ink);
        var watch = UiKit.PaperButton("Watch", card.Owner, "看广告", new Vector2(240, 96), new Vector2(0, -70), Palette.Go);
        // The round close of every other card, clear of the offer (English wraps it wider).
        var close = UiKit.CardCloseButton(card);
        // The bomb comes from the advert's answer, never from the press itself.
        var reward = watch.Owner.AddComponent<Ads.BombAdReward>(r => { r.watchAdButton = watch; r.tipText = tipText; });
        Services.LocaleRefresh.Follow(watch.Owner, reward.RefreshUI);
        var p = root.AddComponent<BombAdPanel>(b => b.panel = panel);
        close.OnClick.AddListener(p.Close);
        return p;
    }
}
