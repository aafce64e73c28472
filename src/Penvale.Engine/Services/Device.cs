using System.Diagnostics;
using System.Reflection;

namespace Penvale.Engine;

/// <summary>Platform bits: vibration (none on desktop), quitting, the version string, opening web links.</summary>
public static class Device
{
    public static void Vibrate() { }

    public static void Quit() => Engine.Current.Quit();

    /// <summary>The program's informational version (without a source-control suffix), "0.0.0" when unknown.</summary>
    public static string AppVersion
    {
        get
        {
            var asm = Assembly.GetEntryAssembly() ?? typeof(Device).Assembly;
            var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                    ?? asm.GetName().Version?.ToString() ?? "0.0.0";
            int plus = v.IndexOf('+');
            return plus > 0 ? v[..plus] : v;
        }
    }

    /// <summary>Replaced in tests; starts the system browser by default.</summary>
    internal static Func<ProcessStartInfo, bool> Launcher { get; set; } = psi =>
    {
        using var p = Process.Start(psi);
        return p is not null;
    };

    /// <summary>Opens an https link in the system browser; anything else is refused with a log line.</summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsSafeWebLink(url))
        {
            Log.Warning($"Refused to open a link that is not a plain https address: '{Shorten(url)}'.");
            return false;
        }
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url!);
        try { return Launcher(psi); }
        catch (Exception ex)
        {
            Log.Warning($"Could not open the browser: {ex.Message}");
            return false;
        }
    }

    /// <summary>An absolute https URL with a host and no whitespace or control characters.</summary>
    public static bool IsSafeWebLink(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(u.Host);
    }

    private static string Shorten(string? s) => s is null ? "" : s.Length <= 80 ? s : s[..80] + "…";
}
