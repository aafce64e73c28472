using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Economy;
using Ui;

namespace Menus;

/// <summary>
/// The level-complete panel: a paper card over a wash of paper with the banner, the two record lines, the coins the
/// clear paid, the new-record badge and back / restart / next; returns its controller (the session instantiates it as a template).
/// </summary>
public static class LevelCompleteUi
{
    public static NextLevelUI Build(SceneObject? parent)
    {
        var canvas = UiKit.Canvas("NextLevelUI", SortingOrders.ResultPanel);
        var root = canvas.Owner;
        if (parent is not null) root.Transform.SetParent(parent.Transform, false);
        var wash = UiBuild.Stretched("Backdrop", root);
        wash.Owner.AddComponent<UiImage>(i => i.Color = Palette.PaperWash);

        var card = UiKit.Card("Card", root, new Vector2(860, 620), new Vector2(0, -10));
        var banner = UiBuild.Box("Banner", card.Owner, new Vector2(520, 120), new Vector2(0, 230));
        // Large CJK sizes miss glyphs in the text atlas: 48 px is the largest exact size.
        UiKit.Label(banner.Owner, "过关！", 48, Palette.Accent);

        var remainGroup = UiBuild.Box("Remain", card.Owner, new Vector2(760, 80), new Vector2(0, 90)).Owner.AddComponent<CanvasGroup>();
        var remain = UiBuild.Label(remainGroup.Owner, "", 46, Palette.Ink);
        var bestGroup = UiBuild.Box("Best", card.Owner, new Vector2(760, 70), new Vector2(0, 10)).Owner.AddComponent<CanvasGroup>();
        var best = UiBuild.Label(bestGroup.Owner, "", 38, Palette.InkSoft);

        // What the clear paid, revealed with the coin flight; hidden when it paid nothing.
        var coinsGroup = UiBuild.Box("CoinsPaid", card.Owner, new Vector2(420, 64), new Vector2(0, -88)).Owner.AddComponent<CanvasGroup>();
        UiKit.Icon("Coin", coinsGroup.Owner, EconomyArt.Coin, 56, new Vector2(-150, 0));
        var coinsBox = UiBuild.Box("Amount", coinsGroup.Owner, new Vector2(300, 64), new Vector2(40, 0));
        var coins = UiBuild.Label(coinsBox.Owner, "", 40, Palette.CoinGoldText, TextAnchor.MiddleLeft);
        coins.RaycastTarget = false;
        coinsGroup.Owner.SetActive(false);

        var badge = UiBuild.Image("NewRecord", card.Owner, new Vector2(200, 64), new Vector2(300, 160), Palette.Accent, UiArt.RoundedFill);
        badge.Type = ImageType.Sliced;
        badge.RaycastTarget = false;
        UiKit.Label(badge.Owner, "新纪录", 34, Color.White).RaycastTarget = false;

        var row = UiBuild.Box("Button", card.Owner, new Vector2(780, 120), new Vector2(0, -200)).Owner;
        var back = UiKit.PaperButton("Back", row, "返回", new Vector2(220, 100), new Vector2(-260, 0));
        var restart = UiKit.PaperButton("Restart", row, "重玩", new Vector2(220, 100), new Vector2(0, 0));
        var next = UiKit.PaperButton("NEXT", row, "下一关", new Vector2(220, 100), new Vector2(260, 0), Palette.Go);

        return root.AddComponent<NextLevelUI>(p =>
        {
            p.remainText = remain;
            p.bestText = best;
            p.remainGroup = remainGroup;
            p.bestGroup = bestGroup;
            p.coinsText = coins;
            p.coinsGroup = coinsGroup;
            p.buttonsGroup = row;
            p.nextButton = next;
            p.restartButton = restart;
            p.backButton = back;
            p.newRecordImg = badge.Owner;
            p.banner = banner.Owner;
        });
    }
}
