using System.Globalization;
using System.Text.Json;
using Penvale.Engine;
using Services;

namespace Ads;

/// <summary>
/// The platform services' settings: the ad network's registration (its media key a secret), the desktop
/// stand-ins' behaviour, the login's client id and token (secrets), the compliance answer and the account
/// service's address. Each is a member of the data folder's "settings.json" and an environment variable
/// (which wins); secrets are empty by default, live only here and never reach a log line.
/// </summary>
public sealed class PlatformSettings
{
    public int AdMediaId { get; init; }
    public string AdMediaKey { get; init; } = "";
    public int AdSlotId { get; init; }
    public string AdPlatformClientId { get; init; } = "";
    public bool AdDebugLog { get; init; }
    public DesktopAdMode AdMode { get; init; } = DesktopAdMode.Play;
    /// <summary>How long a stand-in video plays, in seconds of real time.</summary>
    public float AdSeconds { get; init; } = 5f;
    /// <summary>How long a stand-in video takes to load.</summary>
    public float AdLoadSeconds { get; init; } = 0.6f;
    public string LoginClientId { get; init; } = "";
    public string LoginClientToken { get; init; } = "";
    /// <summary>False makes the stand-in compliance check refuse every account.</summary>
    public bool CompliancePasses { get; init; } = true;
    /// <summary>The game server's login service, scheme, host and port (its account endpoint hangs below it); empty: none.</summary>
    public string AccountService { get; init; } = "";
    /// <summary>False keeps the login panel hidden at start (scripted runs and tests that are not about the login).</summary>
    public bool LoginPanelAtStart { get; init; } = true;
    /// <summary>The program that opens a page (it gets the address as its one argument).</summary>
    public string PageOpener { get; init; } = "xdg-open";

    public static PlatformSettings Defaults { get; } = new();

    /// <summary>Settings member and environment variable of each setting.</summary>
    public static readonly (string member, string variable)[] Names =
    {
        ("adMediaId", "PENVALE_AD_MEDIA_ID"), ("adMediaKey", "PENVALE_AD_MEDIA_KEY"), ("adSlotId", "PENVALE_AD_SLOT_ID"),
        ("adPlatformClientId", "PENVALE_AD_PLATFORM_CLIENT_ID"), ("adDebugLog", "PENVALE_AD_DEBUG_LOG"), ("adVideo", "PENVALE_AD_VIDEO"),
        ("adSeconds", "PENVALE_AD_SECONDS"), ("adLoadSeconds", "PENVALE_AD_LOAD_SECONDS"), ("loginClientId", "PENVALE_LOGIN_CLIENT_ID"),
        ("loginClientToken", "PENVALE_LOGIN_CLIENT_TOKEN"), ("compliance", "PENVALE_COMPLIANCE"), ("accountService", "PENVALE_ACCOUNT_SERVICE"),
        ("pageOpener", "PENVALE_PAGE_OPENER"), ("loginPanelAtStart", "PENVALE_LOGIN_AT_START"),
    };

    public static PlatformSettings Load(string dataFolder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var file = ReadFile(Path.Combine(dataFolder, EndpointSettings.FileName));
        foreach (var (member, variable) in Names)
        {
            if (file is { } root && root.TryGetProperty(member, out var v))
                values[member] = v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();
            if (environment(variable) is { Length: > 0 } fromEnv) values[member] = fromEnv;
        }
        string Text(string m, string d) => values.TryGetValue(m, out var v) ? v.Trim() : d;
        int Int(string m) => int.TryParse(Text(m, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : Warn(m, 0);
        float Seconds(string m, float d) => float.TryParse(Text(m, d.ToString(CultureInfo.InvariantCulture)), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f is >= 0 and <= 600 ? f : Warn(m, d);
        return new PlatformSettings
        {
            AdMediaId = Int("adMediaId"),
            AdMediaKey = Text("adMediaKey", ""),
            AdSlotId = Int("adSlotId"),
            AdPlatformClientId = Text("adPlatformClientId", ""),
            AdDebugLog = Text("adDebugLog", "false").Equals("true", StringComparison.OrdinalIgnoreCase),
            AdMode = Text("adVideo", "play").ToLowerInvariant() switch
            {
                "play" => DesktopAdMode.Play,
                "complete" => DesktopAdMode.Complete,
                "skip" => DesktopAdMode.Skip,
                "fail" => DesktopAdMode.FailLoad,
                "unverified" => DesktopAdMode.Unverified,
                _ => Warn("adVideo", DesktopAdMode.Play),
            },
            AdSeconds = Seconds("adSeconds", 5f),
            AdLoadSeconds = Seconds("adLoadSeconds", 0.6f),
            LoginClientId = Text("loginClientId", ""),
            LoginClientToken = Text("loginClientToken", ""),
            CompliancePasses = !Text("compliance", "pass").Equals("refuse", StringComparison.OrdinalIgnoreCase),
            AccountService = Text("accountService", ""),
            PageOpener = Text("pageOpener", "xdg-open"),
            LoginPanelAtStart = Text("loginPanelAtStart", "true").ToLowerInvariant() is not ("0" or "false" or "off"),
        };
    }

    // Only the setting's name is logged: a refused value may be a secret typed into the wrong member.
    private static T Warn<T>(string member, T fallback)
    {
        Log.Warning($"[PlatformSettings] \"{member}\" 的值无效，使用默认值。");
        return fallback;
    }

    private static JsonElement? ReadFile(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(RegularFile.ReadAllText(path, EndpointSettings.MaxFileBytes),
                new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Clone() : null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("[PlatformSettings] 无法读取 " + path + "，使用默认值。");
            return null;
        }
    }
}
