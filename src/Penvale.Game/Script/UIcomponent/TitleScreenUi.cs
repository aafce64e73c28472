using System.Numerics;
using Economy;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using Personalization;
using Ui;

namespace Menus;

/// <summary>
/// The title screen: the game's name over the scrolling doodled paper, a car on a drawn line, the start button
/// (its own component), the settings, skins and feedback buttons with the panels they open, and the daily gift
/// with the sign-in window. Returns the controller of the two extra buttons; the settings panel and the survey
/// put themselves on the modal stack when they open, so the scene's back key finds them there.
/// </summary>
public static class TitleScreenUi
{
    public static MainMenuUI Build()
    {
        var canvas = UiKit.MenuScreen("MainMenuCanvas");

        UiKit.EconomyText("Title", canvas, "Penvale", UiKit.Display, new Vector2(1000, 150), new Vector2(0, 300), Palette.Ink);
        var zh = UiBuild.Box("TitleZh", canvas, new Vector2(800, 80), new Vector2(0, 200));
        UiKit.MenuLabel(zh.Owner, "画线小车", UiKit.Title, Palette.Red);
        var sub = UiBuild.Box("Subtitle", canvas, new Vector2(1000, 50), new Vector2(0, 135));
        UiKit.MenuLabel(sub.Owner, "画一条线，送小车回家", UiKit.Body, new Color(0.35f, 0.33f, 0.30f));
        Illustration(canvas);

        var start = UiKit.BigButton("StartButton", canvas, "开始游戏", new Vector2(600, 140), new Vector2(0, -170), UiArt.PlayTriangle, Palette.Go);
        new SceneObject("MainMenu").AddComponent<MainMenu>(m => m.startButton = start);

        // One centred row: once the survey is sent its button leaves and the other two close up around the middle.
        var row = UiBuild.Box("ButtonRow", canvas, new Vector2(1100, 110), new Vector2(0, -360)).Owner;
        row.AddComponent<HorizontalLayout>(l => { l.Spacing = 40; l.ChildAlignment = TextAnchor.MiddleCenter; });
        var settings = UiKit.BigButton("SettingsButton", row, "设置", new Vector2(340, 110), Vector2.Zero, MenuArt.Gear, Palette.Blue);
        var skins = UiKit.BigButton("PersonalizationButton", row, "皮肤", new Vector2(340, 110), Vector2.Zero, MenuArt.Shirt, Palette.Violet);
        var feedbackButton = UiKit.BigButton("FeedbackButton", row, "意见反馈", new Vector2(340, 110), Vector2.Zero, MenuArt.Note, Palette.Teal);

        var signInWindow = SignInWindowUi.Build();
        signInWindow.Owner.SetActive(false);
        var signIn = UiKit.PillButton("SignInButton", canvas, "", new Vector2(200, 200), new Vector2(150, -170), Palette.CreamPaper);
        var box = signIn.Owner.GetComponent<RectBox>()!;
        box.AnchorMin = box.AnchorMax = new Vector2(0, 1);
        signIn.Owner.AddComponent<MenuButtonPress>();
        UiKit.Icon("Icon", signIn.Owner, EconomyArt.Gift, 110, new Vector2(0, 22));
        var cap = UiBuild.Box("CaptionBox", signIn.Owner, new Vector2(190, 44), new Vector2(0, -64));
        UiKit.MenuLabel(cap.Owner, "每日签到", UiKit.Small, Palette.Ink);
        signIn.OnClick.AddListener(UiKit.Click);
        signIn.OnClick.AddListener(signInWindow.Open);

        // The promoted pages, from the manifest of the settings; fetched the first time the panel opens.
        var promotion = Ads.CrossPromotionUi.Build(Services.EndpointSettings.Load(Engine.Current.DataFolder), Ads.PlatformSettings.Load(Engine.Current.DataFolder));
        var more = UiKit.PillButton("CrossPromotionButton", canvas, "", new Vector2(200, 90), new Vector2(-150, -170), Palette.CreamPaper);
        var moreBox = more.Owner.GetComponent<RectBox>()!;
        moreBox.AnchorMin = moreBox.AnchorMax = new Vector2(1, 1);
        Session.SessionLabel.Keep(UiBuild.Label(more.Owner, Ads.AdTexts.Get("推荐"), UiKit.Body, Palette.Ink), "推荐", Ads.AdTexts.Get).RaycastTarget = false;
        more.OnClick.AddListener(UiKit.Click);
        more.OnClick.AddListener(promotion.Show);

        var settingsPanel = MusicSettingUi.Build(canvas);
        FeedbackUi.Build(canvas, feedbackButton);
        // The skins screen (its tiles, the chest and their art) is built when it first opens.
        PersonalizationUI BuildSkinsScreen()
        {
            var skinsScreen = SkinsScreenUi.Build(canvas);
            // The row, not its buttons: the skins screen shows again whatever it hid, and the sent survey's button stays gone.
            skinsScreen.hideWhenOpen.AddRange(new[] { start.Owner, row, signIn.Owner });
            return skinsScreen;
        }

        return new SceneObject("MainMenuUI").AddComponent<MainMenuUI>(m =>
        {
            m.SettingsButton = settings;
            m.PersonalizationButton = skins;
            m.buildPersonalizationUI = BuildSkinsScreen;
            m.musicSetting = settingsPanel;
        });
    }

    /// <summary>A car resting on a pen-drawn line that curves up towards a flag.</summary>
    private static void Illustration(SceneObject canvas)
    {
        var root = UiBuild.Box("Illustration", canvas, new Vector2(760, 140), new Vector2(0, 20)).Owner;
        var line = UiBuild.Box("Stroke", root, new Vector2(760, 140), Vector2.Zero);
        line.Owner.AddComponent<UiImage>(i => { i.Sprite = MenuArt.TitleStroke; i.Color = Palette.Ink; i.RaycastTarget = false; });
        var car = UiBuild.Box("Car", root, new Vector2(150, 84), new Vector2(-120, 12));
        car.Owner.AddComponent<UiImage>(i => { i.Sprite = PlayWorldArt.CarBodySprite; i.Color = Palette.Red; i.RaycastTarget = false; i.PreserveAspect = true; });
        foreach (float x in new[] { -170f, -72f })
        {
            var w = UiBuild.Box("Wheel", root, new Vector2(44, 44), new Vector2(x, -16));
            w.Owner.AddComponent<UiImage>(i => { i.Sprite = PlayWorldArt.WheelSprite; i.RaycastTarget = false; });
        }
        var pole = UiBuild.Box("FlagPole", root, new Vector2(8, 110), new Vector2(352, 72));
        pole.Owner.AddComponent<UiImage>(i => { i.Color = Palette.Ink; i.RaycastTarget = false; });
        var flag = UiBuild.Box("Flag", root, new Vector2(70, 46), new Vector2(390, 104));
        flag.Owner.AddComponent<UiImage>(i => { i.Sprite = UiArt.RoundedFill; i.Type = ImageType.Sliced; i.Color = Palette.Gold; i.RaycastTarget = false; });
    }
}
