/*
 * Plays two paid tools in the real game window with a simulated mouse and reads the result from
 * the game's log. Find first runs the same game headless at the window's size and collects the
 * pixel positions to press. The test then seeds the save data, starts the window and feeds those
 * positions to xdotool. Both runs use the same Seed, because a different unlock state could show
 * other controls than the ones measured.
 */
using System.Globalization;
using System.Numerics;
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.PlayWorld;
using Penvale.Game.Tests.Session;
using TessorGames.Storage;
using Tools;

namespace Penvale.Game.Tests.Tools;

/// <summary>
/// The tools in the real window, driven by xdotool: enter the first level from the main menu, draw a stroke,
/// open the shelf, rub the stroke out with the eraser and confirm, let the automatic pen draw the hint and
/// confirm, and see the coins drop in the HUD. Screenshots of each step are written next to the test binary.
/// </summary>
public sealed class ToolWindowTests
{
    /// <summary>
    /// Enough for both tools: 150 each leaves 700.
    /// </summary>
    private const int Coins = 1000;

    /// <summary>
    /// Writes the tutorial records of the two tools, which count as unlocked through them, and the
    /// balance. Save has to come last so that the game finds the values when it boots.
    /// </summary>
    private static void Seed(KeyValueDataManagerBase store)
    {
        store.SetFloat("TutorialRecord_" + (int)ToolId.Eraser, 60f);
        store.SetFloat("TutorialRecord_" + (int)ToolId.AutoPen, 60f);
        store.SetInt(CoinManager.KEY, Coins);
        store.Save();
    }

    private sealed record Targets(Vector2 MenuStart, List<Vector2> Stroke, List<Vector2> Rub, Vector2 Handle, Vector2 Eraser, Vector2 AutoPen, Vector2 Confirm);

    /// <summary>
    /// The rectangle is only right after a layout pass, so callers update the canvases first.
    /// </summary>
    private static Vector2 Centre(Button b) => b.Owner.GetComponent<RectBox>()!.ScreenRect.Center;

    /// <summary>Where to press, read from the same game run headless at the window's size.</summary>
    private static Targets Find()
    {
        using var h = new SessionHost(WindowRun.Width, WindowRun.Height, beforeBoot: Seed);
        Canvas.ForceUpdateCanvases();
        var menuStart = Centre(h.ButtonNamed("StartButton"));
        h.Click(h.ButtonNamed("StartButton"));
        h.Frames(5);
        if (h.Level is null) throw new InvalidOperationException("the first level did not open headless");
        // The stroke runs level at y = 1 from x = -4 to 4, and the rub goes down x = 0 from y = 2
        // to 0, so they cross at (0, 1).
        var stroke = PlayWorldHost.Resample(new[] { new Vector2(-4, 1), new Vector2(4, 1) }, 0.4f).Select(h.ToScreen).ToList();
        var rub = PlayWorldHost.Resample(new[] { new Vector2(0, 2), new Vector2(0, 0) }, 0.25f).Select(h.ToScreen).ToList();
        var shelf = SceneObject.FindObjectOfType<ToolShelfSlider>()!;
        Canvas.ForceUpdateCanvases();
        // Measured before Show, so this is where the handle lies while the shelf is hidden; the
        // tool buttons are measured with it out.
        var handle = Centre(shelf.handleButton!);
        shelf.Show(true);
        Canvas.ForceUpdateCanvases();
        var buttons = SceneObject.FindObjectsOfType<ToolBuyAndUseButton>();
        var eraser = Centre(buttons.Single(b => b.tool == ToolBuyAndUseButton.ToolKind.Eraser).GetComponent<Button>()!);
        var autoPen = Centre(buttons.Single(b => b.tool == ToolBuyAndUseButton.ToolKind.AutoPen).GetComponent<Button>()!);
        var bar = ToolSessionController.Instance!.confirmBar!;
        // No session runs here, so the bar is switched on by hand to give its confirm button a
        // place.
        bar.Owner.SetActive(true);
        Canvas.ForceUpdateCanvases();
        var confirm = Centre(bar.confirmBtn!);
        return new Targets(menuStart, stroke, rub, handle, eraser, autoPen, confirm);
    }

    /// <summary>
    /// xdotool is given whole pixels; 12.5 becomes 12, as halves go to the even number. The
    /// invariant culture keeps the digits plain on any machine.
    /// </summary>
    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    [WindowFact]
    public void The_eraser_and_the_automatic_pen_are_used_by_hand_and_the_coins_drop_in_the_hud()
    {
        var t = Find();
        using var run = new WindowRun();
        // The seeding engine is disposed before the game starts, so the two do not hold the same
        // data folder at once.
        using (var seed = new GameTestEngine(run.DataDir)) Seed(seed.Store);
        run.Start("--frames", "4000");
        Assert.True(run.WaitForLog("Game language:", TimeSpan.FromSeconds(90)), "the game did not start:\n" + run.Log);
        // Waits until a window with exactly this title exists; the output has one window id per
        // line and the first is used.
        var window = run.XDo(TimeSpan.FromSeconds(60), "search", "--sync", "--name", "^Penvale$")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        Thread.Sleep(1500);

        // Collects the steps into one xdotool call, so the pauses between them are part of the
        // chain and not of process starts.
        void Do(Action<List<string>> build)
        {
            var chain = new List<string>();
            build(chain);
            run.XDo(TimeSpan.FromSeconds(60), chain.ToArray());
        }
        // The short sleep after each move gives the game time to see the point; without it a drag
        // could collapse into a few jumps.
        void Move(List<string> c, Vector2 p) => c.AddRange(["mousemove", "--window", window, Px(p.X), Px(p.Y), "sleep", "0.06"]);
        void Click(List<string> c, Vector2 p) { Move(c, p); c.AddRange(["mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "0.4"]); }
        void Drag(List<string> c, List<Vector2> pts)
        {
            Move(c, pts[0]);
            c.AddRange(["mousedown", "1", "sleep", "0.06"]);
            foreach (var p in pts.Skip(1)) Move(c, p);
            c.AddRange(["sleep", "0.2", "mouseup", "1", "sleep", "0.3"]);
        }

        string dir = AppContext.BaseDirectory;
        Do(c => { Click(c, t.MenuStart); c.AddRange(["sleep", "2.5"]); });
        Assert.True(run.WaitForLog("Level start tracked", TimeSpan.FromSeconds(5)), "no level:\n" + run.Log);
        Do(c => { Drag(c, t.Stroke); Click(c, t.Handle); c.AddRange(["sleep", "0.6"]); });
        run.Screenshot(Path.Combine(dir, "tools-1-shelf-out.png"));

        // Rub half way and look while the finger is down (the eraser's cursor and the magnifier show), then finish.
        int half = t.Rub.Count / 2;
        // The chain ends with the button still down, so the screenshot catches the rub in
        // progress. Skip(1) leaves out the point where the press was made.
        Do(c => { Click(c, t.Eraser); Move(c, t.Rub[0]); c.AddRange(["mousedown", "1", "sleep", "0.06"]); foreach (var p in t.Rub.Take(half).Skip(1)) Move(c, p); });
        run.Screenshot(Path.Combine(dir, "tools-2a-rubbing.png"));
        // Carries on with the same press from the first point not yet visited, and only then lets
        // go.
        Do(c => { foreach (var p in t.Rub.Skip(half)) Move(c, p); c.AddRange(["sleep", "0.2", "mouseup", "1", "sleep", "0.3"]); });
        run.Screenshot(Path.Combine(dir, "tools-2-erasing.png"));
        Do(c => { Click(c, t.Confirm); c.AddRange(["sleep", "0.5"]); Click(c, t.Handle); c.AddRange(["sleep", "0.6"]); Click(c, t.AutoPen); c.AddRange(["sleep", "0.5"]); });
        run.Screenshot(Path.Combine(dir, "tools-3-auto-pen.png"));
        Do(c => { Click(c, t.Confirm); c.AddRange(["sleep", "0.5"]); Click(c, t.Handle); c.AddRange(["sleep", "2.5"]); });
        run.Screenshot(Path.Combine(dir, "tools-4-coins-dropped.png"));

        // Waits for the second charge, 150 + 150 = 300. The first charge is logged earlier, so it
        // can then be checked without waiting.
        Assert.True(run.WaitForLog("Gold spent: 150 on props, Total spent: 300", TimeSpan.FromSeconds(10)), "both tools were not charged:\n" + run.Log);
        Assert.Contains("Gold spent: 150 on props, Total spent: 150", run.Log);
    }
}
