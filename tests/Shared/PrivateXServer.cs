using System.Diagnostics;
using System.Globalization;

namespace Penvale.Tests.Shared;

/// <summary>
/// An Xvfb server of the test's own, on the first free display number of the range (90 to 199, or the range
/// "FIRST-LAST" given in PENVALE_TEST_DISPLAYS, for machines where several test runs share the numbers).
/// </summary>
internal sealed class PrivateXServer : IDisposable
{
    private Process? server;

    public string Display { get; }

    public static bool Available => BuiltProgram.FindOnPath("Xvfb") is not null;

    public PrivateXServer(int width, int height)
    {
        var (first, last) = Range();
        for (int n = first; n <= last; n++)
        {
            if (Stale(n)) { TryDelete($"/tmp/.X{n}-lock"); TryDelete($"/tmp/.X11-unix/X{n}"); }
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine(); p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                server = p;
                Display = $":{n}";
                Thread.Sleep(200);
                return;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException($"Could not start Xvfb on any display from :{first} to :{last}.");
    }

    private static (int first, int last) Range()
    {
        var text = Environment.GetEnvironmentVariable("PENVALE_TEST_DISPLAYS");
        var parts = text?.Split('-');
        if (parts is { Length: 2 } && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int b) && a <= b)
            return (a, b);
        return (90, 199);
    }

    /// <summary>A display whose lock names a server that is gone: a killed server leaves its lock and socket behind.</summary>
    private static bool Stale(int n)
    {
        try
        {
            var text = File.Exists($"/tmp/.X{n}-lock") ? File.ReadAllText($"/tmp/.X{n}-lock").Trim() : "";
            if (!int.TryParse(text, out int pid)) return false;
            try { using var p = Process.GetProcessById(pid); return p.HasExited; }
            catch (ArgumentException) { return true; }
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        if (server is null) return;
        if (!server.HasExited) { try { server.Kill(); } catch (InvalidOperationException) { } server.WaitForExit(10_000); }
        server.Dispose();
        server = null;
        // A killed server cannot remove its lock and socket: without this every run used up a display number.
        var n = Display.TrimStart(':');
        TryDelete($"/tmp/.X{n}-lock");
        TryDelete($"/tmp/.X11-unix/X{n}");
    }
}
