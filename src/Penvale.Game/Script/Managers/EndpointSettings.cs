using System.Text.Json;
using Penvale.Engine;

namespace Services;

/// <summary>
/// Every address outside the game that it talks to. Each one has a built-in default; the file
/// "settings.json" in the data folder may replace it, and an environment variable replaces both, so a
/// scripted run or a test points them at a local server. The game only reads the file, never writes it.
/// </summary>
public sealed class EndpointSettings
{
    public const string FileName = "settings.json";

    /// <summary>The file's member for the network clock's probe sites: an array of URLs, tried in order.</summary>
    public const string TimeProbesMember = "timeProbes";

    /// <summary>Probe sites of the network clock, separated by commas, semicolons or white space.</summary>
    public const string TimeProbesVariable = "PENVALE_TIME_PROBES";

    /// <summary>Root pages of large public sites that answer quickly and send a "DATE" header.</summary>
    public static IReadOnlyList<string> DefaultTimeProbes { get; } = new[]
    {
        "https://www.baidu.com",
        "https://www.qq.com",
        "https://www.taobao.com",
        "https://www.jd.com",
        "https://www.163.com",
        "https://www.bing.com",
        "https://www.microsoft.com",
        "https://www.apple.com",
    };

    /// <summary>The file's member and the variable of the cross-promotion manifest's address.</summary>
    public const string CrossPromotionMember = "crossPromotionManifest";
    public const string CrossPromotionVariable = "PENVALE_CROSS_PROMOTION";

    /// <summary>The file's member for the game server's base address: "scheme://host", no port or path.</summary>
    public const string GameServerMember = "gameServer";

    /// <summary>The game server's base address, as in the file.</summary>
    public const string GameServerVariable = "PENVALE_GAME_SERVER";

    /// <summary>The server a player starts on this machine (see the README); https is required for any other host.</summary>
    public const string DefaultGameServer = "http://127.0.0.1";

    public EndpointSettings(IReadOnlyList<string> timeProbes, string gameServer = DefaultGameServer)
    {
        TimeProbes = timeProbes;
        GameServer = gameServer;
    }

    /// <summary>Where the cross-promotion list comes from (https, or http to this machine); empty: no list.</summary>
    public string CrossPromotionManifest { get; init; } = "";

    public static EndpointSettings Defaults { get; } = new(DefaultTimeProbes);

    /// <summary>The game server's scheme and host, normalised (see <see cref="GameServerAddress"/>).</summary>
    public string GameServer { get; }

    /// <summary>The network clock's probe sites in order; empty means the clock never asks the network.</summary>
    public IReadOnlyList<string> TimeProbes { get; }

    /// <summary>
    /// The settings of a data folder: the defaults, then the file's values, then the environment's. A file
    /// or a variable that cannot be used is logged and the value from the step before stays.
    /// </summary>
    public static EndpointSettings Load(string dataFolder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        IReadOnlyList<string> probes = DefaultTimeProbes;
        var file = ReadFile(Path.Combine(dataFolder, FileName));
        if (file is not null && FileProbes(file.Value) is { } fromFile) probes = fromFile;
        if (VariableProbes(environment(TimeProbesVariable)) is { } fromVariable) probes = fromVariable;
        string manifest = "";
        if (file is { } f && f.TryGetProperty(CrossPromotionMember, out var m) && m.ValueKind == JsonValueKind.String) manifest = m.GetString()!.Trim();
        if (environment(CrossPromotionVariable) is { Length: > 0 } mv) manifest = mv.Trim();
        if (manifest.Length > 0 && !IsSecureOrLoopback(manifest))
        {
            Log.Warning("[EndpointSettings] \"" + CrossPromotionMember + "\" 应为 https 地址，已忽略: " + manifest);
            manifest = "";
        }
        var gameServer = DefaultGameServer;
        if (file is not null && FileGameServer(file.Value) is { } serverFromFile) gameServer = serverFromFile;
        if (ValidGameServer(environment(GameServerVariable), GameServerVariable) is { } serverFromVariable) gameServer = serverFromVariable;
        return new EndpointSettings(probes, gameServer) { CrossPromotionManifest = manifest };
    }

    /// <summary>An https address, or an http one to this machine (a test's server).</summary>
    public static bool IsSecureOrLoopback(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>The largest settings file read.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private static JsonElement? ReadFile(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            // Only a regular file, and a small one: a link to a device or a FIFO here must not stall the start.
            using var doc = JsonDocument.Parse(RegularFile.ReadAllText(path, MaxFileBytes),
                new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc.RootElement.Clone();
            Log.Warning("[EndpointSettings] " + path + " 不是 JSON 对象，使用默认地址。");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("[EndpointSettings] 无法读取 " + path + "，使用默认地址: " + ex.Message);
        }
        return null;
    }

    private static IReadOnlyList<string>? FileProbes(JsonElement root)
    {
        if (!root.TryGetProperty(TimeProbesMember, out var value)) return null;
        if (value.ValueKind != JsonValueKind.Array || value.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
        {
            Log.Warning("[EndpointSettings] " + FileName + " 的 \"" + TimeProbesMember + "\" 应为网址数组，使用默认地址。");
            return null;
        }
        var entries = value.EnumerateArray().Select(e => e.GetString()!).ToList();
        var urls = ValidUrls(entries, FileName);
        // An explicitly empty list switches network time off; a list of nothing usable is a mistake.
        return entries.Count > 0 && urls.Count == 0 ? null : urls;
    }

    private static string? FileGameServer(JsonElement root)
    {
        if (!root.TryGetProperty(GameServerMember, out var value)) return null;
        if (value.ValueKind != JsonValueKind.String)
        {
            Log.Warning("[EndpointSettings] " + FileName + " 的 \"" + GameServerMember + "\" 应为网址，使用默认地址。");
            return null;
        }
        return ValidGameServer(value.GetString(), FileName);
    }

    private static string? ValidGameServer(string? text, string source)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (GameServerAddress.TryNormalize(text, out var address, out var reason)) return address;
        Log.Warning("[EndpointSettings] " + source + " 中的游戏服务器地址无效（" + reason + "），已忽略: " + text.Trim());
        return null;
    }

    private static IReadOnlyList<string>? VariableProbes(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var entries = text.Split(new[] { ',', ';', ' ', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
        var urls = ValidUrls(entries, TimeProbesVariable);
        return urls.Count == 0 ? null : urls;
    }

    /// <summary>Keeps absolute http and https addresses; anything else is logged and left out.</summary>
    private static List<string> ValidUrls(IEnumerable<string> entries, string source)
    {
        var urls = new List<string>();
        foreach (var raw in entries)
        {
            var entry = raw.Trim();
            if (Uri.TryCreate(entry, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
                urls.Add(entry);
            else
                Log.Warning("[EndpointSettings] " + source + " 中的地址无效，已忽略: " + entry);
        }
        return urls;
    }
}
