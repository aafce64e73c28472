using System.Diagnostics;
using Penvale.Engine;

namespace Ads;

/// <summary>
/// Opens a page with the desktop's own opener (xdg-open by default), started without a shell with the
/// address as its one argument, and only for a link that <see cref="SafeLink"/> lets through. With no
/// opener, or when it fails, the callback gets a code other than 0.
/// </summary>
public sealed class DesktopPageOpener(string program) : IPageOpener
{
    public const int Refused = 1, NoOpener = 2, OpenerFailed = 3;
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(15);

    public async void Open(string url, Action<int, string> callback)
    {
        if (!SafeLink.IsSafePage(url)) { callback(Refused, "refused link"); return; }
        var path = Locate(program);
        if (path is null) { callback(NoOpener, "no page opener"); return; }
        int code;
        string message = "";
        try
        {
            var info = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardOutput = false, RedirectStandardError = false };
            info.ArgumentList.Add(url);
            using var process = Process.Start(info);
            if (process is null) { callback(OpenerFailed, "opener did not start"); return; }
            using var limit = new CancellationTokenSource(WaitLimit);
            await process.WaitForExitAsync(limit.Token);
            code = process.ExitCode == 0 ? 0 : OpenerFailed;
            if (code != 0) message = "opener exit " + process.ExitCode;
        }
        catch (Exception ex)
        {
            code = OpenerFailed;
            message = ex.GetType().Name;
        }
        callback(code, message);
    }

    /// <summary>An absolute path as it is, or a bare name found on PATH; null when there is none.</summary>
    public static string? Locate(string program)
    {
        if (string.IsNullOrWhiteSpace(program)) return null;
        if (Path.IsPathRooted(program)) return File.Exists(program) ? program : null;
        if (program.Contains('/')) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
