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
        var said = new System.Text.StringBuilder();
        for (int n = first; n <= last; n++)
        {
            // A server of this range that was just stopped can hold its listening socket a moment longer (a
            // helper it started still has it open): the same number is tried again for a few seconds.
            var retryUntil = DateTime.UtcNow.AddSeconds(10);
            while (true)
            {
                if (Stale(n)) { TryDelete($"/tmp/.X{n}-lock"); TryDelete($"/tmp/.X11-unix/X{n}"); }
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) break;
                var (started, socketBusy) = TryStart(n, width, height, said);
                if (started is not null)
                {
                    server = started;
                    Display = $":{n}";
                    Thread.Sleep(200);
                    return;
                }
                if (!socketBusy || DateTime.UtcNow > retryUntil) break;
                Thread.Sleep(250);
            }
        }
        string why;
        lock (said) why = said.ToString();
        throw new InvalidOperationException($"Could not start Xvfb on any display from :{first} to :{last}. It said:\n{why}");
    }

    /// <summary>An Xvfb on display <paramref name="n"/>, or null and whether its socket was still taken.</summary>
    private static (Process? server, bool socketBusy) TryStart(int n, int width, int height, System.Text.StringBuilder said)
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = new Process { StartInfo = psi };
        var own = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (said) { said.AppendLine($":{n}: {e.Data}"); own.AppendLine(e.Data); }
        };
        p.Start();
        p.BeginErrorReadLine(); p.BeginOutputReadLine();
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
        if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return (p, false);
        if (!p.HasExited) p.Kill();
        p.WaitForExit(10_000);
        p.Dispose();
        lock (said) return (null, own.ToString().Contains("server already running", StringComparison.Ordinal));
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

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Stop(int pid, int signal);

    public void Dispose()
    {
        if (server is null) return;
        // Asked to stop, the server closes its sockets before it goes, so the next test can have the number at once.
        if (!server.HasExited && !(Stop(server.Id, 15) == 0 && server.WaitForExit(5_000)))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            server.WaitForExit(10_000);
        }
        server.Dispose();
        server = null;
        // A killed server cannot remove its lock and socket: without this every run used up a display number.
        var n = Display.TrimStart(':');
        TryDelete($"/tmp/.X{n}-lock");
        TryDelete($"/tmp/.X11-unix/X{n}");
    }
}
