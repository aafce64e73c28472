using System.Numerics;
using Economy;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Ui;

namespace Menus;

/// <summary>
/// The mode hub: the campaign as the big card on the left with the level list under it, the other ways of
/// playing on the right (each with its progress), the daily gift and its badge, and a "more" panel with the
/// tutorial list. The sign-in window opens by itself when a free claim waits. Returns the hub's controller;
/// the back button comes out for the scene's back key.
/// </summary>
public static class ModeSelectUi
{
    private static readonly Vector2 Side = new(460, 150);

    public static ModeSelect Build(out Button back)
    {
        var canvas = UiKit.MenuScreen("ModeSelectCanvas");
        UiKit.Heading(canvas, "模式选择");
        back = UiKit.BackButton(canvas);
        back.Owner.AddComponent<BackToMainMenuButton>();
        back.OnClick.AddListener(UiKit.Click);

        // The campaign card carries a picture above its caption.
        var mainline = UiKit.BigButton("MainlineButton", canvas, "主线关卡", new Vector2(620, 330), new Vector2(-500, 90), null, Palette.Go,
            captionInsets: new Vector4(0, 20, 0, 190));
        CampaignArt(mainline);
        var mainText = Progress(mainline);
        var list = UiKit.BigButton("LevelListButton", canvas, "关卡列表", new Vector2(620, 130), new Vector2(-500, -230), MenuArt.Tiles, Palette.Gold);
        list.Owner.AddComponent<SceneLoaderButton>(s => s.action = SceneLoaderButton.Action.LevelSelect);
        list.OnClick.AddListener(UiKit.Click);

        float x1 = 110, x2 = 610, y1 = 170, y2 = 0, y3 = -170;
        var latest = UiKit.BigButton("LatestLevelsButton", canvas, "最新关卡", Side, new Vector2(x1, y1), MenuArt.Clock, Palette.Red, fontSize: UiKit.Large);
        var tutorial = UiKit.BigButton("TutorialButton", canvas, "教程", Side, new Vector2(x2, y1), MenuArt.Book, Palette.Blue, fontSize: UiKit.Large);
        var portal = UiKit.BigButton("TransportButton", canvas, "传送门", Side, new Vector2(x1, y2), ElementArt.Portal, Palette.Violet, fontSize: UiKit.Large);
        var bomb = UiKit.BigButton("BombButton", canvas, "炸弹关卡", Side, new Vector2(x2, y2), ElementArt.Bomb, Palette.Red, fontSize: UiKit.Large);
        var dazzle = UiKit.BigButton("DazzleButton", canvas, "眼花缭乱", Side, new Vector2(x1, y3), MenuArt.Star, Palette.Gold, fontSize: UiKit.Large);
        var custom = UiKit.BigButton("CustomLevelButton", canvas, "自制关卡", Side, new Vector2(x2, y3), MenuArt.Pencil, Palette.Teal, fontSize: UiKit.Large);
        tutorial.Owner.AddComponent<TutorialLevelGate>();
        custom.Owner.AddComponent<CustomLevelGate>();
        var more = UiKit.BigButton("MoreButton", canvas, "更多", new Vector2(960, 110), new Vector2(360, -340), MenuArt.Tiles, Palette.PlainAccent);

        var signIn = UiKit.CornerButton("SignInButton", canvas, EconomyArt.Gift, 120, new Vector2(180, -30), new Vector2(0, 1), Color.White);
        var badge = UiBuild.Image("Badge", signIn.Owner, new Vector2(34, 34), new Vector2(42, 42), Palette.Red, UiArt.Disc);
        badge.RaycastTarget = false;
        // The hub pops the window's "plane" when it opens; the paper window is that part, not the dim layer before it.
        var signInWindow = SignInWindowUi.Build(windowName: "WindowPlane");
        signInWindow.Owner.SetActive(false);

        var (moreRoot, moreCard) = UiKit.Panel("MorePanel", canvas, new Vector2(760, 480), "更多");
        var moreClose = UiKit.CardCloseButton(moreCard);
        moreClose.OnClick.AddListener(UiKit.Click);
        moreClose.OnClick.AddListener(() => moreRoot.SetActive(false));
        var tutorialList = UiKit.BigButton("TutorialListButton", moreCard.Owner, "教程列表", new Vector2(520, 120), new Vector2(0, 20), MenuArt.Book, Palette.Blue);
        tutorialList.Owner.AddComponent<SceneLoaderButton>(s => s.action = SceneLoaderButton.Action.StartTutorial);
        tutorialList.OnClick.AddListener(UiKit.Click);
        var skins = UiKit.BigButton("PersonalizationButton", moreCard.Owner, "皮肤", new Vector2(520, 120), new Vector2(0, -130), MenuArt.Shirt, Palette.Violet);
        skins.OnClick.AddListener(UiKit.Click);
        moreRoot.SetActive(false);

        return new SceneObject("ModeSelect").AddComponent<ModeSelect>(m =>
        {
            m.mainlineBtn = mainline; m.latestLevelsBtn = latest; m.tutorialBtn = tutorial;
            m.transportBtn = portal; m.bombBtn = bomb; m.dazzleBtn = dazzle; m.customLevelBtn = custom;
            m.signInBtn = signIn; m.moreBtn = more;
            m.signInUI = signInWindow.Owner; m.signInBadge = badge.Owner; m.moreUI = moreRoot;
            m.mainlineProgressText = mainText;
            m.latestLevelsProgressText = Progress(latest);
            m.transportLevelsProgressText = Progress(portal);
            m.bombLevelsProgressText = Progress(bomb);
            m.dazzleLevelsProgressText = Progress(dazzle);
        });
    }

    /// <summary>The progress line in a button's lower right corner.</summary>
    private static UiText Progress(Button b) => UiKit.SubText(b, "Progress");

    /// <summary>The campaign card's picture: a car on a drawn ramp above the caption.</summary>
    private static void CampaignArt(Button b)
    {
        var stroke = UiBuild.Box("Stroke", b.Owner, new Vector2(480, 88), new Vector2(0, 60));
        stroke.Owner.AddComponent<UiImage>(i => { i.Sprite = MenuArt.TitleStroke; i.Color = Palette.Ink; i.RaycastTarget = false; });
        var car = UiBuild.Box("Car", b.Owner, new Vector2(110, 62), new Vector2(-100, 62));
        car.Owner.AddComponent<UiImage>(i => { i.Sprite = PlayWorldArt.CarBodySprite; i.Color = Palette.Go; i.RaycastTarget = false; i.PreserveAspect = true; });
        foreach (float x in new[] { -136f, -64f })
        {
            var w = UiBuild.Box("Wheel", b.Owner, new Vector2(32, 32), new Vector2(x, 38));
            w.Owner.AddComponent<UiImage>(i => { i.Sprite = PlayWorldArt.WheelSprite; i.RaycastTarget = false; });
        }
    }
}
