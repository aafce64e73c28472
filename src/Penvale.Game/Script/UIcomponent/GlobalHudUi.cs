using System.Numerics;
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Menus;

/// <summary>
/// The persistent HUD's look: at the top right a stamina box (bolt, "current/max", the countdown and a plus
/// button that buys a point) and a coin box (coin and balance). A tap on the stamina box opens the stamina panel,
/// one on the coin box the coin advert panel.
/// </summary>
public static class GlobalHudUi
{
    public static GlobalHUD Build(ConfirmPurchaseDialog? dialog, StaminaPanel? panel)
    {
        var canvas = UiKit.Canvas("GlobalHUD", SortingOrders.GlobalHud);
        var root = canvas.Owner;
        var topRight = new Vector2(1, 1);

        var coinBox = UiBuild.Box("Coin", root, new Vector2(270, 84), new Vector2(-40, -36), topRight, topRight);
        var coinPlate = UiKit.Sliced("Plate", coinBox.Owner, EconomyArt.Pill, new Vector2(270, 84), Vector2.Zero, Palette.CreamPaper);
        // A tap on the coin box offers coins for an advert.
        coinBox.Owner.AddComponent<Button>(b => b.TargetGraphic = coinPlate).OnClick.AddListener(() => Ads.CoinAdPanel.Instance?.Open());
        UiKit.Icon("Icon", coinBox.Owner, EconomyArt.Coin, 62, new Vector2(-92, 0));
        var coinText = UiKit.EconomyText("CoinText", coinBox.Owner, "0", UiKit.Large, new Vector2(170, 70), new Vector2(28, 0), Palette.CoinGoldText, TextAnchor.MiddleLeft);
        coinText.Box.AnchoredPosition = new Vector2(38, 0);

        var staminaBox = UiBuild.Box("Stamina", root, new Vector2(330, 84), new Vector2(-340, -36), topRight, topRight);
        var staminaBg = UiKit.Sliced("Plate", staminaBox.Owner, EconomyArt.Pill, new Vector2(330, 84), Vector2.Zero, Palette.CreamPaper);
        var open = staminaBox.Owner.AddComponent<Button>(b => b.TargetGraphic = staminaBg);
        // Opened from the HUD, the panel serves no refused entry: a purchase there enters nothing.
        open.OnClick.AddListener(() => { PurchaseConfirmOK.ClearPostAction(); StaminaPanel.Instance?.Open(); });
        UiKit.Icon("Icon", staminaBox.Owner, EconomyArt.Bolt, 62, new Vector2(-124, 0));
        var staminaText = UiKit.EconomyText("StaminaText", staminaBox.Owner, "10/10", UiKit.Large, new Vector2(150, 60), new Vector2(-20, 0));
        // The countdown hangs under the box, so the numbers stay centred whether it shows or not.
        var recovery = UiKit.EconomyText("RecoveryText", staminaBox.Owner, "", UiKit.Small, new Vector2(150, 34), new Vector2(-20, -62), new Color(0.35f, 0.33f, 0.30f));
        var plus = UiKit.PillButton("PlusButton", staminaBox.Owner, "", new Vector2(64, 64), new Vector2(120, 0), Palette.LightGreen);
        UiKit.Icon("Plus", plus.Owner, EconomyArt.Plus, 44, Vector2.Zero);

        // The two boxes are what other screens keep clear of at the top right.
        coinBox.Owner.AddComponent<Tools.HudMeasureMarker>();
        staminaBox.Owner.AddComponent<Tools.HudMeasureMarker>();

        root.AddComponent<StaminaPurchaseWithCoins>(p =>
        {
            p.hudPlusButton = plus;
            p.sceneDialog = dialog;
            p.panelToCloseWhenFull = panel;
        });
        return root.AddComponent<GlobalHUD>(h =>
        {
            h.coin = coinBox.Owner;
            h.stamina = staminaBox.Owner;
            h.coinText = coinText;
            h.staminaText = staminaText;
            h.staminaRecoveryText = recovery;
        });
    }
}
