using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Penvale.Engine.UI;
using Penvale.Tests.Shared;
using Session;

namespace Penvale.Game.Tests.PlayWorld;

/// <summary>
/// Runs only where the real window can be driven: xdotool, and a display or Xvfb to make one.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.FindOnPath("xdotool") is null)
            Skip = "xdotool is not installed (apt-get install xdotool): the real window cannot be driven.";
        else if (!WindowRun.HasDisplay && WindowRun.FindOnPath("Xvfb") is null)
            Skip = "No display and no Xvfb (apt-get install xvfb): the real window cannot be opened.";
    }
}

/// <summary>The program in its own process on a display, its log collected, and xdotool against its window.</summary>
internal sealed class WindowRun : IDisposable
{
    public const int Width = 1280, Height = 720;
    private PrivateXServer? xvfb;
    private Process? program;
    private readonly StringBuilder log = new();
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "penvale-window-" + Guid.NewGuid().ToString("N"));

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? FindOnPath(string name) => BuiltProgram.FindOnPath(name);

    public string Display { get; private set; } = "";
    public string DataDir => dataDir;

    public string Log { get { lock (log) return log.ToString(); } }

    private static string ProgramPath => BuiltProgram.Path;

    // The pointer is shared by every window of a display, and other tests open windows named "Penvale"
    // at the same time: a private X server keeps this run's window and pointer to itself.
    public WindowRun()
    {
        if (PrivateXServer.Available) { xvfb = new PrivateXServer(Width, Height); Display = xvfb.Display; }
        else if (HasDisplay) Display = Environment.GetEnvironmentVariable("DISPLAY")!;
        else throw new InvalidOperationException("Neither Xvfb nor a display is available.");
    }

    public void Start(params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--data-dir", dataDir, "--size", $"{Width}x{Height}" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        program = new Process { StartInfo = psi };
        program.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.AppendLine(e.Data); };
        program.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.AppendLine(e.Data); };
        program.Start();
        program.BeginOutputReadLine();
        program.BeginErrorReadLine();
    }

    /// <summary>Waits until the program's log holds the text; false when it exits or time runs out first.</summary>
    public bool WaitForLog(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (Log.Contains(text, StringComparison.Ordinal)) return true;
            if (program!.HasExited) { program.WaitForExit(); return Log.Contains(text, StringComparison.Ordinal); }
            Thread.Sleep(50);
        }
        return false;
    }

    public int? WaitForExit(TimeSpan timeout)
    {
        if (!program!.WaitForExit((int)timeout.TotalMilliseconds)) return null;
        program.WaitForExit(); // drains the output readers
        return program.ExitCode;
    }

    /// <summary>Runs xdotool with the arguments; returns its standard output. Fails on a non-zero exit or a timeout.</summary>
    public string XDo(TimeSpan timeout, params string[] args) => XDoTool.Run(Display, timeout, args, () => "Program log:\n" + Log);

    /// <summary>Saves a picture of the window's screen (where ImageMagick is installed); whether it did.</summary>
    public bool Screenshot(string file) => XDoTool.Screenshot(Display, file);

    public void Dispose()
    {
        if (program is not null)
        {
            if (!program.HasExited) { try { program.Kill(true); } catch (InvalidOperationException) { } program.WaitForExit(10_000); }
            program.Dispose();
        }
        xvfb?.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public sealed class WindowRunTests
{
    private const string Level = "Prefabs/Levels/Samples/A01_Gap";

    /// <summary>
    /// Where to drag and click in a window of the test's size: the hint stroke across the gap and the start
    /// button's centre, both read from the same play scene run headless.
    /// </summary>
    private static (List<Vector2> stroke, Vector2 start) Targets()
    {
        using var w = new PlayWorldHost(Level, WindowRun.Width, WindowRun.Height);
        w.Frames(2);
        var hint = LevelManager.Instance!.HintStrokes().Single();
        var stroke = PlayWorldHost.Resample(hint, 0.3f).Select(w.ToScreen).ToList();
        Canvas.ForceUpdateCanvases();
        var start = w.StartButtons.Single().Owner.GetComponent<RectBox>()!.ScreenRect.Center;
        return (stroke, start);
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    [WindowFact]
    public void A_stroke_drawn_with_the_real_mouse_across_the_gap_brings_the_car_to_its_goal()
    {
        var (stroke, start) = Targets();
        using var run = new WindowRun();
        run.Start("--level", "A01_Gap", "--exit-on-complete", "--frames", "6000");
        Assert.True(run.WaitForLog("Level open:", TimeSpan.FromSeconds(90)), "the level did not open:\n" + run.Log);
        var window = run.XDo(TimeSpan.FromSeconds(60), "search", "--sync", "--name", "^Penvale$")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        Thread.Sleep(1000); // frames are running

        // One xdotool chain: press, move along the stroke, rest, release; then click start. 60 ms between
        // events leaves every event at least one frame of its own.
        var chain = new List<string>();
        void Move(Vector2 p) => chain.AddRange(["mousemove", "--window", window, Px(p.X), Px(p.Y), "sleep", "0.06"]);
        Move(stroke[0]);
        chain.AddRange(["mousedown", "1", "sleep", "0.06"]);
        foreach (var p in stroke.Skip(1)) Move(p);
        chain.AddRange(["sleep", "0.3", "mouseup", "1", "sleep", "0.3"]);
        Move(start);
        chain.AddRange(["mousedown", "1", "sleep", "0.1", "mouseup", "1"]);
        run.XDo(TimeSpan.FromSeconds(60), chain.ToArray());

        var code = run.WaitForExit(TimeSpan.FromSeconds(120));
        Assert.True(code is not null, "the program did not exit in time:\n" + run.Log);
        Assert.True(code == 0, $"exit code {code}, the level was not completed:\n{run.Log}");
        Assert.Contains("[LevelManager] goal reached (1/1)", run.Log);
        Assert.Contains("[LevelManager] level complete: TransportLevel_A01_Gap", run.Log);
    }

    [WindowFact]
    public void A_scripted_run_whose_level_fails_exits_with_code_three_instead_of_waiting_on_the_fail_panel()
    {
        var (_, start) = Targets();
        using var run = new WindowRun();
        run.Start("--level", "A01_Gap", "--exit-on-complete", "--frames", "6000");
        Assert.True(run.WaitForLog("Level open:", TimeSpan.FromSeconds(90)), "the level did not open:\n" + run.Log);
        var window = run.XDo(TimeSpan.FromSeconds(60), "search", "--sync", "--name", "^Penvale$")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        Thread.Sleep(1000);
        // Nothing drawn: the car drives into the gap and leaves the view.
        run.XDo(TimeSpan.FromSeconds(60), "mousemove", "--window", window, Px(start.X), Px(start.Y), "sleep", "0.1",
            "mousedown", "1", "sleep", "0.1", "mouseup", "1");

        // Well before the 6000 frames run out: the fail ends the run.
        var code = run.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code is not null, "the program did not exit after the level failed:\n" + run.Log);
        Assert.True(code == 3, $"exit code {code}:\n{run.Log}");
        Assert.Contains("The level failed.", run.Log);
    }
}
