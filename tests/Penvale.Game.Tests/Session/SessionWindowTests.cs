using Penvale.Engine.RaylibBackend;
using System.Globalization;
using System.Numerics;
using Levels;
using Menus;
using Penvale.Game.Tests.PlayWorld;

namespace Penvale.Game.Tests.Session;

/// <summary>
/// The main road in the real window, driven with xdotool on a fresh data folder: start on the main menu, the
/// first level solved with a drawn stroke, its result panel paying coins into the HUD, next, and the second
/// level failed by driving off the edge. Each step is also saved as a picture when ImageMagick's "import" is
/// installed (under session-window/ beside the tests).
/// </summary>
public sealed class SessionWindowTests
{
    private sealed record Targets(Vector2 MenuStart, List<Vector2> Stroke, Vector2 LevelStart, Vector2 Next);

    /// <summary>Where to press in a window of the run's size, read from the same road played headless.</summary>
    private static Targets Read()
    {
        using var w = new SessionHost(WindowRun.Width, WindowRun.Height);
        var menuStart = w.ButtonNamed("StartButton").Box.ScreenRect.Center;
        w.Click(w.ButtonNamed("StartButton"));
        w.Frames(4);
        var stroke = LevelHint.Strokes(w.Level!).Select(s => PlayWorldHost.Resample(s, 0.3f).Select(w.ToScreen).ToList()).Single();
        var levelStart = w.ButtonNamed("StartButton").Box.ScreenRect.Center;
        Assert.True(w.SolveLevel());
        var panel = w.Session.nextLevelUI!.GetComponent<NextLevelUI>()!;
        Assert.True(w.RunUntil(() => panel.InputEnabled, 120));
        return new Targets(menuStart, stroke, levelStart, w.ButtonNamed("NEXT").Box.ScreenRect.Center);
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    [WindowFact]
    public void Start_solve_collect_next_and_fail_in_the_window()
    {
        var t = Read();
        using var run = new WindowRun();
        run.Start("--frames", "12000");
        var shots = Path.Combine(AppContext.BaseDirectory, "session-window");
        Directory.CreateDirectory(shots);
        void Shot(string name) => run.Screenshot(Path.Combine(shots, name + ".png"));
        var wait = TimeSpan.FromSeconds(90);

        Assert.True(run.WaitForLog("[SceneLoader] 场景已加载: MainMenu", wait), "the main menu did not open:\n" + run.Log);
        Assert.True(run.WaitForLog(DesktopHost.ShowingScene + "MainMenu", wait), "the main menu was never shown:\n" + run.Log);
        var window = run.XDo(TimeSpan.FromSeconds(60), "search", "--sync", "--name", "^Penvale$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        Thread.Sleep(800);
        Shot("1-main-menu");
        void Click(Vector2 p) => run.XDo(TimeSpan.FromSeconds(30), "mousemove", "--window", window, Px(p.X), Px(p.Y), "sleep", "0.1", "mousedown", "1", "sleep", "0.1", "mouseup", "1");

        Click(t.MenuStart);
        Assert.True(run.WaitForLog("[LevelManager] 关卡已加载: Level_0", wait), "start did not enter the first level:\n" + run.Log);
        Thread.Sleep(800);
        Shot("2-first-level");

        var chain = new List<string>();
        void Move(Vector2 p) => chain.AddRange(["mousemove", "--window", window, Px(p.X), Px(p.Y), "sleep", "0.06"]);
        Move(t.Stroke[0]);
        chain.AddRange(["mousedown", "1", "sleep", "0.06"]);
        foreach (var p in t.Stroke.Skip(1)) Move(p);
        chain.AddRange(["sleep", "0.3", "mouseup", "1", "sleep", "0.3"]);
        run.XDo(TimeSpan.FromSeconds(60), chain.ToArray());
        Shot("3-stroke-drawn");
        Click(t.LevelStart);
        Assert.True(run.WaitForLog("[LevelManager] level complete: Level_0", wait), "the stroke did not solve the level:\n" + run.Log);
        Assert.True(run.WaitForLog("[LevelManager] 发放金币 ", TimeSpan.FromSeconds(5)), "the first-clear coins were not paid:\n" + run.Log);
        // A fresh folder starts with no coins: the balance is the award, 20 for the clear and more for ink left.
        var paid = System.Text.RegularExpressions.Regex.Match(run.Log, @"发放金币 (\d+)，余额 (\d+)");
        Assert.Equal(paid.Groups[1].Value, paid.Groups[2].Value);
        Assert.InRange(int.Parse(paid.Groups[1].Value, CultureInfo.InvariantCulture), 21, 120);
        Assert.True(run.WaitForLog("[NextLevelUI] 按钮已可用", wait), "the result panel did not offer its buttons:\n" + run.Log);
        Thread.Sleep(300);
        Shot("4-result-panel-coins-flying");
        Thread.Sleep(1800);
        Shot("5-result-panel-coins-in-hud");

        Click(t.Next);
        Assert.True(run.WaitForLog("[LevelManager] 关卡已加载: Level_1", wait), "next did not load the second level:\n" + run.Log);
        Thread.Sleep(800);
        Shot("6-second-level");
        Click(t.LevelStart);
        Assert.True(run.WaitForLog("[LevelManager] 触发失败，显示失败界面", wait), "driving off the edge did not fail the level:\n" + run.Log);
        Thread.Sleep(600);
        Shot("7-fail-panel");
    }
}
