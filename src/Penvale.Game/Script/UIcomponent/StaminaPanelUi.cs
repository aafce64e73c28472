using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;

/// <summary>
/// The stamina panel's look: the day's four advert tiers as cards with a tick for each advert watched, the
/// progress bar through them, the next tier's text, the advert button and the coin purchase.
/// </summary>
public static class StaminaPanelUi
{
    public const int SortingOrder = 900;

    public static StaminaPanel Build(ConfirmPurchaseDialog? dialog)
    {
        var canvas = EconomyUi.Canvas("StaminaPanel", SortingOrder);
        var root = canvas.Owner;
        var size = new Vector2(1040, 680);
        var window = EconomyUi.Window(root, size).Owner;
        var title = EconomyUi.Text("Title", window, "获取体力", EconomyUi.Title, new Vector2(600, 80), new Vector2(0, 270));
        var close = EconomyUi.CloseButton(window, size);

        string[] tiers = { "5体力\n+40金币", "10体力\n+60金币", "20体力\n+88金币", "当日\n无限体力" };
        var nodes = new Toggle?[tiers.Length];
        for (int i = 0; i < tiers.Length; i++)
        {
            var card = EconomyUi.Sliced("Tier" + (i + 1), window, EconomyArt.Pill, new Vector2(210, 190), new Vector2(-345 + i * 230, 100), Palette.CreamShade);
            EconomyUi.Text("Order", card.Owner, $"第{i + 1}次", EconomyUi.Small, new Vector2(180, 40), new Vector2(0, 62), new Color(0.4f, 0.37f, 0.33f));
            EconomyUi.Icon("Icon", card.Owner, i == 3 ? EconomyArt.Bolt : EconomyArt.Bolt, 46, new Vector2(0, 18));
            EconomyUi.Text("Reward", card.Owner, tiers[i], EconomyUi.Small, new Vector2(190, 80), new Vector2(0, -46));
            var tick = EconomyUi.Icon("Tick", card.Owner, EconomyArt.Tick, 56, new Vector2(68, 18));
            tick.Color = Palette.LightGreen;
            nodes[i] = card.Owner.AddComponent<Toggle>(t =>
            {
                t.Graphic = tick;
                t.Interactable = false;
                t.Transition = Transition.None;
                t.SetIsOnWithoutNotify(false);
            });
        }

        var slider = UiBuild.Slider("Progress", window, new Vector2(700, 30), new Vector2(0, -28));
        slider.Interactable = false;
        foreach (var image in slider.Owner.GetComponentsInChildren<UiImage>(true))
            image.Color = image.Owner.Name switch { "Fill" => Palette.CoinGold, "Handle" => Color.Clear, _ => Palette.Muted };
        var rewardText = EconomyUi.Text("RewardText", window, "", EconomyUi.Body, new Vector2(800, 90), new Vector2(0, -100));

        var ad = EconomyUi.Button("AdButton", window, "", new Vector2(360, 100), new Vector2(-200, -240), Palette.LightGreen);
        EconomyUi.Text("Caption", ad.Owner, "看广告领取", EconomyUi.Body, new Vector2(330, 50), new Vector2(0, 14));
        var adCount = EconomyUi.Text("Count", ad.Owner, "(0/4)", EconomyUi.Small, new Vector2(330, 34), new Vector2(0, -26));
        var buy = EconomyUi.Button("BuyButton", window, "", new Vector2(360, 100), new Vector2(200, -240), Palette.CoinGold);
        EconomyUi.Icon("Coin", buy.Owner, EconomyArt.Coin, 48, new Vector2(-118, 0));
        EconomyUi.Text("Caption", buy.Owner, "60 金币买 1 体力", EconomyUi.Body, new Vector2(250, 60), new Vector2(42, 0));

        var panel = root.AddComponent<StaminaPanel>(p =>
        {
            p.title = title;
            p.staminaSlider = slider;
            p.ToggleNodes = nodes;
            p.rewardText = rewardText;
            p.buyButton = ad;
            p.buyButtonText = adCount;
        });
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
