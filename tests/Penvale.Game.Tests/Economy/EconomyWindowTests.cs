/*
 * Boots the game in a desktop window and tests it in two ways, both started by method name through
 * WindowProcess.Run. ShootScreen picks a screen and gives Shoot a set-up action and the texts to
 * look for; Shoot boots, runs a fixed number of frames and examines the saved picture.
 * ClaimWithTheMouse instead lets a second thread drive the mouse while the calling thread runs the
 * frames. Both go through Boot and keep their data below one temporary folder, which Dispose
 * removes.
 */
using System.Globalization;
using System.Numerics;
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.Tests.Services;
using Penvale.Engine.UI;
using Penvale.Game;
using Penvale.Game.Tests.PlayWorld;
using Penvale.Tests.Shared;
using Services;
using TessorGames.Storage;

namespace Penvale.Game.Tests.Economy;

/// <summary>
/// The economy's screens in the real window (scripts/test.sh runs the tests under Xvfb): pictures of the main
/// menu with the HUD, of the stamina panel and of the sign-in window, and a claim made with the real mouse.
/// </summary>
public sealed class EconomyWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// A new folder for each instance of the class, so no run starts from the coins or sign-in days
    /// another one saved.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-economy-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch { }
    }

    /// <summary>The device's date in the pictures, so that the sign-in day and the advert budget look the same every run.</summary>
    private static readonly Func<DateTime> PictureDay = () => new DateTime(2026, 5, 4, 12, 0, 0);

    /// <summary>
    /// The order matters: the device clock belongs to the engine and is set once that exists, and
    /// the time manager can be reached only after the boot scene has loaded. Without a deviceClock
    /// the game keeps its usual clock.
    /// </summary>
    private static Engine.Engine Boot(DesktopHost host, string dataDir, Func<DateTime>? deviceClock = null)
    {
        var engine = new Engine.Engine(new EngineOptions { DataFolder = dataDir, Input = host.Input, ScreenWidth = Width, ScreenHeight = Height });
        if (deviceClock is not null) GameClock.Device = deviceClock;
        host.Attach(engine);
        GameSetup.Register(engine);
        engine.Scenes.LoadNow(GameSetup.BootSceneName);
        // A closed loopback port in place of the time servers, set before the first frame runs,
        // keeps the network time from changing what the test sees.
        ServerTimeManager.Instance!._timeServers = new[] { $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/" };
        // Three frames take the game from the boot scene to the main menu, which Shoot then
        // asserts.
        engine.Run(3);
        return engine;
    }

    /// <summary>
    /// Boots the game in a window, lets the test set a screen up, runs some frames, saves the picture and checks
    /// that it shows, each inside its framed panel, the texts <paramref name="expected"/> names.
    /// </summary>
    private static void Shoot(string name, string dataDir, Action setUp, Func<IEnumerable<UiText>> expected)
    {
        string shot = Path.Combine(AppContext.BaseDirectory, name);
        // Removes an earlier run's picture, so a run that saves none cannot pass on the old one.
        File.Delete(shot);
        // 150 frames of 1/60 s give the screen 2.5 s to settle before the run ends.
        using var host = new DesktopHost(new DesktopHostOptions { Width = Width, Height = Height, Frames = 150, ScreenshotPath = shot, Audio = false, FrameTime = 1f / 60 });
        var engine = Boot(host, dataDir, PictureDay);
        try
        {
            Assert.Equal("MainMenu", engine.Scenes.ActiveScene.Name);
            setUp();
            Assert.Equal(0, host.Run(engine));
            Assert.True(RaylibText.LastUsedLoadedFont, "the CJK font was not used");
            var picture = ScreenPicture.Load(shot);
            // The texts are looked up only now, after the run but before the shutdown, because
            // they come from live objects and their boxes say where in the picture to look.
            foreach (var text in expected())
            {
                // The HUD's numbers sit on their own strip, drawn apart from their box.
                if (text.Owner.Transform.IsChildOf(GlobalHUD.Instance!.Owner.Transform)) picture.AssertTextShows(text);
                else picture.AssertShowsInFrame(text);
            }
        }
        finally { engine.Shutdown(); }
    }

    /// <summary>
    /// Lazy: Select searches for each text only when Shoot enumerates the result, so the set-up
    /// action has already run. A null "under" gives the search no root object.
    /// </summary>
    private static IEnumerable<UiText> Texts(params (string text, string? under)[] texts) =>
        texts.Select(t => ScreenPicture.VisibleText(t.text, t.under is null ? null : SceneObject.FindByName(t.under)));

    public static TheoryData<string> Screens() =>
        new() { "main-menu", "stamina-panel", "purchase-dialog", "sign-in", "stamina-panel-en", "sign-in-en" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_main_menu_shows_the_hud_and_opens_the_stamina_panel_and_the_sign_in_window(string screen) =>
        WindowProcess.Run(GetType(), nameof(ShootScreen), screen);

    private void ShootScreen(string screen)
    {
        // The screen's name also names its data folder, so each screen starts from an empty store.
        string shot = $"economy-{screen}.png", data = Path.Combine(dir, screen);
        switch (screen)
        {
            case "main-menu":
                Shoot(shot, data, () =>
                {
                    CoinManager.Instance!.AddCoins(1280);
                    StaminaManager.Instance!.TryConsume(3);
                    // The HUD counts one unit per frame, so 1280 coins would need 1280 frames
                    // while the run has 150. Setting the displayed numbers directly puts the final
                    // values into the picture; the same holds for the cases below.
                    GlobalHUD.Instance!.DisplayCoinNum = 1280;
                    GlobalHUD.Instance.DisplayStamina = 7;
                }, () => Texts(("1280", "GlobalHUD"), ("7/10", "GlobalHUD")));
                break;
            case "stamina-panel":
                Shoot(shot, data, () =>
                {
                    CoinManager.Instance!.AddCoins(260);
                    StaminaManager.Instance!.TryConsume(10);
                    GlobalHUD.Instance!.DisplayCoinNum = 260;
                    GlobalHUD.Instance.DisplayStamina = 0;
                    var store = KeyValueDataManagerBase.Instance!;
                    // The count is stored together with today's date, and both before Open, so the
                    // panel opens with one advert already used today.
                    store.SetInt(StaminaPanel.DAILY_AD_COUNT_KEY, 1);
                    store.SetInt(StaminaPanel.LAST_AD_DATE_KEY, StaminaPanel.GetToday());
                    StaminaPanel.Instance!.Open();
                }, () => Texts(("获取体力", null)));
                break;
            case "purchase-dialog":
                Shoot(shot, data, () =>
                {
                    CoinManager.Instance!.AddCoins(90);
                    StaminaManager.Instance!.TryConsume(8);
                    GlobalHUD.Instance!.DisplayCoinNum = 90;
                    GlobalHUD.Instance.DisplayStamina = 2;
                    StaminaPanel.Instance!.Open();
                    // Opens the purchase question on top of the stamina panel; the 90 coins cover
                    // one stamina at 60.
                    GlobalHUD.Instance.GetComponent<StaminaPurchaseWithCoins>()!.BuyFromHud();
                }, () => Texts(("购买体力", null)));
                break;
            case "sign-in":
                Shoot(shot, data, () =>
                {
                    // Two days of progress, the last one dated the day before PictureDay, written
                    // before the window opens and reads them.
                    SaveManager.Instance.SaveInt(SignInManager.KEY_PROGRESS, 2);
                    SaveManager.Instance.SaveString(SignInManager.KEY_LAST_DATE, "2026-05-03");
                    SceneObject.FindObjectOfType<SignInUI>(includeInactive: true)!.Open();
                }, () => Texts(("每日签到", "SignInWindow")));
                break;
            // The same screens in English, which runs longer than the Chinese captions.
            case "stamina-panel-en":
                Shoot(shot, data, () =>
                {
                    Assert.True(LocalizationManager.Instance!.SetLocale("en"));
                    StaminaPanel.Instance!.Open();
                    GlobalHUD.Instance!.GetComponent<StaminaPurchaseWithCoins>()!.BuyFromHud();
                }, () => Texts(("Buy stamina", null)));
                break;
            case "sign-in-en":
                Shoot(shot, data, () =>
                {
                    Assert.True(LocalizationManager.Instance!.SetLocale("en"));
                    SceneObject.FindObjectOfType<SignInUI>(includeInactive: true)!.Open();
                }, () => Texts(("Daily gift", "SignInWindow")));
                break;
            // A name added to Screens without a case here fails instead of passing untested.
            default: throw new ArgumentException("no such screen: " + screen);
        }
    }

    /// <summary>
    /// Whole pixels in invariant digits for the command line: 640.6 becomes "641".
    /// </summary>
    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static Vector2 Centre(SceneObject o) => o.GetComponent<RectBox>()!.ScreenRect.Center;

    [WindowFact]
    public void A_click_on_the_claim_button_raises_the_coin_number_in_the_hud() =>
        WindowProcess.Run(GetType(), nameof(ClaimWithTheMouse));

    private void ClaimWithTheMouse()
    {
        // The frame count only bounds a run that goes wrong: the run ends once the clicks are in and the HUD has settled.
        using var host = new DesktopHost(new DesktopHostOptions { Width = Width, Height = Height, Frames = 3600, Audio = false });
        // No device clock is passed, so this run uses the real date; the fresh folder holds no
        // earlier claim that could block today's.
        var engine = Boot(host, Path.Combine(dir, "click"));
        try
        {
            // Where the two buttons are in this window: the window is opened once to lay it out.
            var window = SceneObject.FindObjectOfType<SignInUI>(includeInactive: true)!;
            // Both centres are read up front on this thread, so the clicking thread needs only two
            // plain positions and never touches engine objects.
            var signInButton = Centre(SceneObject.FindByName("SignInButton")!);
            window.Open();
            // Lays the window out at once; no frame runs between opening it and reading the
            // button's place.
            Canvas.ForceUpdateCanvases();
            var claim = Centre(window.freeSignBtn!.Owner);
            window.Close();
            Assert.Equal(0, GlobalHUD.Instance!.DisplayCoinNum);

            // An exception must not escape the thread, as that would end the process. Its message
            // is kept here and asserted after the run.
            string? clickFailure = null;
            int clicksDone = 0;
            var clicker = new Thread(() =>
            {
                try
                {
                    // Waits until a window of exactly this title exists and takes the first id
                    // found; First throws if the output is empty, which ends up in clickFailure.
                    var id = XDo("search", "--sync", "--name", "^Penvale$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
                    Thread.Sleep(1500);
                    var chain = new List<string>();
                    // Only collects arguments; one command later performs both clicks. The button
                    // stays down for 0.15 s, about nine frames at 60 a second, so press and
                    // release do not fall into the same frame. The last 0.6 s give the window time
                    // to react before the next click.
                    void Click(Vector2 p) => chain.AddRange(["mousemove", "--window", id, Px(p.X), Px(p.Y), "sleep", "0.2", "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.6"]);
                    Click(signInButton);
                    Click(claim);
                    XDo(chain.ToArray());
                }
                catch (Exception ex) { clickFailure = ex.Message; }
                finally { Volatile.Write(ref clicksDone, 1); }
            });
            // Once the clicks are in, the HUD must show the wallet's number for half a second running.
            int steady = 0;
            // Runs on the engine's main thread and posts itself again until the HUD has settled,
            // so the engine's objects are read only there.
            void Watch(object? _)
            {
                // Number and text are both compared, because the text follows the number one frame
                // later.
                bool shown = GlobalHUD.Instance!.DisplayCoinNum == CoinManager.Instance!.Coins &&
                             GlobalHUD.Instance.coinText!.Text == CoinManager.Instance.Coins.ToString(CultureInfo.InvariantCulture);
                // One differing check sets the count back to 0, so a HUD still counting toward 200
                // cannot end the run. If the clicks failed, an unchanged 0 also counts as steady
                // and the run ends soon.
                steady = Volatile.Read(ref clicksDone) == 1 && shown ? steady + 1 : 0;
                if (steady >= 30) engine.Quit();
                else engine.MainThread.Post(Watch, null);
            }
            engine.MainThread.Post(Watch, null);
            clicker.Start();
            Assert.Equal(0, host.Run(engine));
            // After Join the thread's write to clickFailure is visible here. It is asserted before
            // the coins, so a broken mouse tool is not reported as a wrong balance.
            clicker.Join();
            Assert.Null(clickFailure);

            // The HUD stood at 0 before the clicks, so the 200 coins come from the claim; wallet,
            // counter and text must agree.
            Assert.Equal(200, CoinManager.Instance!.Coins);
            Assert.Equal(200, GlobalHUD.Instance!.DisplayCoinNum);
            Assert.Equal("200", GlobalHUD.Instance.coinText!.Text);
            Assert.True(window.adSignBtn!.Owner.ActiveSelf);
        }
        finally { engine.Shutdown(); }
    }

    private static string XDo(params string[] args) => XDoTool.Run(null, TimeSpan.FromSeconds(30), args);
}
