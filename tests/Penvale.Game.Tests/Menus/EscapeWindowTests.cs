using System.Collections.Concurrent;
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.Tests.Services;
using Penvale.Engine.UI;
using Penvale.Tests.Shared;
using Services;
using Session;
using Penvale.Game.Tests.Session;

namespace Penvale.Game.Tests.Menus;

/// <summary>
/// Escape in the real window, tapped with xdotool (press and release with no pause, so both can fall between two
/// frames): the title's question to quit and its closing, the grid back to the hub, the hub back to the title,
/// a level's step back, and the win panel back to the grid, once tapped and once held. Each step waits for its
/// screen, checks its picture, then taps (or holds) the key.
/// </summary>
public sealed class EscapeWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-escape-window-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>A screen to wait for (after <paramref name="Go"/> took the game there), its picture's check, and whether Escape is tapped then.</summary>
    private sealed record Step(string Name, Func<bool> Ready, Action<ScreenPicture> Check, bool Tap = true, Action? Go = null, bool Hold = false);

    /// <summary>Saves the frame being drawn when asked: it draws last, over every canvas.</summary>
    private sealed class ShotTaker : IScreenOverlay
    {
        public string? Pending, Saved;
        public int SortingOrder => int.MaxValue;
        public bool OverlayVisible => Pending is not null;
        public void DrawScreen(IRenderer renderer)
        {
            if (Pending is null) return;
            DesktopHost.SaveScreenshot(Pending);
            (Saved, Pending) = (Pending, null);
        }
    }

    [Fact]
    public void Tapping_escape_steps_back_through_the_screens() => WindowProcess.Run(GetType(), nameof(TapThroughScreens));

    private static string Scene => Engine.Engine.Current.Scenes.ActiveScene.Name;
    private static bool NothingOpen => ModalStack.Current.Top is null;
    private static bool PopupShown => PopupManager.Instance!.popupPanel!.ActiveInHierarchy;
    private static void Shows(ScreenPicture p, string text) => p.AssertTextShows(ScreenPicture.VisibleText(text));
    private static void CloseSignIn() { foreach (var s in SceneObject.FindObjectsOfType<SignInUI>()) s.Close(); }

    /// <summary>The scene is up with no window over it (the daily gift, which pops up by itself, is closed).</summary>
    private static bool Calm(string scene)
    {
        if (Scene != scene) return false;
        CloseSignIn();
        return NothingOpen;
    }

    private void TapThroughScreens()
    {
        var steps = new List<Step>
        {
            new("title", () => Calm("MainMenu"), p => Shows(p, MenuTexts.Get("开始游戏"))),
            new("question to quit", () => PopupShown, p => p.AssertShowsInFrame(ScreenPicture.VisibleText(MenuTexts.Get("要退出游戏吗？")))),
            new("question closed", () => !PopupShown && Calm("MainMenu"), p => Shows(p, MenuTexts.Get("开始游戏")), Tap: false),
            new("grid", () => Calm("LevelSelect"), p => Shows(p, MenuTexts.Get("主线关卡")),
                Go: () => SceneLoader.Instance.LoadLevelSelect()),
            new("hub", () => Calm("ModeSelect"), p => Shows(p, MenuTexts.Get("关卡列表"))),
            new("title again", () => Calm("MainMenu"), p => Shows(p, MenuTexts.Get("开始游戏")), Tap: false),
            new("level", () => Calm("PlayScene") && LevelManager.Instance?.currentLevel is not null,
                p => Shows(p, SessionTexts.Get("墨水")), Go: () => SceneLoader.Instance.LoadGameLevel(0)),
            // The level's settings panel where the level has one, else its back button's grid.
            new("level's step back", () => SceneObject.FindObjectOfType<MusicSetting>() is { IsOpen: true } || Scene == "LevelSelect",
                p => Shows(p, SceneObject.FindObjectOfType<MusicSetting>() is { IsOpen: true } ? MenuTexts.Get("设置") : MenuTexts.Get("主线关卡")), Tap: false),
        };
        // The win panel, reached as a car at its flag reaches it, goes back to the grid: the key tapped, then held.
        foreach (bool hold in new[] { false, true })
        {
            string how = hold ? "held" : "tapped";
            steps.Add(new("level to win " + how, () => Calm("PlayScene") && LevelManager.Instance?.currentLevel is not null,
                p => Shows(p, SessionTexts.Get("墨水")), Tap: false, Go: () => SceneLoader.Instance.LoadGameLevel(0)));
            steps.Add(new("win panel " + how, () => WinPanel is { InputEnabled: true, IsModalOpen: true },
                p => p.AssertShowsInFrame(ScreenPicture.VisibleText(SessionTexts.Get("下一关"))), Hold: hold, Go: Win));
            steps.Add(new("grid after the win " + how, () => Calm("LevelSelect"), p => Shows(p, MenuTexts.Get("主线关卡")), Tap: false));
        }
        Drive(steps);
    }

    private static NextLevelUI? WinPanel => LevelManager.Instance?.nextLevelUI?.GetComponent<NextLevelUI>();

    private static void Win()
    {
        foreach (var goal in LevelManager.Instance!.currentLevel!.GetComponentsInChildren<global::PlayWorld.FinalLine>()) goal.hasTriggered = true;
        LevelManager.Instance.CompleteCurrentLevel();
    }

    private void Drive(List<Step> steps)
    {
        using var host = new DesktopHost(new DesktopHostOptions { Width = Width, Height = Height, Frames = 60 * 150, Audio = false });
        var engine = WindowBoot.Start(host, dir, Width, Height);
        var shots = new ShotTaker();
        engine.Overlays.Register(shots);
        var taps = new BlockingCollection<bool>();
        int pending = 0;
        string? failure = null;
        var tapper = new Thread(() =>
        {
            try
            {
                var id = XDo("search", "--sync", "--name", "^Penvale$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
                foreach (var hold in taps.GetConsumingEnumerable())
                {
                    XDo("windowfocus", "--sync", id);
                    // Held: down for a good many frames before it comes up; tapped: both at once.
                    if (hold) { XDo("keydown", "Escape"); Thread.Sleep(400); XDo("keyup", "Escape"); }
                    else XDo("key", "--delay", "0", "Escape");
                    Thread.Sleep(300);
                    Interlocked.Decrement(ref pending);
                }
            }
            catch (Exception ex) { failure ??= "xdotool: " + ex.Message; }
        });
        int index = 0, settle = 0;
        bool went = false;
        void Tick(object? _)
        {
            try
            {
                if (failure is not null || index >= steps.Count) { engine.Quit(); return; }
                if (Volatile.Read(ref pending) > 0 || shots.Pending is not null) { engine.MainThread.Post(Tick, null); return; }
                var step = steps[index];
                if (!went) { went = true; step.Go?.Invoke(); }
                var name = $"escape-{index:00}-{step.Name.Replace(' ', '-').Replace('\'', '-')}.png";
                if (shots.Saved is { } saved && saved.EndsWith(name, StringComparison.Ordinal))
                {
                    shots.Saved = null;
                    step.Check(ScreenPicture.Load(saved));
                    if (step.Tap) { Interlocked.Increment(ref pending); taps.Add(step.Hold); }
                    index++;
                    went = false;
                }
                // A few frames of the state holding, so the picture shows the settled screen.
                else if (step.Ready()) { if (++settle >= 20) { settle = 0; shots.Pending = Path.Combine(AppContext.BaseDirectory, name); } }
                else settle = 0;
            }
            catch (Exception ex) { failure ??= $"step {index} ({steps[Math.Min(index, steps.Count - 1)].Name}): {ex}"; engine.Quit(); return; }
            engine.MainThread.Post(Tick, null);
        }
        try
        {
            engine.MainThread.Post(Tick, null);
            tapper.Start();
            Assert.Equal(0, host.Run(engine));
            taps.CompleteAdding();
            tapper.Join(30_000);
            Assert.True(failure is null, failure);
            Assert.True(index >= steps.Count, $"the run ended at step {index} ({(index < steps.Count ? steps[index].Name : "")}) in {Scene}");
        }
        finally { engine.Shutdown(); }
    }

    private static string XDo(params string[] args) => XDoTool.Run(null, TimeSpan.FromSeconds(30), args);
}
