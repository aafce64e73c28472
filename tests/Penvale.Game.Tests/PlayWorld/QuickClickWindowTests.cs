using System.Globalization;
using System.Numerics;
using Penvale.Engine.UI;
using Session;

namespace Penvale.Game.Tests.PlayWorld;

/// <summary>
/// In the real window a click whose press and release reach the program together (xdotool's "click": no pause
/// between them, so both land between two frames) still presses the start button.
/// </summary>
public sealed class QuickClickWindowTests
{
    private const string Level = "Prefabs/Levels/Samples/A01_Gap";

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    [WindowFact]
    public void A_quick_click_on_start_runs_the_car_to_its_goal()
    {
        List<Vector2> stroke;
        Vector2 start;
        using (var w = new PlayWorldHost(Level, WindowRun.Width, WindowRun.Height))
        {
            w.Frames(2);
            stroke = PlayWorldHost.Resample(LevelManager.Instance!.HintStrokes().Single(), 0.3f).Select(w.ToScreen).ToList();
            Canvas.ForceUpdateCanvases();
            start = w.StartButtons.Single().Owner.GetComponent<RectBox>()!.ScreenRect.Center;
        }
        using var run = new WindowRun();
        run.Start("--level", "A01_Gap", "--exit-on-complete", "--frames", "6000");
        Assert.True(run.WaitForLog("Level open:", TimeSpan.FromSeconds(90)), "the level did not open:\n" + run.Log);
        var window = run.XDo(TimeSpan.FromSeconds(60), "search", "--sync", "--name", "^Penvale$")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        Thread.Sleep(1000);

        // The bridge is drawn slowly (a frame per event); the start button gets one quick click.
        var chain = new List<string>();
        void Move(Vector2 p) => chain.AddRange(["mousemove", "--window", window, Px(p.X), Px(p.Y), "sleep", "0.06"]);
        Move(stroke[0]);
        chain.AddRange(["mousedown", "1", "sleep", "0.06"]);
        foreach (var p in stroke.Skip(1)) Move(p);
        chain.AddRange(["sleep", "0.3", "mouseup", "1", "sleep", "0.3"]);
        Move(start);
        chain.AddRange(["click", "1"]);
        run.XDo(TimeSpan.FromSeconds(60), chain.ToArray());

        var code = run.WaitForExit(TimeSpan.FromSeconds(120));
        Assert.True(code is not null, "the program did not exit in time:\n" + run.Log);
        Assert.True(code == 0, $"exit code {code}: the quick click did not start the car:\n{run.Log}");
        Assert.Contains("[LevelManager] level complete: TransportLevel_A01_Gap", run.Log);
    }
}
