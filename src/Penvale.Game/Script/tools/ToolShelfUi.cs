using System.Numerics;
using Economy;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Session;
using Ui;

namespace Tools;

/// <summary>
/// The play scene's tools, built in code: the shelf of the five tool buttons at the bottom (it slides in with the
/// HUD's coin box), the confirm bar, the exit-tool button, a card per tool, the magnifier, and the tools
/// themselves with the session controller that runs them.
/// </summary>
public static class ToolShelfUi
{
    public const string CanvasName = "ToolCanvas";
    public const float ShelfHeight = 214f, HandleHeight = 46f;

    private sealed record ShelfTool(string Name, ToolBuyAndUseButton.ToolKind Kind, string TextKey, string HintKey, string CardName, Func<Sprite> Icon);

    private static readonly ShelfTool[] Tools =
    {
        new("RocketButton", ToolBuyAndUseButton.ToolKind.Rocket, "tools.rocket", "tools.hint.rocket", "RocketHint", () => ToolArt.Rocket),
        new("EngineButton", ToolBuyAndUseButton.ToolKind.Engine, "tools.engine", "tools.hint.engine", "EngineHint", () => ToolArt.Engine),
        new("EraserButton", ToolBuyAndUseButton.ToolKind.Eraser, "tools.eraser", "tools.hint.eraser", "EraserHint", () => ToolArt.Eraser),
        new("BombButton", ToolBuyAndUseButton.ToolKind.Bomb, "tools.bomb", "tools.hint.bomb", "BombHint", () => ToolArt.Bomb),
        new("AutoPenButton", ToolBuyAndUseButton.ToolKind.AutoPen, "tools.autopen", "tools.hint.autopen", "AutoPenHint", () => ToolArt.AutoPen),
    };

    /// <summary>Places the tools in the play scene for the given pen; returns the session controller.</summary>
    public static ToolSessionController Build(PlayWorld.Penvale pen)
    {
        var canvas = UiKit.Canvas(CanvasName, SortingOrders.ToolShelf);
        var root = canvas.Owner;

        // Cards first: the tools look them up by name when they are created.
        var cards = new Dictionary<string, TutorialHintUI>();
        foreach (var t in Tools) cards[t.CardName] = Card(root, t.CardName, t.Icon(), ToolTexts.Get(t.HintKey));

        var bar = ConfirmBar(root);
        var exit = UiKit.PillButton("ExitToolButton", root, ToolTexts.Get("tools.exit"), new Vector2(220, 76), new Vector2(-40, -140), Palette.Muted, 32);
        Anchor(exit.Box, new Vector2(1, 1), new Vector2(1, 1));
        KeepCaption(exit, "tools.exit");
        exit.Owner.AddComponent<ExitToolButtonBinder>();

        // The tools, on an object of their own (the scene hides buttons during a use, never this object).
        var toolsObj = new SceneObject("Tools");
        var store = Engine.Current.Resources;
        var cursor = new SceneObject("EraserCursor");
        cursor.AddComponent<SpriteRenderer>(s => { s.Sprite = ToolArt.EraserCursor; s.SortingOrder = SortingOrders.EraserCursor; });
        var eraser = toolsObj.AddComponent<EraserTool>(e =>
        {
            e.drawer = pen;
            e.cursor = cursor.Transform;
            e.hintUI = cards["EraserHint"];
            e.eraserIcon = ToolArt.Eraser;
            e.hitMask = Layers.Mask(GameLayers.Penvale);
        });
        var autoPen = toolsObj.AddComponent<AutoPenTool>(a => { a.drawer = pen; a.hintUI = cards["AutoPenHint"]; a.autoPenIcon = ToolArt.AutoPen; });
        var bomb = toolsObj.AddComponent<BombToolPlacer>(b =>
        {
            b.bombPrefab = store.GetTemplate(ElementTemplates.Bomb);
            b.drawScriptToDisable = pen;
            b.hintUI = cards["BombHint"];
            b.bombIcon = ToolArt.Bomb;
        });
        var rocket = toolsObj.AddComponent<RocketToolPlacer>(r =>
        {
            r.rocketPadPrefab = store.GetTemplate(ToolTemplates.RocketPadPath);
            r.hintUI = cards["RocketHint"];
            r.rocketIcon = ToolArt.Rocket;
        });
        var engine = toolsObj.AddComponent<EngineButtonUI>(e => { e.hintUI = cards["EngineHint"]; e.engineIcon = ToolArt.Engine; });

        var shelf = Shelf(root, out var handle, out var row);
        foreach (var t in Tools)
        {
            var b = ToolButton(row, t);
            if (t.Kind == ToolBuyAndUseButton.ToolKind.Rocket)
            {
                // The rocket's own button: it shows on every route here, and hides the rocket's card when the session ends.
                b.Owner.AddComponent<RocketToolButton>(x => { x.placer = rocket; x.showInCampaign = true; x.hintUI = cards["RocketHint"]; });
                continue;
            }
            b.Owner.AddComponent<ToolBuyAndUseButton>(x =>
            {
                x.tool = t.Kind;
                x.rocket = rocket;
                x.bomb = bomb;
                x.autoPen = autoPen;
                x.eraser = eraser;
                x.engine = engine;
            });
        }
        var slider = shelf.AddComponent<ToolShelfSlider>(s => { s.handleButton = handle; s.exposedPixels = HandleHeight; });
        shelf.AddComponent<ToolShelfClickBinder>(c => c.shelf = slider);
        shelf.AddComponent<ToolBarGate>();
        eraser.shelf = slider;

        // Its own canvas above the cards, so the enlarged view is never covered by a card.
        Magnifier(UiKit.Canvas("MagnifierCanvas", SortingOrders.Magnifier).Owner);

        return new SceneObject("ToolSessionController").AddComponent<ToolSessionController>(c =>
        {
            c.confirmBar = bar;
            c.drawer = pen;
            c.shelfRoot = shelf;
            // The exit button stays usable during a session: it cancels the tool.
            c.keepButtonsAlways.Add(exit);
        });
    }

    private static void Anchor(RectBox box, Vector2 anchor, Vector2 pivot)
    {
        box.AnchorMin = box.AnchorMax = anchor;
        box.Pivot = pivot;
    }

    /// <summary>The shelf panel at the bottom centre: a handle tab along its top edge and a row of tool buttons.</summary>
    private static SceneObject Shelf(SceneObject root, out Button handle, out SceneObject row)
    {
        var panel = UiBuild.Box("ToolShelf", root, new Vector2(1040, ShelfHeight), Vector2.Zero, new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        var shelf = panel.Owner;
        var bg = UiKit.Sliced("Background", shelf, EconomyArt.Panel, new Vector2(1040, ShelfHeight - HandleHeight + 30), new Vector2(0, -(HandleHeight - 30) / 2), Color.White);
        bg.RaycastTarget = true; // the shelf swallows touches so drawing does not start under it

        var h = UiKit.Sliced("ShelfHandle", shelf, EconomyArt.Pill, new Vector2(240, HandleHeight), Vector2.Zero, Palette.CreamPaper);
        Anchor(h.Box, new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        handle = h.Owner.AddComponent<Button>(b => b.TargetGraphic = h);
        var arrow = UiBuild.Image("Arrow", h.Owner, new Vector2(34, 34), new Vector2(-64, 0), Palette.Ink, ToolArt.ChevronDown);
        arrow.RaycastTarget = false;
        arrow.Owner.AddComponent<TurnedArrowImage>(a => { a.pointingAtZero = ToolArt.ChevronDown; a.pointingAtHalfTurn = ToolArt.ChevronUp; });
        SessionLabel.Keep(UiKit.EconomyText("Label", h.Owner, ToolTexts.Get("tools.shelf"), 28, new Vector2(120, 40), new Vector2(18, 0), Palette.Ink), "tools.shelf", ToolTexts.Get);

        var r = UiBuild.Box("Buttons", shelf, new Vector2(1000, 150), new Vector2(0, -(HandleHeight + 8)), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        r.Owner.AddComponent<HorizontalLayout>(l => { l.Spacing = 24; l.ChildAlignment = TextAnchor.MiddleCenter; });
        row = r.Owner;
        return shelf;
    }

    /// <summary>A tool button: its icon and name, a price bar ("Cost" with a coin and the price) and a lock.</summary>
    private static Button ToolButton(SceneObject row, ShelfTool t)
    {
        var face = UiKit.Sliced(t.Name, row, EconomyArt.Pill, new Vector2(176, 144), Vector2.Zero, Palette.CreamPaper);
        var b = face.Owner.AddComponent<Button>(x => x.TargetGraphic = face);
        UiBuild.Image("Icon", face.Owner, new Vector2(64, 64), new Vector2(0, 30), Palette.Ink, t.Icon()).RaycastTarget = false;
        SessionLabel.Keep(UiKit.EconomyText("Name", face.Owner, ToolTexts.Get(t.TextKey), 26, new Vector2(160, 34), new Vector2(0, -18), Palette.Ink), t.TextKey, ToolTexts.Get);
        var cost = UiBuild.Box("Cost", face.Owner, new Vector2(120, 34), new Vector2(0, -50)).Owner;
        UiKit.Icon("Coin", cost, EconomyArt.Coin, 28, new Vector2(-34, 0));
        UiKit.EconomyText("Price", cost, "150", 26, new Vector2(80, 32), new Vector2(14, 0), Palette.CoinGoldText);
        var lockIcon = UiBuild.Image("Lock", face.Owner, new Vector2(44, 44), new Vector2(62, 46), Palette.Ink, ToolArt.Lock);
        lockIcon.RaycastTarget = false;
        return b;
    }

    /// <summary>The bar shown while a tool waits: the price it will cost, confirm and cancel.</summary>
    private static ToolConfirmBar ConfirmBar(SceneObject root)
    {
        var win = UiKit.Sliced("ToolConfirmBar", root, EconomyArt.Panel, new Vector2(720, 130), new Vector2(0, 30), Color.White);
        Anchor(win.Box, new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        var o = win.Owner;
        UiKit.Icon("Coin", o, EconomyArt.Coin, 44, new Vector2(-280, 0));
        var price = UiKit.EconomyText("Price", o, "", 34, new Vector2(110, 50), new Vector2(-200, 0), Palette.CoinGoldText, TextAnchor.MiddleLeft);
        var confirm = UiKit.PillButton("ConfirmButton", o, ToolTexts.Get("tools.confirm"), new Vector2(210, 84), new Vector2(20, 0), Palette.LightGreen, 36);
        var cancel = UiKit.PillButton("CancelButton", o, ToolTexts.Get("tools.cancel"), new Vector2(210, 84), new Vector2(250, 0), Palette.Muted, 36);
        KeepCaption(confirm, "tools.confirm");
        KeepCaption(cancel, "tools.cancel");
        return o.AddComponent<ToolConfirmBar>(b => { b.confirmBtn = confirm; b.cancelBtn = cancel; b.priceText = price; });
    }

    private static void KeepCaption(Button b, string key)
    {
        if (b.Owner.GetComponentInChildren<UiText>() is { } t) SessionLabel.Keep(t, key, ToolTexts.Get);
    }

    /// <summary>A tool card under the ink bar: icon, text and a close button; hidden until its tool shows it.</summary>
    private static TutorialHintUI Card(SceneObject root, string name, Sprite icon, string text)
    {
        var win = UiKit.Sliced(name, root, EconomyArt.Panel, new Vector2(860, 130), new Vector2(0, -120), Color.White);
        Anchor(win.Box, new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        var o = win.Owner;
        o.AddComponent<CanvasGroup>();
        var img = UiBuild.Image("Icon", o, new Vector2(78, 78), new Vector2(-360, 0), Palette.Ink, icon);
        img.RaycastTarget = false;
        var label = UiKit.EconomyText("HintText", o, text, 30, new Vector2(620, 110), new Vector2(30, 0), Palette.Ink, TextAnchor.MiddleLeft);
        var close = UiKit.PillButton("Close", o, "×", new Vector2(60, 60), new Vector2(390, 30), Palette.LightRed, 40);
        close.Owner.AddComponent<HintCloseButton>();
        var card = o.AddComponent<TutorialHintUI>(c => { c.iconImage = img; c.hintText = label; });
        o.SetActive(false);
        return card;
    }

    /// <summary>The magnifier: a framed box showing a second camera's close view of the spot under the finger.</summary>
    private static void Magnifier(SceneObject root)
    {
        var target = new RenderTarget(240, 240);
        var camObj = new SceneObject("MagnifierCamera");
        var rtCam = camObj.AddComponent<Camera>(c =>
        {
            c.TargetTexture = target;
            c.OrthographicSize = 1.6f;
            c.BackgroundColor = Palette.Paper;
        });
        rtCam.Enabled = false;
        var box = UiBuild.Box("MagnifierBox", root, new Vector2(260, 260), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        box.Owner.AddComponent<RawImage>(r => { r.Texture = target.Texture; r.RaycastTarget = false; });
        var frame = UiBuild.Stretched("Frame", box.Owner, -8, -8, -8, -8);
        frame.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Frame; i.Type = ImageType.Sliced; i.Color = Palette.Ink; i.RaycastTarget = false; });
        box.Owner.SetActive(false);
        root.AddComponent<Magnifier>(m => { m.magnifierBox = box; m.rtCamera = rtCam; m.margin = 170f; });
    }
}
