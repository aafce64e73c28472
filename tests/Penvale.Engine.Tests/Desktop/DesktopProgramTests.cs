/*
 * Starts the built program as a child process and judges it from outside: by its exit code, its
 * stderr and the PNG it saves. ProgramRunner builds the command line and environment; its Run
 * method adds draining the output and a time limit on top of Start. Tests that need a window carry
 * the DisplayFact attribute, which skips them where no display can be had, while the refusal tests
 * take the display away on purpose. Tests that keep state pass a temporary data folder and delete
 * it at the end.
 */
using System.Diagnostics;
using Penvale.Tests.Shared;

namespace Penvale.Engine.Tests.Desktop;

/// <summary>Runs only where a window can be opened: a display, or xvfb-run to make one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // Either one is enough: with xvfb-run alone, Start wraps the program in a virtual screen.
        // Leaving Skip null lets the test run.
        if (!ProgramRunner.HasDisplay && ProgramRunner.XvfbRun is null)
            Skip = "No display: neither DISPLAY/WAYLAND_DISPLAY nor xvfb-run is available (scripts/test.sh provides one).";
    }
}

internal static class ProgramRunner
{
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    private static string? FindOnPath(string name) => BuiltProgram.FindOnPath(name);

    public static string ProgramPath => BuiltProgram.Path;

    public static (int code, string stdout, string stderr) Run(IEnumerable<string> args, bool withDisplay, int timeoutMs = 120_000,
        Dictionary<string, string>? environment = null)
    {
        using var p = Start(args, withDisplay, environment);
        // Both pipes are read before the wait, because a child that fills an unread pipe blocks on
        // its write and would never exit.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        // The direct child may be xvfb-run with the program below it, so the whole process tree is
        // killed.
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException("The program did not exit in time."); }
        return (p.ExitCode, so.Result, se.Result);
    }

    /// <summary>Starts the program with its output redirected; the caller reads it and waits.</summary>
    public static Process Start(IEnumerable<string> args, bool withDisplay, Dictionary<string, string>? environment = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // The host named by DOTNET_HOST_PATH is preferred; if it is unset or names no file, the
        // one on PATH is used.
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (withDisplay && !HasDisplay)
        {
            // Only reached without a display, so callers must have checked that xvfb-run exists,
            // as DisplayFact does. The option -a picks a free server number, and the screen
            // setting has to stay one argument because -s takes a single value.
            psi.FileName = XvfbRun!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = dotnet;
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Inherited variables go first and the caller's are applied after, so a test can pass
        // withDisplay false and still name a DISPLAY of its own.
        if (!withDisplay) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }
        foreach (var (k, v) in environment ?? new()) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }
}

public class DesktopProgramTests
{
    [DisplayFact]
    public void FramesAndScreenshotWriteAPictureOfTheWindow()
    {
        var dir = Directory.CreateTempSubdirectory("penvale-shot-");
        try
        {
            // Nothing here creates "sub", so the program has to make the folder itself.
            var shot = Path.Combine(dir.FullName, "sub", "out.png");
            var (code, _, err) = ProgramRunner.Run(
                ["--frames", "30", "--screenshot", shot, "--size", "800x450", "--data-dir", Path.Combine(dir.FullName, "data")], withDisplay: true);
            Assert.True(code == 0, $"exit {code}: {err}");
            var (w, h, px) = PngReader.Read(File.ReadAllBytes(shot));
            Assert.Equal((800, 450), (w, h));

            // Not blank: the paper is warm (red above blue) and its minor and major grid lines add two shades.
            var shades = new HashSet<int>();
            // Every 97th pixel is sampled, four bytes apiece, about 3,700 of the 360,000. As 800
            // is no multiple of 97, the samples shift columns from row to row and do not stay on
            // one grid line.
            for (int i = 0; i < px.Length; i += 4 * 97) shades.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            Assert.True(shades.Count >= 3, $"only {shades.Count} colours");
            int centre = ((h / 2 + 9) * w + w / 2 + 9) * 4; // inside a grid cell
            Assert.True(px[centre] > px[centre + 2] + 10, "background is not the warm paper");
        }
        finally { dir.Delete(true); }
    }

    [DisplayFact]
    public void StateWrittenInOneRunIsReadInTheNext()
    {
        var dir = Directory.CreateTempSubdirectory("penvale-restart-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var first = ProgramRunner.Run(["--frames", "10", "--lang", "en", "--data-dir", data], withDisplay: true);
            Assert.True(first.code == 0, $"exit {first.code}: {first.stderr}");
            Assert.Contains("Game language: en", first.stderr);

            // No --lang this time, so "en" can only come from what the first run stored.
            var second = ProgramRunner.Run(["--frames", "10", "--data-dir", data], withDisplay: true);
            Assert.True(second.code == 0, $"exit {second.code}: {second.stderr}");
            Assert.Contains("Game language: en", second.stderr);

            // A fresh folder starts in Chinese.
            var fresh = ProgramRunner.Run(["--frames", "10", "--data-dir", Path.Combine(dir.FullName, "other")], withDisplay: true);
            Assert.Contains("Game language: zh", fresh.stderr);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void WithoutADisplayItExitsWithCode2AndSaysWhy()
    {
        // Removing the variables makes this hold on a desktop machine too.
        var (code, _, err) = ProgramRunner.Run(["--frames", "1"], withDisplay: false);
        Assert.Equal(2, code);
        Assert.Contains("No display", err);
    }

    [Fact]
    public void ADisplayThatDoesNotOpenIsSaidOnStderrWithCode2()
    {
        // A display number no server has: the window library cannot reach it, which once crashed the process.
        int n = Enumerable.Range(0, 100).Select(i => 5999 - i)
            .First(i => !File.Exists($"/tmp/.X11-unix/X{i}") && !File.Exists($"/tmp/.X{i}-lock"));
        // WAYLAND_DISPLAY stays removed, leaving the dead X display as the only one on offer.
        var (code, _, err) = ProgramRunner.Run(["--frames", "1"], withDisplay: false, environment: new() { ["DISPLAY"] = $":{n}" });
        Assert.True(code == 2, $"exit {code}: {err}");
        Assert.Contains($"The display ':{n}' could not be opened", err);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--size", "12")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--lang", "fr")]
    public void BadOptionsPrintUsageAndExit2(params string[] args)
    {
        // A missing display also exits with 2, so the usage text is what shows that the options
        // were refused before a window was tried.
        var (code, _, err) = ProgramRunner.Run(args, withDisplay: false);
        Assert.Equal(2, code);
        Assert.Contains("Usage: Penvale", err);
    }
}
