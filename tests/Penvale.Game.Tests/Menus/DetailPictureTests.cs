/*
 * Draws chosen game screens in a real window, saves a picture of each and checks its pixels
 * against the live layout. A theory case goes by way of WindowProcess.Run to DrawScreen, which
 * starts the game at the given size, calls SetUp to bring up the named screen, runs the host and
 * calls Check on the saved picture. SetUp and Check switch on the same screen name, so a new
 * screen needs a case in both and an entry in Screens or Mended. Check must run before the engine
 * shuts down, because it looks up where texts and boxes lie.
 */
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.Tests.Services;
using Penvale.Engine.UI;
using Penvale.Game;
using Penvale.Tests.Shared;
using Services;
using Session;
using TessorGames.Storage;
using Penvale.Game.Tests.Session;

namespace Penvale.Game.Tests.Menus;

/// <summary>
/// Pictures, in the real window at the three supported sizes, of the screens whose details a new player tripped
/// over: the level's settings (pause) panel, the coins line of the level-complete panel, the survey with a
/// chosen wish, the title once the survey is sent, the daily gift after both claims and the new-tool popup.
/// Each picture must show its point where the layout put it.
/// </summary>
public sealed class DetailPictureTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-detail-pictures-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "level-settings", "level-settings-en", "level-complete", "survey-chosen", "title-after-survey", "gift-claimed", "new-tool" })
            foreach (var (w, h) in new[] { (960, 540), (1280, 720), (1920, 1080) })
                data.Add(screen, w, h);
        return data;
    }

    /// <summary>
    /// DrawScreen is named rather than called, with its arguments after it in the order of its
    /// parameters; nameof keeps the link when it is renamed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_detail_shows_in_the_window(string screen, int width, int height) =>
        WindowProcess.Run(GetType(), nameof(DrawScreen), screen, width, height);

    /// <summary>Screens a look through every screen found wrong, at the smallest and the largest window.</summary>
    public static TheoryData<string, int, int> Mended()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "skins", "lottery", "survey-failed", "tip", "coin-advert", "bomb-advert", "own-levels", "hub-more", "publish", "login" })
            foreach (var (w, h) in new[] { (960, 540), (1920, 1080) })
                data.Add(screen, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Mended))]
    public void Each_mended_screen_shows_in_the_window(string screen, int width, int height) =>
        WindowProcess.Run(GetType(), nameof(DrawScreen), screen, width, height);

    /// <summary>
    /// Takes one screen from start-up to check. The picture lands in the output folder, not in dir,
    /// so it is still there to look at after Dispose.
    /// </summary>
    private void DrawScreen(string screen, int width, int height)
    {
        string shot = Path.Combine(AppContext.BaseDirectory, $"detail-{screen}-{width}x{height}.png");
        // A picture left by an earlier run must not pass for this one. Delete does nothing when
        // there is no such file.
        File.Delete(shot);
        // 150 frames of 1/60 s make 2.5 s of game time for the screen to settle.
        using var host = new DesktopHost(new DesktopHostOptions { Width = width, Height = height, Frames = 150, ScreenshotPath = shot, Audio = false, FrameTime = 1f / 60 });
        // A data folder for each screen and width, such as skins960, so no saved progress carries
        // over from another case.
        var engine = WindowBoot.Start(host, Path.Combine(dir, screen + width), width, height);
        try
        {
            // Start-up may open windows of its own; they are closed so that the screen under test
            // lies on top. The loop ends when CloseTop returns false.
            while (ModalStack.Current.CloseTop()) { }
            SetUp(engine, screen);
            Assert.Equal(0, host.Run(engine));
            // Many of the texts looked for are Chinese, so the pixel checks would mean little if
            // another font had drawn them.
            Assert.True(RaylibText.LastUsedLoadedFont, "the CJK font was not used");
            var picture = ScreenPicture.Load(shot);
            Assert.Equal((width, height), (picture.Width, picture.Height));
            Check(picture, screen);
        }
        finally { engine.Shutdown(); }
    }

    /// <summary>
    /// Each case leaves its screen open for host.Run. Short engine runs in between let a loaded
    /// scene or an opened panel come up before the next step looks for its parts.
    /// </summary>
    private static void SetUp(Engine.Engine engine, string screen)
    {
        switch (screen)
        {
            case "level-settings" or "level-settings-en":
                // The language is set before the level loads, so the level comes up in it.
                if (screen.EndsWith("-en", StringComparison.Ordinal)) Assert.True(LocalizationManager.Instance!.SetLocale("en"));
                SceneLoader.Instance.LoadPlayScene(LevelRequest.ByPath("Prefabs/Levels/Campaign/C05"));
                engine.Run(5);
                // The level may open a window on entry, which would lie over the panel the next
                // line opens.
                while (ModalStack.Current.CloseTop()) { }
                SceneObject.FindByName("LevelHud/SettingsButton")!.GetComponent<Button>()!.OnClick.Invoke();
                break;
            case "level-complete":
                SceneLoader.Instance.LoadGameLevel(0);
                engine.Run(5);
                while (ModalStack.Current.CloseTop()) { }
                // As a car at its flag would: every goal line reached, then the level ends.
                foreach (var goal in SceneObject.FindObjectsOfType<global::PlayWorld.FinalLine>()) goal.hasTriggered = true;
                LevelManager.Instance!.CompleteCurrentLevel();
                break;
            case "survey-chosen":
                // Below the stamina maximum the HUD shows its countdown, which the survey's close button must leave clear.
                StaminaManager.Instance!.TryConsume(3);
                var survey = SceneObject.FindObjectOfType<FeedbackCollection>()!;
                survey.ShowFeedbackPanel();
                engine.Run(3);
                survey.OptionButtons[0].OnClick.Invoke();
                break;
            case "title-after-survey":
                var store = KeyValueDataManagerBase.Instance!;
                // Marks the current version of the survey as sent, then loads the title again so
                // that it is built with that known; Check expects the survey button to be hidden.
                store.SetInt(FeedbackCollection.SubmittedKeyPrefix + SceneObject.FindObjectOfType<FeedbackCollection>()!.currentVersion, 1);
                store.Save();
                engine.Scenes.LoadNow(SceneLoader.MainMenuScene);
                engine.Run(3);
                while (ModalStack.Current.CloseTop()) { }
                break;
            case "gift-claimed":
                SignInManager.Instance!.SignIn();
                SignInManager.Instance.SignInAd();
                Assert.Equal(SignInState.CompletedToday, SignInManager.Instance.GetSignInState());
                var window = SceneObject.FindObjectOfType<SignInUI>(includeInactive: true)!;
                window.Open();
                window.Refresh();
                break;
            case "new-tool":
                // The empty second label and null callback ask for a popup with one button.
                PopupManager.Instance!.ShowPopup("新道具解锁", "恭喜！你已解锁【炸弹】道具！\n可在主线关卡中使用它。", "确定", "", () => { }, null);
                break;
            case "skins":
                SceneObject.FindObjectOfType<MainMenuUI>()!.PersonalizationButton!.OnClick.Invoke();
                break;
            case "lottery":
                // The skins screen is brought up first, as the lottery is shown over it.
                SceneObject.FindObjectOfType<MainMenuUI>()!.PersonalizationButton!.OnClick.Invoke();
                engine.Run(3);
                SceneObject.FindObjectOfType<global::Personalization.LotteryUI>(includeInactive: true)!.Show();
                break;
            case "new-tool" or "survey-failed":
            {
                // Sent with no wish chosen: the message that says so.
                var form = SceneObject.FindObjectOfType<FeedbackCollection>()!;
                form.ShowFeedbackPanel();
                // The form takes clicks once its canvas group is interactable, so the submit waits
                // for that. With a limit of 120 the test fails rather than hangs.
                Assert.True(engine.RunUntil(() => form.feedbackPanel!.GetComponent<CanvasGroup>()!.Interactable, 120));
                form.submitButton!.OnClick.Invoke();
                break;
            }
            case "tip":
                TipPopup.Show("");
                break;
            case "coin-advert":
                global::Ads.CoinAdPanel.Instance!.Open();
                break;
            case "bomb-advert":
                BombAdPanel.Instance!.Open();
                break;
            case "own-levels":
            {
                var level = global::Penvale.Game.Tests.ServerIntegration.UploadAndLoginTests.Level("Hill");
                // Saved before the list scene loads, so that the list finds it. The data folder is
                // new, so exactly one row is awaited below.
                global::CustomLevel.CustomLevelManager.Instance.SaveCustomLevel(level);
                KeyValueDataManagerBase.Instance!.SetString(global::CustomLevel.PlayerMadeRoutes.ReturnToPanelKey, global::CustomLevel.PlayerMadeRoutes.CustomPanel);
                engine.Scenes.LoadAsync(global::CustomLevel.PlayerMadeRoutes.ListScene);
                Assert.True(engine.RunUntil(() => SceneObject.FindObjectOfType<global::CustomLevel.CustomLevelSelect>() is { Rows.Count: 1 }, 120));
                while (ModalStack.Current.CloseTop()) { }
                break;
            }
            case "hub-more":
                engine.Scenes.LoadNow(SceneLoader.ModeSelectScene);
                engine.Run(2);
                while (ModalStack.Current.CloseTop()) { }
                break;
            case "publish":
            {
                // The second number passed to the sequence below, 8, is the older best; Check
                // looks for it formatted with one decimal, as 8.0.
                var panel = global::ServerIntegration.PublishScreenUi.Build(null);
                var level = global::Penvale.Game.Tests.ServerIntegration.UploadAndLoginTests.Level("Hill");
                panel.currentLevel = () => level;
                panel.Owner.SetActive(true);
                // An older best than this run's: the line that says so.
                panel.PlayCustomLevelSequence(10f, 8f, false, null, 0f);
                break;
            }
            case "login":
                global::Ads.PlatformAccountLogin.Instance!.loginPanel!.Show(null);
                break;
            // A misspelt name must fail here, because Check has no default case and would pass it
            // without looking at anything.
            default: throw new ArgumentException("no such screen: " + screen);
        }
    }

    /// <summary>Pixels in the rectangle dark enough to be ink (edges, glyphs, icons), not paper.</summary>
    private static int Dark(ScreenPicture picture, Rect r) => Count(picture, r, (red, green, blue) => red * 30 + green * 59 + blue * 11 < 100 * 100);

    /// <summary>
    /// Positions come from the live layout and colours from the saved picture, so a part that is
    /// laid out but covered or not drawn is caught.
    /// </summary>
    private static void Check(ScreenPicture picture, string screen)
    {
        switch (screen)
        {
            case "level-settings":
                // The search is kept to the panel that holds MusicSetting, since the same word can
                // stand elsewhere on the screen.
                picture.AssertShowsInFrame(ScreenPicture.VisibleText("设置", SceneObject.FindObjectOfType<MusicSetting>()!.Owner));
                picture.AssertShowsInFrame(ScreenPicture.VisibleText("放大镜"));
                break;
            case "level-settings-en":
                picture.AssertShowsInFrame(ScreenPicture.VisibleText("Settings", SceneObject.FindObjectOfType<MusicSetting>()!.Owner));
                picture.AssertShowsInFrame(ScreenPicture.VisibleText("Magnifier"));
                picture.AssertTextShows(ScreenPicture.VisibleText("Language"));
                break;
            case "level-complete":
                // The amount is read from the panel, so the check holds for whatever the level
                // pays.
                picture.AssertTextShows(ScreenPicture.VisibleText("获得金币 +" + LevelManager.Instance!.nextLevelUI!.GetComponent<NextLevelUI>()!.coinsPaid));
                break;
            case "survey-chosen":
            {
                var timer = GlobalHUD.Instance!.Owner.GetComponentsInChildren<UiText>().Single(t => t.Owner.Name == "RecoveryText");
                Assert.NotEqual("", timer.Text);
                picture.AssertTextShows(timer);
                var close = SceneObject.FindByName("MainMenuCanvas/FeedbackPanel")!.GetComponentsInChildren<Button>().Single(b => b.Owner.Name == "CloseButton");
                Assert.False(close.Box.ScreenRect.Overlaps(timer.Box.ScreenRect), "the survey's close button covers the stamina countdown");
                // The chosen wish's tick is bright on its dark pill: gold pixels where the tick is.
                var tick = SceneObject.FindObjectOfType<FeedbackCollection>()!.OptionButtons[0].Owner.GetComponentsInChildren<UiImage>().Single(i => i.Owner.Name == "Tick");
                // Gold here means strong red and green with little blue; 20 such pixels are enough
                // at any of the sizes.
                Assert.True(Count(picture, tick.Box.ScreenRect, (r, g, b) => r > 180 && g > 130 && b < 120) >= 20, "the chosen wish's tick does not show in gold");
                break;
            }
            case "title-after-survey":
            {
                var row = SceneObject.FindByName("MainMenuCanvas/ButtonRow")!.Transform.Children.Select(c => c.Owner).ToList();
                // The midpoint between the two button centres is compared with half the picture's
                // width, give or take 2 pixels: at 960 wide it must lie from 478 to 482.
                var settings = row.Single(o => o.Name == "SettingsButton").GetComponent<RectBox>()!.ScreenRect;
                var skins = row.Single(o => o.Name == "PersonalizationButton").GetComponent<RectBox>()!.ScreenRect;
                // The hidden survey button must not keep its place in the row, or the others would
                // sit off centre.
                Assert.False(row.Single(o => o.Name == "FeedbackButton").ActiveSelf);
                // The two remaining buttons sit evenly about the window's middle.
                Assert.InRange((settings.Center.X + skins.Center.X) / 2f, picture.Width / 2f - 2, picture.Width / 2f + 2);
                picture.AssertShowsInFrame(ScreenPicture.VisibleText("设置"));
                picture.AssertShowsInFrame(ScreenPicture.VisibleText("皮肤"));
                // Nothing of the bow bleeds under the gift: between the gift's box and its caption the button is plain paper.
                var gift = SceneObject.FindByName("MainMenuCanvas/SignInButton/Icon")!.GetComponent<RectBox>()!.ScreenRect;
                var caption = ScreenPicture.VisibleText("每日签到").Box.ScreenRect;
                // The strip starts 6 % of the gift's height above its bottom edge and ends at the
                // caption: for a box from 100 to 200 and a caption at 210 it runs from 194 to 210.
                // If the caption starts higher, the strip still gets 2 pixels, so that something
                // is looked at.
                var gap = new Rect(gift.X, gift.YMax - gift.Height * 0.06f, gift.Width, Math.Max(2f, caption.Y - (gift.YMax - gift.Height * 0.06f)));
                // Red must exceed both green and blue by more than 25, which picks out reddish
                // pixels and passes over grey or white ones.
                Assert.Equal(0, Count(picture, gap, (r, g, b) => r - g > 25 && r - b > 25));
                break;
            }
            case "gift-claimed":
                picture.AssertShowsInFrame(ScreenPicture.VisibleText("确定", SceneObject.FindByName("SignInWindow")));
                break;
            case "skins" or "lottery":
            {
                // The screen is paper of its own: nothing of the title under it shows through (the lower half of
                // the title's gift button, right of the back button and above the tabs, lies where these screens draw nothing).
                var gift = SceneObject.FindObjectsOfType<Button>(includeInactive: true).First(b => b.Owner.Name == "SignInButton").Box.ScreenRect;
                // The patch runs from 8 % to 46 % of the button's width right of its centre and,
                // from 4 pixels below its top, over 45 % of its height. One dark pixel in it is
                // enough to fail.
                Assert.Equal(0, Dark(picture, new Rect(gift.Center.X + gift.Width * 0.08f, gift.Y + 4, gift.Width * 0.38f, gift.Height * 0.45f)));
                if (screen == "skins") picture.AssertShowsInFrame(ScreenPicture.VisibleText("当前装备"));
                else
                    foreach (var cost in SceneObject.FindObjectsOfType<UiText>().Where(t => t.Owner.Name == "Cost" && t.Owner.ActiveInHierarchy))
                    {
                        // The price reads whole beside its coin.
                        picture.AssertTextShows(cost);
                        // The coin is looked up among the price's siblings, so each price is held
                        // against its own coin.
                        var coin = cost.Owner.Parent!.Transform.Children.Single(c => c.Owner.Name == "Coin").Owner.GetComponent<RectBox>()!.ScreenRect;
                        Assert.True(coin.XMax <= cost.Box.ScreenRect.X, $"the coin {coin} covers the price {cost.Box.ScreenRect}");
                    }
                break;
            }
            case "new-tool" or "survey-failed":
            {
                // The message ends with its OK, a framed button (a message with no answer to choose, too).
                picture.AssertTextShows(ScreenPicture.VisibleText("确定", PopupManager.Instance!.Owner));
                picture.AssertFramed(PopupManager.Instance.confirmButton!.Box, "the popup's OK");
                break;
            }
            case "tip":
                picture.AssertShowsInFrame(ScreenPicture.VisibleText("确定", TipPopup.Current!.Owner));
                picture.AssertShowsInFrame(ScreenPicture.VisibleText(TipPopup.DefaultText));
                break;
            case "coin-advert":
            {
                var amount = ScreenPicture.VisibleText("50", global::Ads.CoinAdPanel.Instance!.Owner);
                picture.AssertTextShows(amount);
                var coin = amount.Owner.Parent!.Transform.Children.Single(c => c.Owner.Name == "Coin").Owner.GetComponent<RectBox>()!.ScreenRect;
                Assert.True(coin.XMax <= amount.Box.ScreenRect.X, $"the coin {coin} covers the amount {amount.Box.ScreenRect}");
                break;
            }
            case "bomb-advert":
            {
                var tip = BombAdPanel.Instance!.Owner.GetComponentsInChildren<UiText>().Single(t => t.Owner.Parent?.Name == "Tip");
                picture.AssertTextShows(tip);
                var close = BombAdPanel.Instance.Owner.GetComponentsInChildren<Button>().Single(b => b.Owner.Name == "CloseButton");
                picture.AssertShowsInFrame(ScreenPicture.VisibleText("×", close.Owner));
                Assert.False(close.Box.ScreenRect.Overlaps(tip.Box.ScreenRect), "the close button lies on the offer");
                break;
            }
            case "own-levels":
            {
                // The tabs show whole above the list, and a row's lines inside its card.
                var list = SceneObject.FindObjectOfType<global::CustomLevel.CustomLevelSelect>()!;
                foreach (var tab in new[] { list.unpublishedButton!, list.publishedButton! })
                {
                    picture.AssertTextShows(tab.Owner.GetComponentInChildren<UiText>()!);
                    // Its ink edge shows along the bottom, where the list used to cover it.
                    var t = tab.Box.ScreenRect;
                    // The strip is 4 pixels high, lies across the bottom edge and covers the
                    // middle third of the tab. For a tab 120 wide it is 40 wide and needs 30 dark
                    // pixels, so a few stray ones do not pass for an edge.
                    Assert.True(Dark(picture, new Rect(t.X + t.Width / 3, t.YMax - 3, t.Width / 3, 4)) >= t.Width / 4, "the bottom of the tab " + tab.Owner.Name + " is covered");
                }
                var row = list.Rows[0];
                // The centre is tested rather than the whole box, so a text box somewhat larger
                // than its line still passes.
                Assert.True(row.Owner.GetComponent<RectBox>()!.ScreenRect.Contains(row.createTimeText!.Box.ScreenRect.Center), "the date lies outside its card");
                break;
            }
            case "hub-more":
            {
                picture.AssertTextShows(ScreenPicture.VisibleText("更多"));
                // The white icon shows on its plate: the plate is well darker than the paper, the icon light on it.
                var plate = SceneObject.FindObjectsOfType<Button>().Single(b => b.Owner.Name == "MoreButton").Owner.Transform.Children
                    .Single(c => c.Owner.Name == "IconPlate").Owner.GetComponent<RectBox>()!.ScreenRect;
                // Sampled near the plate's left side at mid-height, away from the middle where the
                // icon would spoil the reading.
                var (r, g, b) = picture.At((int)(plate.X + plate.Width * 0.12f), (int)plate.Center.Y);
                // The weights 30, 59 and 11 add up to 100, so this asks for a brightness below 160
                // out of 255. Dark uses the same sum with 100, and the login fields use it with
                // 170.
                Assert.True(r * 30 + g * 59 + b * 11 < 160 * 100, $"the More plate is pale ({r},{g},{b}): its white icon does not read");
                Assert.True(Count(picture, plate, (red, green, blue) => red > 230 && green > 230 && blue > 230) > 20, "the More icon does not show on its plate");
                break;
            }
            case "login":
            {
                // Each field is drawn as a field: an edge round its white.
                var panel = global::Ads.PlatformAccountLogin.Instance!.loginPanel!;
                foreach (var field in new[] { panel.nameInput!, panel.passwordInput! })
                {
                    // Strips 6 pixels high lie across the top and bottom edges, half the field
                    // wide. A field 200 wide has strips of 100 pixels and needs 50 darker ones in
                    // each.
                    var f = field.Box.ScreenRect;
                    foreach (var edgeY in new[] { f.Y, f.YMax })
                        Assert.True(Count(picture, new Rect(f.Center.X - f.Width / 4, edgeY - 3, f.Width / 2, 6), (r, g, b) => r * 30 + g * 59 + b * 11 < 170 * 100) >= f.Width / 4,
                            $"the field {field.Owner.Name} has no edge at y {edgeY}");
                }
                break;
            }
            case "publish":
                // An older best, in ink on the panel's paper.
                picture.AssertTextShows(ScreenPicture.VisibleText(global::ServerIntegration.ServerTexts.Format("历史最佳 {0:F1}", 8f)));
                break;
        }
    }

    /// <summary>
    /// Bounds are widened to whole pixels, so a pixel touched in part is tested too: from 10.4 to
    /// 12.2 the columns 10, 11 and 12 are read.
    /// </summary>
    private static int Count(ScreenPicture picture, Rect r, Func<int, int, int, bool> what)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)MathF.Ceiling(r.YMax); y++)
            for (int x = (int)r.X; x < (int)MathF.Ceiling(r.XMax); x++)
            {
                var (red, green, blue) = picture.At(x, y);
                if (what(red, green, blue)) n++;
            }
        return n;
    }
}
