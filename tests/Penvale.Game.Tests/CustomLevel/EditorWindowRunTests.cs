/*
 * Plays one long mouse run against the real program in its own window. Read first walks the same
 * screens in a headless session of the same size and notes where each button lies; the run then
 * clicks those places by name. Since the test cannot look inside the program, it follows it
 * through log lines and fixed pauses. Each step needs the screen the step before it left behind,
 * so their order cannot be changed freely.
 */
using Penvale.Engine.RaylibBackend;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CustomLevel;
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.PlayWorld;
using Penvale.Game.Tests.Session;
using PlayWorld;
using Services;
using Session;

namespace Penvale.Game.Tests.CustomLevel;

/// <summary>
/// A player's first level in the real program, by mouse with xdotool: from the title through the menus into
/// the editor, ground painted, the car and its goal dragged into place, saved, tested, solved with a drawn
/// bridge, back in the editor with the same level, seen in the list and deleted. Pictures of each step go to
/// custom-window/ beside the tests.
/// </summary>
public sealed class EditorWindowRunTests
{
    private const float Ortho = CustomLevelData.BaseCameraOrthographicSize;

    /// <summary>Where a world point of the editor and of the level lands in the window (both cameras sit at the origin at 8.4).</summary>
    private static Vector2 World(float x, float y) =>
        new(WindowRun.Width / 2f + x * WindowRun.Height / (2 * Ortho), WindowRun.Height / 2f - y * WindowRun.Height / (2 * Ortho));

    /// <summary>Where to press, read from the same screens built headless at the window's size.</summary>
    private static Dictionary<string, Vector2> Read()
    {
        var t = new Dictionary<string, Vector2>();
        using var w = new SessionHost(WindowRun.Width, WindowRun.Height);
        // Looks in whichever scene is up at the time of the call, so each read has to follow the
        // route that shows its button; "BackButton" is read once in a level and once in the level
        // select.
        Vector2 At(string name) => w.ButtonNamed(name).Box.ScreenRect.Center;
        t["start"] = At("StartButton");
        w.Route(l => l.LoadGameLevel(0));
        t["level-back"] = At("BackButton");
        w.Route(l => l.LoadModeSelect());
        w.Frames(30);
        t["signin-close"] = SceneObject.FindObjectOfType<SignInUI>()!.closeBtn!.Box.ScreenRect.Center;
        SceneObject.FindObjectOfType<SignInUI>()!.Close();
        t["custom"] = At("CustomLevelButton");
        w.Route(l => l.LoadLevelSelect());
        t["menu-back"] = At("BackButton");
        w.Route(l => l.LoadCustomLevelSelect());
        t["my-levels"] = At("MyLevelsButton");
        w.Click(w.ButtonNamed("MyLevelsButton"));
        t["create"] = At("CreateButton");
        t["delete"] = At("DeleteButton");
        t["confirm-delete"] = w.ButtonNamed("CreateButton").Box.ScreenRect.Center; // replaced below
        // This popup is shown only to learn where the confirm button lies. The run uses that place
        // twice, to start the test play and to confirm the deletion.
        PopupManager.Instance!.ShowPopup("?", "?", "OK", "", () => { }, null);
        w.Frames(20);
        t["popup-ok"] = At("ConfirmButton");
        PopupManager.Instance.HidePopup();

        // The editor borrows the session, so leaving this block does not end it.
        using (var e = new EditorHost(game: w))
        {
            foreach (var (mode, b) in e.Screen.toolButtons) t["tool-" + mode] = b.Box.ScreenRect.Center;
            t["save"] = e.Screen.saveButton!.Box.ScreenRect.Center;
            t["test"] = e.Screen.testButton!.Box.ScreenRect.Center;
            t["exit"] = e.Screen.exitButton!.Box.ScreenRect.Center;
            // Saving comes first so that the list opened further down has a row to measure; the
            // real run has one saved level too when it gets there.
            e.Editor.SaveLevel();
            e.Editor.PlayLevel();
            w.RunUntil(() => LevelManager.CurrentRuntime?.GetLevelRoot() is not null, 120);
            w.Frames(3);
            t["go"] = SceneObject.FindObjectsOfType<StartButton>().Single().button!.Box.ScreenRect.Center;
            var panel = w.Session.customNextLevelUI!;
            // Nothing is solved here, so the panel is switched on by hand just long enough to read
            // its button.
            panel.SetActive(true);
            t["panel-back"] = panel.GetComponent<NextLevelUI>()!.backButton!.Box.ScreenRect.Center;
            panel.SetActive(false);
            // Makes the list open on the player's own levels, where the saved one is.
            w.Store.SetString(PlayerMadeRoutes.ReturnToPanelKey, PlayerMadeRoutes.CustomPanel);
            w.Route(l => l.LoadCustomLevelSelect());
            var list = SceneObject.FindObjectOfType<CustomLevelSelect>()!;
            t["row"] = list.Rows[0].mainButton!.Box.ScreenRect.Center;
            // The tick boxes and the confirm button belong to delete mode, so it is switched on,
            // and a frame run, before they are measured.
            list.ToggleDeleteMode();
            w.Frames(1);
            t["row-tick"] = list.Rows[0].selectToggle!.Box.ScreenRect.Center;
            t["confirm-delete"] = list.confirmDeleteButton!.Box.ScreenRect.Center;
        }
        return t;
    }

    /// <summary>
    /// Whole pixels in plain digits whatever the machine's culture, as xdotool takes them: 412.6
    /// becomes "413".
    /// </summary>
    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    [WindowFact]
    public void A_new_player_builds_tests_solves_reopens_and_deletes_a_level_by_mouse()
    {
        var t = Read();
        using var run = new WindowRun();
        run.Start("--frames", "40000");
        string shots = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "custom-window")).FullName;
        var wait = TimeSpan.FromSeconds(60);
        string window = "";
        // Counts ordinal matches that do not overlap. The log is taken once into a local, so the
        // search is not disturbed by lines arriving meanwhile.
        int Count(string text) { int n = 0, i = 0; var log = run.Log; while ((i = log.IndexOf(text, i, StringComparison.Ordinal)) >= 0) { n++; i += text.Length; } return n; }
        // Polls every 50 ms for up to a minute. The number of times is counted from the start of
        // the log, not from the last wait, so a line already seen once must be awaited with 2. A
        // failure shows the last 4000 characters of the log.
        void WaitFor(string text, int times = 1)
        {
            var until = DateTime.UtcNow + wait;
            while (DateTime.UtcNow < until && Count(text) < times) Thread.Sleep(50);
            Assert.True(Count(text) >= times, $"waited for \"{text}\" ({times}):\n" + run.Log[Math.Max(0, run.Log.Length - 4000)..]);
        }
        // Waits for the line of the load and then for the line that the scene is showing, since a
        // click is of use only once the screen is up.
        void Scene(string name, int times = 1)
        {
            WaitFor("[SceneLoader] 场景已加载: " + name, times);
            WaitFor(DesktopHost.ShowingScene + name, times);
        }
        // Pictures are an extra: without ImageMagick's import on the path the step is skipped, and
        // one that takes over 15 seconds is not waited for further.
        void Shot(string name)
        {
            if (WindowRun.FindOnPath("import") is null) return;
            var psi = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-window", "root", Path.Combine(shots, name + ".png") }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = run.Display;
            using var p = Process.Start(psi)!;
            p.WaitForExit(15_000);
        }
        void ClickAt(Vector2 p, int settle = 300)
        {
            // The short sleeps keep the arrival, the press and the release apart, so that the
            // running game has frames in which to see each of them.
            run.XDo(TimeSpan.FromSeconds(30), "mousemove", "--window", window, Px(p.X), Px(p.Y), "sleep", "0.15", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
            Thread.Sleep(settle);
        }
        void Click(string target, int settle = 300) => ClickAt(t[target], settle);
        // The whole gesture goes to xdotool as a single command, so no process start falls between
        // two moves. Seven units at step 0.25 make 29 points: one press and 28 moves 0.04 s apart,
        // a little over a second.
        void Drag(IEnumerable<Vector2> points)
        {
            var list = points.ToList();
            var args = new List<string> { "mousemove", "--window", window, Px(list[0].X), Px(list[0].Y), "sleep", "0.15", "mousedown", "1", "sleep", "0.1" };
            foreach (var p in list.Skip(1)) args.AddRange(new[] { "mousemove", "--window", window, Px(p.X), Px(p.Y), "sleep", "0.04" });
            args.AddRange(new[] { "sleep", "0.1", "mouseup", "1" });
            run.XDo(TimeSpan.FromSeconds(60), args.ToArray());
            Thread.Sleep(300);
        }
        IEnumerable<Vector2> Line(float x0, float y0, float x1, float y1, float step = 0.25f) =>
            EditorHost.Line(new Vector2(x0, y0), new Vector2(x1, y1), step).Select(p => World(p.X, p.Y));

        Scene("MainMenu");
        // The window id is needed by every click and drag, so none can come before this line. The
        // search waits for a window named exactly Penvale and may print several ids, of which the
        // first is taken.
        window = run.XDo(wait, "search", "--sync", "--name", "^Penvale$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        Thread.Sleep(800);
        Click("start");
        WaitFor("[LevelManager] 关卡已加载: Level_0");
        Thread.Sleep(600);
        Click("level-back");
        Scene("LevelSelect");
        Thread.Sleep(500);
        Click("menu-back");
        Scene("ModeSelect");
        Thread.Sleep(1200);
        Click("signin-close", 600);
        Shot("01-hub");
        Click("custom");
        Scene("CustomLevelSelect");
        Thread.Sleep(500);
        Click("my-levels");
        Shot("02-my-levels-empty");
        Click("create");
        var building = Stopwatch.StartNew();
        Scene("CustomLevel");
        Thread.Sleep(800);
        Shot("03-editor-new");

        Click("tool-PlaceStaticBlock");
        // The two strips of ground leave a gap from x = 0 to x = 4, which the bridge has to span
        // later.
        Drag(Line(-7, -1.5f, 0, -1.5f));
        Drag(Line(4, -1.5f, 10, -1.5f));
        Click("tool-Select");
        // A new level puts the car at (-5, 0) and the goal at (8, 0), so the drags start there.
        // The select tool must be active, or they would paint ground.
        Drag(Line(-5, 0, -6, 0.5f, 0.2f));
        Drag(Line(8, 0, 9, 0, 0.2f));
        Shot("04-editor-built");
        Click("save");
        WaitFor("[CustomLevelEditor] 关卡已保存: 新关卡");
        // From the create button to a saved level: the pace of this run, with its pauses, stands for a player's.
        File.WriteAllText(Path.Combine(shots, "build-seconds.txt"), building.Elapsed.TotalSeconds.ToString("F1", CultureInfo.InvariantCulture));
        Thread.Sleep(400);
        Shot("05-saved");

        Click("test");
        Thread.Sleep(400);
        Click("popup-ok");
        Scene("PlayScene");
        Thread.Sleep(1200);
        Shot("06-test-play");
        // The bridge runs from -0.4 to 4.4, so it overlaps the ground by 0.4 at either end of the
        // gap, and at y = -0.95 it lies above the row painted at -1.5. It must be drawn before the
        // car starts.
        Drag(Line(-0.4f, -0.95f, 4.4f, -0.95f, 0.2f));
        Thread.Sleep(300);
        Click("go");
        WaitFor("[LevelManager] goal reached (1/1)");
        Thread.Sleep(1500);
        Shot("07-solved");
        // The level was started from the editor, so this button leads back there and not to the
        // list.
        Click("panel-back");
        Scene("CustomLevel", 2);
        Thread.Sleep(800);
        Shot("08-back-in-editor");
        Click("exit");
        Scene("CustomLevelSelect", 2);
        Thread.Sleep(800);
        Shot("09-in-the-list");
        Click("delete");
        Click("row-tick");
        Click("confirm-delete");
        Thread.Sleep(400);
        Click("popup-ok");
        WaitFor("[CustomLevelManager] 已删除关卡: ");
        Thread.Sleep(500);
        Shot("10-deleted");
        // Catches errors that were logged but did not stop the program.
        Assert.DoesNotContain("Exception", run.Log);
        // The wait above proves at least one deletion; after the pause this proves that there was
        // no second one.
        Assert.Equal(1, Count("[CustomLevelManager] 已删除关卡: "));
    }
}
