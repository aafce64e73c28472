using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Economy;

/// <summary>The "stamina is short" panel's look: the stamina left beside a bolt, a buy button and a close button.</summary>
public static class StaminaNotEnoughUi
{
    public static StaminaNotEnoughPanel Build(SceneObject parent)
    {
        var root = UiBuild.Stretched("StaminaNotEnoughPanel", parent).Owner;
        var size = new Vector2(720, 420);
        var window = UiKit.Sliced("Window", root, EconomyArt.Panel, size, Vector2.Zero, Color.White).Owner;
        UiKit.EconomyText("Title", window, "体力不足", UiKit.Title, new Vector2(600, 70), new Vector2(0, 140));
        var holder = UiBuild.Box("lconHolder", root, new Vector2(300, 90), new Vector2(0, 30)).Owner;
        UiKit.Icon("Bolt", holder, EconomyArt.Bolt, 72, new Vector2(-90, 0));
        // Found by its place under "lconHolder" when the panel is created.
        UiKit.EconomyText("Text (TMP)", holder, "剩余: 0", UiKit.Large, new Vector2(200, 60), new Vector2(40, 0));
        var buy = UiKit.PillButton("BuyButton", window, "60 金币买 1 体力", new Vector2(380, 96), new Vector2(0, -120), Palette.CoinGold, UiKit.Body);
        UiKit.WindowCloseButton(window, size);
        return root.AddComponent<StaminaNotEnoughPanel>(p => p.buyButton = buy);
    }
}
