/*
 * Plays the game in a real window through xdotool and judges each step by the program's log. Read
 * first builds the same screens in a headless SessionHost of the window's size and notes the
 * centre of each button. The tests then press those points through a Driver, which waits for log
 * lines and saves pictures. Tests that need a certain save write it with a second SessionHost on
 * the run's data folder, and that host must finish its writes before the program starts. The
 * expected counts run over the whole log, so they grow with each return to a scene.
 */
using Penvale.Engine.RaylibBackend;
using System.Globalization;
using System.Numerics;
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Game.Tests.PlayWorld;
using Penvale.Game.Tests.Session;
using Session;

namespace Penvale.Game.Tests.Menus;

/// <summary>
/// A new player's road through every menu in the real window, driven with xdotool on a fresh data folder: the
/// title, start (the first press enters level 1), back to the grid and the hub, the campaign button, the
/// tutorial grid, a portal level from the hub and its grid, then the settings panel and the survey. Each step
/// is saved as a picture under menu-window/ beside the tests when ImageMagick's "import" is installed.
/// </summary>
public sealed class MenuWindowRunTests
{
    /// <summary>
    /// Maps a target's name to a point in window pixels. Reading a name that Read never stored
    /// throws, so a new target must be added there before a test can press it.
    /// </summary>
    private sealed class Targets : Dictionary<string, Vector2> { }

    /// <summary>Where to press in a window of the run's size, read from the same screens built headless.</summary>
    private static Targets Read()
    {
        // The order below matters: a button can only be measured while its scene is loaded and its
        // panel is laid out, so each reading follows the route or press that brings the button up.
        // The host is disposed on return, before a test opens its own.
        var t = new Targets();
        using var w = new SessionHost(WindowRun.Width, WindowRun.Height);
        Vector2 At(string name) => w.ButtonNamed(name).Box.ScreenRect.Center;
        t["start"] = At("StartButton");
        t["settings"] = At("SettingsButton");
        t["feedback"] = At("FeedbackButton");
        // The settings panel starts inactive, hence the search that includes inactive objects.
        // Once shown it gets one frame, and its back button is then found by an ordinary search.
        SceneObject.FindObjectOfType<MusicSetting>(includeInactive: true)!.Show();
        w.Frames(1);
        t["settings-close"] = SceneObject.FindObjectOfType<MusicSetting>()!.back!.Box.ScreenRect.Center;
        w.Route(l => l.LoadGameLevel(0));
        t["level-back"] = At("BackButton");
        w.Route(l => l.LoadModeSelect());
        // The window pops open over 0.3 s: read its button once it stands at full size.
        w.Frames(30);
        t["signin-close"] = SceneObject.FindObjectOfType<SignInUI>()!.closeBtn!.Box.ScreenRect.Center;
        // The sign-in window would lie over the hub, and MoreButton is really pressed further
        // down, so it has to be closed first.
        SceneObject.FindObjectOfType<SignInUI>()!.Close();
        t["menu-back"] = At("BackButton");
        t["mainline"] = At("MainlineButton");
        t["portal"] = At("TransportButton");
        t["more"] = At("MoreButton");
        t["level-list"] = At("LevelListButton");
        // TutorialListButton belongs to the panel that MoreButton opens, so it is measured only
        // after this press.
        w.Click(w.ButtonNamed("MoreButton"));
        t["tutorial-list"] = At("TutorialListButton");
        w.Route(l => l.LoadLevelSelect());
        t["first-level"] = MenuTestKit.Grid.levels[0]!.GetComponent<Penvale.Engine.UI.RectBox>()!.ScreenRect.Center;
        StaminaPanel.Instance!.Open();
        w.Frames(2);
        // Searched among the panel's own children, inactive ones included, so that a BuyButton
        // elsewhere in the scene cannot be taken instead.
        t["panel-buy"] = StaminaPanel.Instance.Owner.GetComponentsInChildren<Penvale.Engine.UI.Button>(true).First(b => b.Owner.Name == "BuyButton").Box.ScreenRect.Center;
        // The dialog is shown only to measure its OK button: the text is a dummy and no purchase
        // is made.
        ConfirmPurchaseDialog.Instance!.Show("?", null);
        w.Frames(1);
        t["dialog-ok"] = ConfirmPurchaseDialog.Instance.okButton!.Box.ScreenRect.Center;
        return t;
    }

    /// <summary>
    /// Rounds to a whole pixel, since the mouse is moved in whole pixels: 412.6 becomes "413". The
    /// invariant culture keeps the digits plain on any machine.
    /// </summary>
    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Counts matches that do not overlap by moving on past each one: "aa" is found twice in
    /// "aaaa". The text must not be empty, because the search advances by its length.
    /// </summary>
    private static int Count(string log, string text)
    {
        int n = 0, i = 0;
        while ((i = log.IndexOf(text, i, StringComparison.Ordinal)) >= 0) { n++; i += text.Length; }
        return n;
    }

    [WindowFact]
    public void A_new_player_moves_through_every_menu_by_mouse()
    {
        var t = Read();
        using var run = new WindowRun();
        run.Start("--frames", "20000");
        var d = new Driver(run, t);
        void Shot(string name) => d.Shot(name);
        void Scene(string name, int times) => d.Scene(name, times);
        bool WaitFor(string text, int times) => d.WaitFor(text, times);
        void Click(string target) => d.Click(target);

        Scene("MainMenu", 1);
        d.FindWindow();
        Shot("01-title");
        // Waits longer than the 0.3 s the window takes to pop open, because its close button was
        // measured at full size. The gift is never claimed in this run, so each arrival at the hub
        // is followed by this call.
        void CloseSignIn()
        {
            Thread.Sleep(600);
            Click("signin-close");
        }

        Click("start");
        Assert.True(WaitFor("[LevelManager] 关卡已加载: Level_0", 1), "the first press did not enter level 1:\n" + run.Log);
        Thread.Sleep(600);
        Shot("02-first-level");
        Click("level-back");
        Scene("LevelSelect", 1);
        Thread.Sleep(600);
        Shot("03-level-grid");
        Click("menu-back");
        Scene("ModeSelect", 1);
        Thread.Sleep(700);
        Shot("04-hub-sign-in");
        CloseSignIn();
        Shot("05-hub");

        Click("mainline");
        // The start press has already logged one load of Level_0, so a count of 1 would be met at
        // once and prove nothing; the second load is the one this button caused.
        Assert.True(WaitFor("[LevelManager] 关卡已加载: Level_0", 2), "the campaign button did not enter the campaign:\n" + run.Log);
        Click("level-back");
        Scene("LevelSelect", 2);
        Click("menu-back");
        Scene("ModeSelect", 2);
        CloseSignIn();

        Click("more");
        Click("tutorial-list");
        Scene("TutorialSelect", 1);
        Thread.Sleep(600);
        Shot("06-tutorial-grid");
        Click("menu-back");
        Scene("ModeSelect", 3);
        CloseSignIn();

        Click("portal");
        // The text stops after the prefix, so any portal level will do. The colon before the name
        // keeps this load apart from the campaign's "Level_0" lines.
        Assert.True(WaitFor("[LevelManager] 关卡已加载: TransportLevel_", 1), "the portal button did not enter a portal level:\n" + run.Log);
        Thread.Sleep(600);
        Shot("07-portal-level");
        Click("level-back");
        Scene("LevelSelect", 3);
        Thread.Sleep(600);
        Shot("08-portal-grid");
        Click("menu-back");
        Scene("ModeSelect", 4);
        CloseSignIn();
        Click("menu-back");
        // The title was logged once when the program started, so coming back to it makes two.
        Scene("MainMenu", 2);

        Click("settings");
        Thread.Sleep(500);
        Shot("09-settings");
        Click("settings-close");
        Click("feedback");
        Thread.Sleep(700);
        Shot("10-survey");
        // The log is kept for the whole run, so this single check at the end covers the steps
        // before it too.
        Assert.DoesNotContain("Exception", run.Log);
    }

    /// <summary>
    /// Follows the purchase from the grid to its end: the level press opens the panel, the panel's
    /// buy button opens the dialog, and OK must lead on into the level that was first asked for.
    /// </summary>
    [WindowFact]
    public void Without_stamina_a_level_of_the_grid_opens_the_panel_and_a_purchase_there_goes_on_into_the_level()
    {
        var t = Read();
        using var run = new WindowRun();
        // A returning player who has claimed today's gift, with no stamina and the price of one point.
        using (var seed = new SessionHost(WindowRun.Width, WindowRun.Height, run.DataDir))
        {
            // With the gift claimed, the sign-in window does not cover the hub, which is why this
            // test has no step to close it.
            SignInManager.Instance!.SignIn();
            seed.Stamina.TryConsume(seed.Stamina.Current);
            // Emptying the wallet before adding the price leaves exactly one purchase's worth,
            // whatever a new player starts with.
            seed.Wallet.TrySpend(seed.Wallet.Coins);
            seed.Wallet.AddCoins(PurchaseConfirmOK.Price);
            // With this key set, the start button leads to the hub; on a fresh save, as in the
            // first test, it goes straight into level 1.
            seed.Store.SetInt(SceneLoader.HasClickedStartKey, 1);
            seed.Store.Save();
            seed.Frames(2);
            // The program reads the same folder from another process, so the writes must have
            // reached the disk before it is started.
            seed.Engine.Prefs.WaitForWrites();
        }
        run.Start("--frames", "20000");
        var d = new Driver(run, t);
        void Scene(string name) => d.Scene(name, 1);
        void Click(string target) => d.Click(target, 400);
        Scene("MainMenu");
        d.FindWindow();
        Click("start");
        Scene("ModeSelect");
        Thread.Sleep(600);
        Click("level-list");
        Scene("LevelSelect");
        Thread.Sleep(600);
        Click("first-level");
        Thread.Sleep(400);
        d.Shot("11-stamina-panel");
        // By now about 800 ms have passed since the press, so a level that loaded in spite of the
        // empty stamina would normally be in the log.
        Assert.DoesNotContain("[LevelManager] 关卡已加载", run.Log);
        Click("panel-buy");
        Thread.Sleep(400);
        d.Shot("12-purchase-dialog");
        Click("dialog-ok");
        Assert.True(d.WaitFor("[LevelManager] 关卡已加载: Level_0", 1), "the purchase did not go on into the level:\n" + run.Log);
        Assert.DoesNotContain("Exception", run.Log);
    }

    /// <summary>
    /// Checks that a key pressed and released within one frame is still noticed by the game.
    /// </summary>
    [WindowFact]
    public void A_quick_tap_of_escape_on_the_mode_hub_goes_back_to_the_title_screen()
    {
        var t = Read();
        using var run = new WindowRun();
        using (var seed = new SessionHost(WindowRun.Width, WindowRun.Height, run.DataDir))
        {
            SignInManager.Instance!.SignIn();
            seed.Store.SetInt(SceneLoader.HasClickedStartKey, 1);
            seed.Store.Save();
            seed.Frames(2);
            seed.Engine.Prefs.WaitForWrites();
        }
        run.Start("--frames", "20000");
        var d = new Driver(run, t);
        d.Scene("MainMenu", 1);
        d.FindWindow();
        d.Click("start", 400);
        d.Scene("ModeSelect", 1);
        Thread.Sleep(800);
        // Press and release with no pause between them: both arrive before the next frame.
        d.TapKey("Escape");
        // The wait is cut to three seconds because a miss is allowed here: the first tap may have
        // closed a window instead of leaving the hub. The count is 2 since the title was already
        // logged at start.
        if (!d.WaitFor("[SceneLoader] 场景已加载: MainMenu", 2, TimeSpan.FromSeconds(3)))
            d.TapKey("Escape"); // a window that popped open over the hub closes first
        d.Scene("MainMenu", 2);
    }

    /// <summary>Waits on the program's log, presses targets with xdotool and saves pictures under menu-window/.</summary>
    private sealed class Driver(WindowRun run, Targets targets)
    {
        private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
        private readonly string shots = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "menu-window")).FullName;
        /// <summary>
        /// Empty until FindWindow has run, so FindWindow must come before the first Click or
        /// TapKey.
        /// </summary>
        private string window = "";

        /// <summary>
        /// Polls every 50 ms until the text stands in the log at least the given number of times,
        /// counted from the program's start, and returns false when time runs out. The caller
        /// decides whether that is a failure.
        /// </summary>
        public bool WaitFor(string text, int times, TimeSpan? within = null)
        {
            var until = DateTime.UtcNow + (within ?? Wait);
            while (DateTime.UtcNow < until)
            {
                if (Count(run.Log, text) >= times) return true;
                Thread.Sleep(50);
            }
            return false;
        }

        /// <summary>
        /// Waits for two separate lines, first that the scene was loaded and then that it was
        /// shown, so a press that follows does not land on a screen still on its way.
        /// </summary>
        public void Scene(string name, int times)
        {
            Assert.True(WaitFor("[SceneLoader] 场景已加载: " + name, times), $"{name} did not open ({times}):\n" + run.Log);
            Assert.True(WaitFor(DesktopHost.ShowingScene + name, times), $"{name} was never shown ({times}):\n" + run.Log);
        }

        public void FindWindow()
        {
            // The search blocks until a window exists, and the anchored pattern accepts only the
            // exact title. It may print several ids, one to a line; the first is used.
            window = run.XDo(Wait, "search", "--sync", "--name", "^Penvale$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
            Thread.Sleep(800);
        }

        public void Click(string target, int settleMs = 250)
        {
            var p = targets[target];
            // The pointer rests for 0.15 s before the button goes down, and the button is held for
            // 0.1 s, so that the game has frames in which to see the hover, the press and the
            // release one after the other.
            run.XDo(TimeSpan.FromSeconds(30), "mousemove", "--window", window, Px(p.X), Px(p.Y), "sleep", "0.15", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
            Thread.Sleep(settleMs);
        }

        public void TapKey(string key)
        {
            // The key command names no window and so goes to whichever has the focus; the game
            // must be given it first.
            run.XDo(TimeSpan.FromSeconds(30), "windowfocus", "--sync", window);
            run.XDo(TimeSpan.FromSeconds(30), "key", "--delay", "0", key);
        }

        public void Shot(string name) => run.Screenshot(Path.Combine(shots, name + ".png"));
    }
}
