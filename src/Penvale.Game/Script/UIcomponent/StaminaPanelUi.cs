/*
 * Builds the stamina panel's object tree and puts two behaviours on its canvas root: StaminaPanel
 * for the adverts and StaminaPurchaseWithCoins for the coin purchase. StaminaPanel.RefreshTexts
 * rewrites the title, reward text, count, ticks and bar on each update, while the tier cards'
 * captions stay as set here. StaminaPanel has to be added first, since the close button and the
 * coin purchase both refer to it.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Economy;

/// <summary>
/// The stamina panel's look: the day's four advert tiers as cards with a tick for each advert watched, the
/// progress bar through them, the next tier's text, the advert button and the coin purchase.
/// </summary>
public static class StaminaPanelUi
{
    /// <summary>
    /// StaminaPanel.OnCreate switches its owner off, so the panel stays hidden until something
    /// activates it. A null dialog is passed on as it is.
    /// </summary>
    public static StaminaPanel Build(ConfirmPurchaseDialog? dialog)
    {
        var canvas = UiKit.Canvas("StaminaPanel", SortingOrders.StaminaPanel);
        var root = canvas.Owner;
        var size = new Vector2(1040, 680);
        var window = UiKit.Window(root, size).Owner;
        var title = UiKit.EconomyText("Title", window, "获取体力", UiKit.Title, new Vector2(600, 80), new Vector2(0, 270));
        var close = UiKit.WindowCloseButton(window, size);

        // These captions repeat the amounts in StaminaPanel's _adRewards by hand; a change of
        // tier, order or count must be made in both places.
        string[] tiers = { "5体力\n+40金币", "10体力\n+60金币", "20体力\n+88金币", "当日\n无限体力" };
        var nodes = new Toggle?[tiers.Length];
        for (int i = 0; i < tiers.Length; i++)
        {
            // Centres fall at -345, -115, 115 and 345, leaving gaps of 20 between cards 210 wide.
            var card = UiKit.Sliced("Tier" + (i + 1), window, EconomyArt.Pill, new Vector2(210, 190), new Vector2(-345 + i * 230, 100), Palette.CreamShade);
            UiKit.EconomyText("Order", card.Owner, $"第{i + 1}次", UiKit.Small, new Vector2(180, 40), new Vector2(0, 62), new Color(0.4f, 0.37f, 0.33f));
            UiKit.Icon("Icon", card.Owner, i == 3 ? EconomyArt.Bolt : EconomyArt.Bolt, 46, new Vector2(0, 18));
            UiKit.EconomyText("Reward", card.Owner, tiers[i], UiKit.Small, new Vector2(190, 80), new Vector2(0, -46));
            var tick = UiKit.Icon("Tick", card.Owner, EconomyArt.Tick, 56, new Vector2(68, 18));
            tick.Color = Palette.LightGreen;
            // The toggle only displays: the player can't switch it, and RefreshTexts ticks the
            // first cards up to the day's count, so two adverts tick cards 1 and 2.
            nodes[i] = card.Owner.AddComponent<Toggle>(t =>
            {
                t.Graphic = tick;
                t.Interactable = false;
                t.Transition = Transition.None;
                t.SetIsOnWithoutNotify(false);
            });
        }

        // The bar is about as wide as the distance between the outer card centres. RefreshTexts
        // sets it to (count - 1) / 3, so it reaches the second card after two adverts and the last
        // after four.
        var slider = UiBuild.Slider("Progress", window, new Vector2(700, 30), new Vector2(0, -28));
        slider.Interactable = false;
        // Parts are coloured by object name; the clear handle leaves a plain progress bar.
        foreach (var image in slider.Owner.GetComponentsInChildren<UiImage>(true))
            image.Color = image.Owner.Name switch { "Fill" => Palette.CoinGold, "Handle" => Color.Clear, _ => Palette.Muted };
        var rewardText = UiKit.EconomyText("RewardText", window, "", UiKit.Body, new Vector2(800, 90), new Vector2(0, -100));

        var ad = UiKit.PillButton("AdButton", window, "", new Vector2(360, 100), new Vector2(-200, -240), Palette.LightGreen);
        UiKit.EconomyText("Caption", ad.Owner, "看广告领取", UiKit.Body, new Vector2(330, 50), new Vector2(0, 14));
        var adCount = UiKit.EconomyText("Count", ad.Owner, "(0/4)", UiKit.Small, new Vector2(330, 34), new Vector2(0, -26));
        var buy = UiKit.PillButton("BuyButton", window, "", new Vector2(360, 100), new Vector2(200, -240), Palette.CoinGold);
        UiKit.Icon("Coin", buy.Owner, EconomyArt.Coin, 48, new Vector2(-118, 0));
        UiKit.EconomyText("Caption", buy.Owner, "60 金币买 1 体力", UiKit.Body, new Vector2(250, 60), new Vector2(42, 0));

        var panel = root.AddComponent<StaminaPanel>(p =>
        {
            p.title = title;
            p.staminaSlider = slider;
            p.ToggleNodes = nodes;
            p.rewardText = rewardText;
            // Despite its name, buyButton is the advert button; the coin button goes to
            // StaminaPurchaseWithCoins below. It is set in this callback because OnCreate attaches
            // the click listener only when the reference is present.
            p.buyButton = ad;
            p.buyButtonText = adCount;
        });
        // Goes through Close rather than just hiding the root, because Close also clears the
        // pending action of PurchaseConfirmOK.
        close.OnClick.AddListener(panel.Close);
        root.AddComponent<StaminaPurchaseWithCoins>(p =>
        {
            p.buyButtonOnPanel = buy;
            p.confirmOnPanel = true;
            p.sceneDialog = dialog;
            p.panelToCloseWhenFull = panel;
        });
        return panel;
    }
}
