using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ads;
using Menus;
using Services;
using Ui;

namespace Session;

/// <summary>
/// The in-level UI that the UI manager builds afresh at every load and restart: the attempts label, the back
/// button, the hint button (the entry's first hint for an advert), the settings button, the ink advert, the time stop in campaign
/// and tutorial levels, the sliding hint panel, in bomb levels the bomb slot, and on the very first level
/// the first-steps overlay. It sits over the level's own canvas (ink bar, restart and start buttons).
/// </summary>
public static class LevelHudUi
{
    public static SceneObject Build(SceneObject? parent)
    {
        var canvas = UiKit.Canvas("LevelHud", SortingOrders.LevelHud);
        var root = canvas.Owner;
        if (parent is not null) root.Transform.SetParent(parent.Transform, false);

        // The attempts label must stay the first text of the copy: the UI manager takes the first one.
        var label = UiBuild.Text("Attempts", root, "", 34, new Vector2(420, 50), new Vector2(36, -152), TextAnchor.MiddleLeft, Palette.Ink);
        var lbox = label.Owner.GetComponent<RectBox>()!;
        lbox.AnchorMin = lbox.AnchorMax = new Vector2(0, 1);
        lbox.Pivot = new Vector2(0, 1);
        label.RaycastTarget = false;

        var back = UiKit.RoundButton("BackButton", root, UiArt.BackArrow, 110, new Vector2(160, -30), new Vector2(0, 1));
        back.Owner.AddComponent<Menus.BackButton>(b => b.button = back);

        // Beside the back button: the top right belongs to the coin box while the tool shelf is out.
        var hint = UiKit.RoundButton("HintButton", root, UiArt.Bulb, 110, new Vector2(290, -30), new Vector2(0, 1));
        var badge = UiKit.Icon("AdBadge", hint.Owner, MenuArt.AdBadge, 48, new Vector2(38, 38));
        badge.Owner.AddComponent<HintAdBadgeController>();
        hint.Owner.AddComponent<HintAD>(h => { h.hintButton = hint; h.adBadge = badge.Owner; });

        var lmForAds = LevelManager.Instance;
        if (lmForAds is null || !lmForAds.Kind.BombPlacing) BuildInkAdButton(root);
        if (lmForAds is not null && (lmForAds.Kind == LevelKind.Campaign || lmForAds.Kind == LevelKind.Tutorial)) BuildTimeStopButton(root);

        BuildHintPanel(root);
        BuildSettingsButton(root);

        var lm = LevelManager.Instance;
        if (lm is not null && lm.SideKind is { BombPlacing: true }) BombHudUi.Build(root);
        if (lm is not null && lm.levelIdx == 0 && lm.Kind == LevelKind.Campaign
            && float.IsNaN(SceneLoader.Instance.GetLevelRecord(0)))
            TutorialOverlayUi.Build(root);
        return root;
    }

    /// <summary>The gear beside the hint button: opens the scene's settings panel, which pauses the level while it is open.</summary>
    private static void BuildSettingsButton(SceneObject root)
    {
        var gear = UiKit.RoundButton("SettingsButton", root, MenuArt.Gear, 110, new Vector2(420, -30), new Vector2(0, 1));
        gear.OnClick.AddListener(() => SceneObject.FindObjectOfType<MusicSetting>(includeInactive: true)?.Show());
    }

    /// <summary>The ink advert: "+10" ink for a video, just right of the level's ink bar.</summary>
    private static void BuildInkAdButton(SceneObject root)
    {
        var ink = UiKit.PaperButton("InkAdButton", root, "", new Vector2(170, 96), new Vector2(1310, -37), Palette.Blue);
        var box = ink.Box;
        box.AnchorMin = box.AnchorMax = box.Pivot = new Vector2(0, 1);
        var text = UiBuild.Label(ink.Owner, "+10", UiKit.Large, Color.White);
        text.RaycastTarget = false;
        UiKit.Icon("AdBadge", ink.Owner, MenuArt.AdBadge, 44, new Vector2(70, 34));
        ink.Owner.AddComponent<AddInkAD>(a => { a.inkAdButton = ink; a.inkRewardText = text; });
    }

    /// <summary>The time stop, under the ink advert: unlocked by one video, then a pause of the world of up to 30 s per entry.</summary>
    private static void BuildTimeStopButton(SceneObject root)
    {
        var stop = UiKit.PaperButton("TimeStopButton", root, "", new Vector2(210, 96), new Vector2(1310, -150), Palette.Violet);
        var box = stop.Box;
        box.AnchorMin = box.AnchorMax = box.Pivot = new Vector2(0, 1);
        var text = UiBuild.Label(stop.Owner, "", UiKit.Small, Color.White);
        text.RaycastTarget = false;
        var icon = UiKit.Icon("Icon", stop.Owner, MenuArt.Clock, 40, new Vector2(-80, 0));
        var indicator = UiBuild.Image("PauseIndicator", root, new Vector2(1920, 12), Vector2.Zero, Palette.Violet);
        var ibox = indicator.Box;
        ibox.AnchorMin = new Vector2(0, 1); ibox.AnchorMax = new Vector2(1, 1); ibox.Pivot = new Vector2(0.5f, 1);
        ibox.SizeDelta = new Vector2(0, 12);
        indicator.RaycastTarget = false;
        stop.Owner.AddComponent<TimeStopAd>(t =>
        {
            t.timeStopButton = stop;
            t.timeStopText = text;
            t.timeStopIcon = icon.Owner;
            t.pauseIndicator = indicator.Owner;
        });
    }

    /// <summary>The how-to-play panel low on the left: hidden but for its handle strip until the handle is pressed.</summary>
    private static void BuildHintPanel(SceneObject root)
    {
        var panelBox = UiBuild.Box("HintPanel", root, new Vector2(560, 230), new Vector2(36, 24), new Vector2(0, 0), new Vector2(0, 0));
        var panel = panelBox.Owner;
        var content = UiKit.Card("Content", panel, new Vector2(560, 190), new Vector2(0, -20));
        var title = UiBuild.Box("Title", content.Owner, new Vector2(500, 50), new Vector2(0, 56));
        UiKit.Label(title.Owner, "玩法", 34);
        var body = UiBuild.Box("Body", content.Owner, new Vector2(500, 110), new Vector2(0, -22));
        UiKit.Label(body.Owner, "画一条线，让小车开到同色的旗子。\n墨水有限，按开始键出发。", 28);

        var handle = UiBuild.Button("Handle", panel, "", new Vector2(120, 44), new Vector2(0, 93), Palette.Paper);
        var himg = handle.Owner.GetComponent<UiImage>()!;
        himg.Sprite = UiArt.RoundedFill;
        himg.Type = ImageType.Sliced;
        var edge = UiBuild.Stretched("Edge", handle.Owner, -2, -2, -2, -2);
        edge.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Frame; i.Type = ImageType.Sliced; i.Color = Palette.Ink; i.RaycastTarget = false; });
        var arrow = UiBuild.Box("Arrow", handle.Owner, new Vector2(36, 36));
        arrow.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.Chevron; i.Color = Palette.Ink; i.RaycastTarget = false; });
        arrow.Owner.AddComponent<ArrowSprite>(a => { a.up = UiArt.Chevron; a.down = UiArt.ChevronDown; });

        panel.AddComponent<HintPanelSlider>(s =>
        {
            s.handleButton = handle;
            s.contentRoot = content.Owner.GetComponent<RectBox>();
            s.arrowGraphic = arrow;
            // Hidden, the chevron points up (the way the panel will move); shown it points down.
            s.arrowAngleHidden = 0f;
            s.arrowAngleShown = 180f;
            s.exposedPixels = 0f;
            s.extraHideOffset = 6f;
        });
    }
}
