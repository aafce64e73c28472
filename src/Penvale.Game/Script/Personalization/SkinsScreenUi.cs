/*
 * Builds four layers on one canvas: the skins screen, the lottery screen, the lottery's result
 * panel and its rules panel. Build drives the rest: it lays out the skins screen, makes the two
 * panels, passes them to the lottery screen, and passes that to the skins screen's controller.
 * Each layer gets its controller through AddComponent with the widgets set as fields, and is then
 * switched off. Tiles are not made here: the controllers receive SkinTile and ResultTile as
 * methods, and PlaceTile and PlaceResultTile turn a tile's index into its position. No state is
 * kept between calls.
 */
using System.Numerics;
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Session;
using Ui;

namespace Personalization;

/// <summary>
/// Builds the skins screen on a screen's canvas, with the lottery chest, its result panel and its rules beside
/// it; returns the skins screen's controller, hidden until shown.
/// </summary>
public static class SkinsScreenUi
{
    /// <summary>
    /// World of the tile grid: a step of 230 around a tile of 200 leaves a gap of 30. The result
    /// tiles share the same step across, so changing it moves both grids.
    /// </summary>
    public const float TileSize = 200, TileStep = 230;
    /// <summary>
    /// Keeps the grid between its neighbours: 920 wide around -150 it runs from -610 to 310, while
    /// the tabs end at -670 and the preview card starts at 390.
    /// </summary>
    public static readonly Vector2 GridCentre = new(-150, -30);

    public static PersonalizationUI Build(SceneObject canvas)
    {
        // Registered before the first Screen call, because Caption looks its text up while the
        // screen is being built.
        PersonalizationTexts.Register(Engine.Current.Localization);
        var root = Screen("PersonalizationUI", canvas, "皮肤");
        var back = UiKit.BackButton(root);

        // The order is a contract with the controller's fields set below: 0 body, 1 wheel, 2 line,
        // 3 background. Reordering the names alone would put a caption on the wrong tab.
        var tabs = new Button[4];
        string[] tabNames = { "车身", "轮胎", "画线", "背景" };
        for (int i = 0; i < 4; i++)
        {
            // The tabs stand at y 260, 130, 0 and -130; at 100 high they are 30 apart. The
            // button's own text stays empty because Caption adds a label that carries its text
            // key.
            tabs[i] = UiKit.PaperButton("Tab" + i, root, "", new Vector2(240, 100), new Vector2(-790, 260 - i * 130));
            tabs[i].Owner.AddComponent<MenuButtonPress>();
            Caption(tabs[i].Owner, tabNames[i], UiKit.Large, Palette.Ink);
        }
        // Room for four columns and three rows of tiles, 920 by 690. It starts empty and is handed
        // to the controller as the tiles' parent.
        var grid = UiBuild.Box("ItemList", root, new Vector2(4 * TileStep, 3 * TileStep), GridCentre).Owner;

        // The card shows the car over the background in its upper half and the line in its lower
        // half. The pictures have no sprite yet; they go to the controller as fields, and none of
        // them takes clicks.
        var preview = UiKit.Card("Preview", root, new Vector2(500, 640), new Vector2(640, 40));
        var bgIcon = UiBuild.Image("BackgroundIcon", preview.Owner, new Vector2(460, 258), new Vector2(0, 170), Color.White);
        bgIcon.RaycastTarget = false;
        var car = UiBuild.Image("CarIcon", preview.Owner, new Vector2(300, 133), new Vector2(0, 180), Palette.Red);
        car.RaycastTarget = false; car.PreserveAspect = true;
        var wheels = new UiImage?[2];
        for (int i = 0; i < 2; i++)
        {
            // The car is 133 high around y 180, so its lower edge is at 113.5; wheels centred at
            // 112 sit on that edge. Move or resize the car and the wheels must follow.
            wheels[i] = UiBuild.Image("WheelIcon" + i, preview.Owner, new Vector2(84, 84), new Vector2(i == 0 ? -88 : 88, 112), Color.White);
            wheels[i]!.RaycastTarget = false;
        }
        var line = UiBuild.Image("LineIcon", preview.Owner, new Vector2(320, 192), new Vector2(0, -130), Color.White);
        line.RaycastTarget = false;
        // Fits the strip between the background picture, which ends at y 41, and the line picture,
        // which starts at -34.
        var nowBox = UiBuild.Box("NowCaption", preview.Owner, new Vector2(400, 50), new Vector2(0, 10));
        Caption(nowBox.Owner, "当前装备", UiKit.Body, Palette.Ink);

        var lotteryButton = UiKit.PaperButton("LotteryButton", root, "", new Vector2(440, 130), new Vector2(640, -380), Palette.Gold);
        lotteryButton.Owner.AddComponent<MenuButtonPress>();
        UiKit.Icon("Chest", lotteryButton.Owner, LotteryArt.ChestClosed, 110, new Vector2(-140, 0));
        var lotCap = UiBuild.Stretched("CaptionBox", lotteryButton.Owner, 130, 0, 10, 0);
        Caption(lotCap.Owner, "抽奖", UiKit.Title, Palette.Ink);

        // The panels come first because the lottery screen's controller takes both, and the
        // lottery screen must exist before the skins controller below is given it.
        var result = BuildResultPanel(canvas);
        var help = BuildHelp(canvas);
        var lottery = BuildLottery(canvas, result, help);

        var ui = root.AddComponent<PersonalizationUI>(u =>
        {
            u.bodyTabButton = tabs[0]; u.wheelTabButton = tabs[1]; u.lineTabButton = tabs[2]; u.backgroundTabButton = tabs[3];
            u.lotteryButton = lotteryButton;
            u.backButton = back;
            u.itemListContainer = grid;
            u.tileTemplate = SkinTile;
            u.backgroundIcon = bgIcon; u.carIcon = car; u.wheelIcons = wheels; u.lineIcon = line;
            u.lotteryUI = lottery;
        });
        root.SetActive(false);
        return ui;
    }

    /// <summary>A grade's card colour: S gold, A violet, B blue, all pale enough for the picture to read.</summary>
    public static Color GradeTint(ItemGrade grade) => grade switch
    {
        ItemGrade.S => Color.Lerp(Palette.Gold, Color.White, 0.35f),
        ItemGrade.A => Color.Lerp(Palette.Violet, Color.White, 0.55f),
        _ => Color.Lerp(Palette.Blue, Color.White, 0.65f),
    };

    /// <summary>
    /// Fills rows of four from the top left, in the container's centred coordinates. Index 0 lands
    /// at (-345, 230); index 6 is column 2, row 1, so (115, 0). Nothing is clamped: index 12 would
    /// land at y -460, below the container's edge at -345, so callers should pass a position from 0
    /// to 11 within the page.
    /// </summary>
    public static void PlaceTile(SceneObject tile, int index)
    {
        var box = tile.GetComponent<RectBox>()!;
        box.AnchoredPosition = new Vector2(-1.5f * TileStep + index % 4 * TileStep, TileStep - index / 4 * TileStep);
    }

    /// <summary>
    /// A lone result sits in the centre; any other total uses rows of five, so the total matters
    /// only when it is 1. Index 0 lands at (-460, 140) and index 7, column 2 of row 1, at (0,
    /// -130). Rows are 270 apart because a result tile is 240 high.
    /// </summary>
    public static void PlaceResultTile(SceneObject tile, int index, int total)
    {
        var box = tile.GetComponent<RectBox>()!;
        box.AnchoredPosition = total == 1 ? Vector2.Zero : new Vector2(-2 * TileStep + index % 5 * TileStep, 140 - index / 5 * 270);
    }

    /// <summary>
    /// Sets the text at once and also leaves the Chinese source text as the key on a SessionLabel,
    /// so the same string must be known to PersonalizationTexts. The label ignores clicks, leaving
    /// them to the button it lies on.
    /// </summary>
    private static UiText Caption(SceneObject parent, string zh, float size, Color color)
    {
        var t = UiBuild.Label(parent, PersonalizationTexts.Get(zh), size, color);
        t.RaycastTarget = false;
        t.Owner.AddComponent<SessionLabel>(l => l.key = zh);
        return t;
    }

    // A full-screen layer of paper (wearing the equipped background) with a heading. The paper is opaque: the
    // game's own background is doodles on clear ground, and the screen lies over the title on its canvas.
    private static SceneObject Screen(string name, SceneObject canvas, string titleZh)
    {
        var root = UiBuild.Stretched(name, canvas).Owner;
        UiBuild.Stretched("Paper", root).Owner.AddComponent<UiImage>(i => i.Color = Palette.CameraPaper);
        var paper = UiBuild.Stretched("Backdrop", root).Owner.AddComponent<UiImage>(i => i.Color = Color.White);
        paper.Sprite = Menus.MenuArt.DoodleTile;
        paper.Owner.AddComponent<BackgroundSet>();
        // Anchored to the middle of the top edge, so -40 is measured down from the top whatever
        // the canvas height.
        var title = UiBuild.Box("Title", root, new Vector2(1000, 110), new Vector2(0, -40), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        Caption(title.Owner, titleZh, UiKit.Title, Palette.Ink);
        return root;
    }

    /// <summary>
    /// Makes one tile at the parent's centre; PlaceTile moves it afterwards. The whole card is the
    /// button, so its decorations ignore clicks. The selection frame, lock layer and both pills are
    /// all left switched on here, and the tile's component receives them to show or hide.
    /// </summary>
    private static PersonalizationItemButton SkinTile(SceneObject parent)
    {
        var card = UiBuild.Image("Tile", parent, new Vector2(TileSize, TileSize), Vector2.Zero, Color.White, UiArt.RoundedFill);
        card.Type = ImageType.Sliced;
        var button = card.Owner.AddComponent<Button>(b => b.TargetGraphic = card);
        var edge = UiBuild.Stretched("Edge", card.Owner, -2, -2, -2, -2);
        edge.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Frame; i.Type = ImageType.Sliced; i.Color = Palette.Ink; i.RaycastTarget = false; });
        var icon = UiBuild.Image("Icon", card.Owner, new Vector2(TileSize - 36, TileSize - 60), new Vector2(0, 12), Color.White);
        icon.RaycastTarget = false; icon.PreserveAspect = true;
        // Reaches 8 units beyond the card where the ink edge reaches 2, so the red frame shows
        // outside it. Two neighbouring tiles still keep 14 of their 30 units of gap.
        var selected = UiBuild.Stretched("Selected", card.Owner, -8, -8, -8, -8).Owner;
        selected.AddComponent<UiImage>(i => { i.Sprite = UiArt.Frame; i.Type = ImageType.Sliced; i.Color = Palette.Red; i.RaycastTarget = false; });
        var lockLayer = UiBuild.Stretched("Lock", card.Owner).Owner;
        lockLayer.AddComponent<UiImage>(i => { i.Sprite = UiArt.RoundedFill; i.Type = ImageType.Sliced; i.Color = Palette.PanelDim.WithAlpha(0.25f); i.RaycastTarget = false; });
        UiKit.Icon("Padlock", lockLayer, Menus.MenuArt.Padlock, 56, new Vector2(66, 66)).Color = Palette.Ink;
        // Shares its place and size with the buy button below, so only one of the two should be
        // visible at a time.
        var ad = UiKit.PillButton("AdButton", card.Owner, "", new Vector2(150, 50), new Vector2(0, -72), Palette.LightGreen);
        Caption(ad.Owner, "看广告", UiKit.Small, Palette.SepiaInk);
        var buy = UiKit.PillButton("BuyButton", card.Owner, "", new Vector2(150, 50), new Vector2(0, -72), Palette.CoinGold);
        UiKit.Icon("Coin", buy.Owner, EconomyArt.Coin, 36, new Vector2(-48, 0));
        // A plain text without a key, since a price is a number that the tile's component fills
        // in.
        var price = UiBuild.Text("Price", buy.Owner, "", UiKit.Small, new Vector2(90, 44), new Vector2(18, 0), TextAnchor.MiddleCenter, Palette.SepiaInk);
        price.RaycastTarget = false;
        return card.Owner.AddComponent<PersonalizationItemButton>(t =>
        {
            t.button = button; t.iconImage = icon; t.backgroundImage = card;
            t.selectedIndicator = selected; t.lockOverlay = lockLayer;
            t.watchAdButton = ad; t.goldPurchaseButton = buy; t.goldPriceText = price;
        });
    }

    /// <summary>
    /// Like a skin tile but only for display: no button, and no part of it takes clicks. It is 40
    /// units taller to make room for the name along the bottom.
    /// </summary>
    private static LotteryResultItem ResultTile(SceneObject parent)
    {
        var card = UiBuild.Image("ResultTile", parent, new Vector2(TileSize, TileSize + 40), Vector2.Zero, Color.White, UiArt.RoundedFill);
        card.Type = ImageType.Sliced;
        card.RaycastTarget = false;
        var edge = UiBuild.Stretched("Edge", card.Owner, -2, -2, -2, -2);
        edge.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Frame; i.Type = ImageType.Sliced; i.Color = Palette.Ink; i.RaycastTarget = false; });
        var icon = UiBuild.Image("Icon", card.Owner, new Vector2(TileSize - 36, TileSize - 50), new Vector2(0, 28), Color.White);
        icon.RaycastTarget = false; icon.PreserveAspect = true;
        var name = UiBuild.Text("Name", card.Owner, "", UiKit.Small, new Vector2(TileSize - 10, 40), new Vector2(0, -92), TextAnchor.MiddleCenter, Palette.Ink);
        name.RaycastTarget = false;
        // Runs from y -65 to -15 and so overlaps the lower part of the icon, clear of the name
        // below. Both texts start empty for the component to fill.
        var coins = UiBuild.Text("CoinText", card.Owner, "", UiKit.Large, new Vector2(TileSize - 10, 50), new Vector2(0, -40), TextAnchor.MiddleCenter, Palette.CoinGoldText);
        coins.RaycastTarget = false;
        return card.Owner.AddComponent<LotteryResultItem>(t => { t.iconImage = icon; t.backgroundImage = card; t.CoinText = coins; t.nameText = name; });
    }

    /// <summary>
    /// Needs the result and rules panels already built, and only passes them on to its controller.
    /// The chest starts closed; the controller holds both pictures so that it can swap them.
    /// </summary>
    private static LotteryUI BuildLottery(SceneObject canvas, LotteryResultUI result, LotteryHelpUI help)
    {
        var root = Screen("LotteryUI", canvas, "宝箱抽奖");
        var back = UiKit.BackButton(root);
        var chest = UiBuild.Image("Chest", root, new Vector2(420, 340), new Vector2(0, 90), Color.White, LotteryArt.ChestClosed);
        chest.RaycastTarget = false;
        var (single, singleCost) = DrawButton(root, "SingleDrawButton", "单抽", new Vector2(-300, -300));
        var (ten, tenCost) = DrawButton(root, "TenDrawButton", "十连抽", new Vector2(300, -300));
        var helpButton = UiKit.PaperButton("HelpButton", root, "", new Vector2(200, 90), new Vector2(780, 320));
        helpButton.Owner.AddComponent<MenuButtonPress>();
        Caption(helpButton.Owner, "规则", UiKit.Large, Palette.Ink);
        var ui = root.AddComponent<LotteryUI>(l =>
        {
            l.singleDrawButton = single; l.tenDrawButton = ten; l.helpButton = helpButton; l.backButton = back;
            l.singleDrawCostText = singleCost; l.tenDrawCostText = tenCost;
            l.lotteryResultUIInScene = result; l.lotteryHelpUI = help;
            l.chestImage = chest; l.chestClosed = LotteryArt.ChestClosed; l.chestOpen = LotteryArt.ChestOpen;
            // The coin box stays in sight: the player sees what a draw costs and what it paid.
            l.hideGlobalHUD = false;
        });
        root.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Returns the cost text beside the button because the controller needs both: the caption is
    /// fixed, while the cost is left empty for it to fill.
    /// </summary>
    private static (Button, UiText) DrawButton(SceneObject root, string name, string zh, Vector2 at)
    {
        var b = UiKit.PaperButton(name, root, "", new Vector2(440, 150), at, Palette.Paper);
        b.Owner.AddComponent<MenuButtonPress>();
        var cap = UiBuild.Box("CaptionBox", b.Owner, new Vector2(400, 70), new Vector2(0, 30));
        Caption(cap.Owner, zh, UiKit.Title, Palette.Ink);
        UiKit.Icon("Coin", b.Owner, EconomyArt.Coin, 48, new Vector2(-60, -38));
        // Left-aligned from x -34, just right of the coin's edge at -36, so the number stays
        // beside the coin however many digits it has.
        var cost = UiBuild.Text("Cost", b.Owner, "", UiKit.Large, new Vector2(140, 56), new Vector2(36, -38), TextAnchor.MiddleLeft, Palette.Ink);
        cost.RaycastTarget = false;
        return (b, cost);
    }

    /// <summary>
    /// Builds the panel with an empty title and no tiles; its controller gets the container and
    /// ResultTile to make them from.
    /// </summary>
    private static LotteryResultUI BuildResultPanel(SceneObject canvas)
    {
        var root = UiBuild.Stretched("LotteryResultUI", canvas).Owner;
        UiBuild.Stretched("Dim", root).Owner.AddComponent<UiImage>(i => i.Color = Palette.PanelDim);
        var card = UiKit.Card("Card", root, new Vector2(1320, 800));
        var title = UiBuild.Text("Title", card.Owner, "", UiKit.Title, new Vector2(1100, 80), new Vector2(0, 330), TextAnchor.MiddleCenter, Palette.Ink);
        title.RaycastTarget = false;
        // Exactly fills the space between the title, which ends at y 290, and the buttons, which
        // start at -280. Two rows of result tiles span 260 to -250, so ten results fit and a third
        // row would not.
        var container = UiBuild.Box("Results", card.Owner, new Vector2(1200, 560), new Vector2(0, 0)).Owner;
        var confirm = UiKit.PaperButton("ConfirmButton", card.Owner, "", new Vector2(300, 100), new Vector2(-200, -330), Palette.Go);
        confirm.Owner.AddComponent<MenuButtonPress>();
        Caption(confirm.Owner, "确定", UiKit.Large, Color.White);
        var repeat = UiKit.PaperButton("RepeatButton", card.Owner, "", new Vector2(300, 100), new Vector2(200, -330), Palette.Gold);
        repeat.Owner.AddComponent<MenuButtonPress>();
        Caption(repeat.Owner, "再抽一次", UiKit.Large, Palette.Ink);
        var ui = root.AddComponent<LotteryResultUI>(r =>
        {
            r.resultContainer = container; r.resultTitleText = title; r.tileTemplate = ResultTile;
            r.confirmButton = confirm; r.repeatButton = repeat;
        });
        root.SetActive(false);
        return ui;
    }

    /// <summary>
    /// The heading is a keyed caption, but the rules text is left empty and handed to the
    /// controller as contentText.
    /// </summary>
    private static LotteryHelpUI BuildHelp(SceneObject canvas)
    {
        var root = UiBuild.Stretched("LotteryHelpUI", canvas).Owner;
        UiBuild.Stretched("Dim", root).Owner.AddComponent<UiImage>(i => i.Color = Palette.PanelDim);
        var card = UiKit.Card("Card", root, new Vector2(1240, 660));
        var title = UiBuild.Box("Title", card.Owner, new Vector2(900, 80), new Vector2(0, 270));
        Caption(title.Owner, "抽奖规则", UiKit.Title, Palette.Ink);
        var text = UiBuild.Text("Content", card.Owner, "", UiKit.Body, new Vector2(1120, 440), new Vector2(0, -40), TextAnchor.UpperLeft, Palette.SepiaInk);
        text.RaycastTarget = false;
        var close = UiKit.CardCloseButton(card);
        var ui = root.AddComponent<LotteryHelpUI>(h => { h.contentText = text; h.closeButton = close; });
        root.SetActive(false);
        return ui;
    }
}
