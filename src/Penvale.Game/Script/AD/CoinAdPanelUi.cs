/*
 * Builds the coin advert window in code and wires it to its two components. CoinAdReward sits on
 * the watch button and drives the count, badge and payment, while CoinAdPanel sits on the canvas
 * root and shows or hides the child panel. The reward is added first, then the panel, whose
 * creation closes the window.
 */
using System.Numerics;
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Ads;

/// <summary>The coin advert panel: a window with the coins per video, the videos left today, the advert button and a close button.</summary>
public static class CoinAdPanelUi
{
    public static CoinAdPanel Build()
    {
        var canvas = UiKit.Canvas("CoinAdPanel", SortingOrders.CoinAdPanel);
        var root = canvas.Owner;
        var panel = UiBuild.Stretched("Panel", root).Owner;
        var size = new Vector2(720, 460);
        var window = UiKit.Window(panel, size);
        Session.SessionLabel.Keep(UiBuild.Text("Title", window.Owner, AdTexts.Get("看广告领金币"), UiKit.Title, new Vector2(600, 80), new Vector2(0, 160), TextAnchor.MiddleCenter, Palette.SepiaInk), "看广告领金币", AdTexts.Get).RaycastTarget = false;
        UiKit.Icon("Coin", window.Owner, EconomyArt.Coin, 90, new Vector2(-60, 50));
        // The "50" is only initial text; CoinAdReward.OnStart overwrites it with coinsPerWatch.
        var perWatch = UiBuild.Text("PerWatch", window.Owner, "50", UiKit.Title, new Vector2(200, 90), new Vector2(105, 50), TextAnchor.MiddleLeft, Palette.CoinGoldText);
        perWatch.RaycastTarget = false;
        // Starts empty because CoinAdReward.Refresh writes the count, such as "10 left today"
        // before any video is paid.
        var left = UiBuild.Text("LeftTimes", window.Owner, "", UiKit.Body, new Vector2(500, 50), new Vector2(0, -40), TextAnchor.MiddleCenter, Palette.SepiaInk);
        left.RaycastTarget = false;
        var watch = UiKit.PillButton("WatchCoinAd", window.Owner, "", new Vector2(300, 96), new Vector2(0, -140), Palette.LightGreen);
        Session.SessionLabel.Keep(UiBuild.Label(watch.Owner, AdTexts.Get("看广告"), UiKit.Large, Palette.SepiaInk), "看广告", AdTexts.Get).RaycastTarget = false;
        var badge = UiKit.Icon("AdBadge", watch.Owner, Menus.MenuArt.AdBadge, 56, new Vector2(150, 40));
        var close = UiKit.WindowCloseButton(window.Owner, size);
        // The button has to be assigned in this callback: CoinAdReward.OnCreate subscribes to it
        // and silently skips a null one, leaving presses without effect.
        var reward = watch.Owner.AddComponent<CoinAdReward>(r =>
        {
            r.coinAdButton = watch;
            r.adBadge = badge.Owner;
            r.perWatchTipText = perWatch;
            r.leftTimesText = left;
        });
        // The videos-left line contains a number, so a language change has to rebuild it through
        // Refresh.
        Services.LocaleRefresh.Follow(watch.Owner, reward.Refresh);
        // The panel last: it hides itself when created, after the reward has taken its place.
        var p = root.AddComponent<CoinAdPanel>(c => c.panel = panel);
        close.OnClick.AddListener(p.Close);
        return p;
    }
}
