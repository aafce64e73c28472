using System.Diagnostics;

namespace Penvale.Tests.Shared;

/// <summary>xdotool against a window test's display, and a picture of that display's screen.</summary>
internal static class XDoTool
{
    /// <summary>
    /// Runs xdotool with the arguments on <paramref name="display"/> (null: this process's display) and returns
    /// its standard output. Fails on a non-zero exit or a timeout, adding <paramref name="context"/> (say, the
    /// program's log) to the message.
    /// </summary>
    public static string Run(string? display, TimeSpan timeout, IEnumerable<string> args, Func<string>? context = null)
    {
        var list = args.ToList();
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in list) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        string what = "xdotool " + string.Join(' ', list);
        if (!p.WaitForExit((int)timeout.TotalMilliseconds))
        {
            p.Kill(true);
            throw new TimeoutException($"{what} did not finish in {timeout.TotalSeconds:0} s.{More(context)}");
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{what} failed ({p.ExitCode}): {se.Result}{More(context)}");
        return so.Result;
    }

    private static string More(Func<string>? context) => context is null ? "" : "\n" + context();

    /// <summary>Saves the whole screen of <paramref name="display"/> to <paramref name="file"/>, where ImageMagick is installed; whether it did.</summary>
    public static bool Screenshot(string display, string file)
    {
        if (BuiltProgram.FindOnPath("import") is null) return false;
        var psi = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-window", "root", file }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        return p.WaitForExit(20_000) && p.ExitCode == 0 && File.Exists(file);
    }
}
