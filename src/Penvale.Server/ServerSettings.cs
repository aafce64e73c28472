using System.Net;
using Microsoft.Extensions.Configuration;
using ServerIntegration;

namespace Penvale.Server;

/// <summary>
/// Everything the server can be told. Read from the environment (PENVALE_SERVER_ + the name, e.g.
/// PENVALE_SERVER_HOST) and the command line (--Host 127.0.0.2); tests build one directly.
/// </summary>
public sealed class ServerSettings
{
    public const string EnvironmentPrefix = "PENVALE_SERVER_";

    /// <summary>The address the three services listen on.</summary>
    public string Host { get; set; } = "127.0.0.1";
    public int ApiPort { get; set; } = ServerRoutes.ApiPort;
    public int LoginPort { get; set; } = ServerRoutes.LoginPort;
    public int StageFilePort { get; set; } = ServerRoutes.StageFilePort;

    /// <summary>Where the SQLite file and the generated keys live.</summary>
    public string DataDir { get; set; } = DefaultDataDir();
    /// <summary>A PostgreSQL connection string; when set, the database is there instead of the SQLite file.</summary>
    public string? Postgres { get; set; }
    /// <summary>The SQLite file; default "penvale-server.db" in the data folder.</summary>
    public string? SqliteFile { get; set; }

    /// <summary>Base64 key (32 bytes or more) that signs access tokens; generated into the data folder when unset.</summary>
    public string? TokenKey { get; set; }
    /// <summary>Base64 key (32 bytes or more) from which player ids are derived; generated like the token key.</summary>
    public string? PlayerIdKey { get; set; }
    public int TokenLifetimeMinutes { get; set; } = 24 * 60;
    /// <summary>PBKDF2 rounds for new password hashes.</summary>
    public int PasswordIterations { get; set; } = 600_000;

    /// <summary>A PKCS#12 certificate: required when <see cref="Host"/> is not a loopback address.</summary>
    public string? CertificateFile { get; set; }
    public string? CertificatePassword { get; set; }

    /// <summary>Requests per minute on behalf of one player (0: no limit).</summary>
    public int PlayerRequestsPerMinute { get; set; } = 240;
    /// <summary>
    /// Requests per minute from one address (0: no limit). Generous: the browser asks for every row's statistics
    /// and stage file, so one player opening a few lists sends hundreds.
    /// </summary>
    public int AddressRequestsPerMinute { get; set; } = 6000;
    /// <summary>Account and login requests per minute from one address (0: no limit): they guess passwords and tokens.</summary>
    public int LoginRequestsPerMinute { get; set; } = 30;

    /// <summary>The largest ink a play result may report.</summary>
    public float MaxScore { get; set; } = 1_000_000f;

    /// <summary>A JSON file with the cross-promotion list, served at "/api/manifest" on the API port; none when unset.</summary>
    public string? PromotionManifest { get; set; }

    public static ServerSettings FromConfiguration(IConfiguration config)
    {
        var s = new ServerSettings();
        config.Bind(s);
        return s;
    }

    public static ServerSettings FromEnvironmentAndArgs(string[] args) =>
        FromConfiguration(new ConfigurationBuilder().AddEnvironmentVariables(EnvironmentPrefix).AddCommandLine(args).Build());

    public IPAddress HostAddress() =>
        IPAddress.TryParse(Host, out var a) ? a
        : string.Equals(Host, "localhost", StringComparison.OrdinalIgnoreCase) ? IPAddress.Loopback
        : throw new ServerSettingsException($"Host must be an IP address, not \"{Host}\"");

    /// <summary>The first mistake in the settings, or null.</summary>
    public string? Problem()
    {
        IPAddress host;
        try { host = HostAddress(); } catch (ServerSettingsException e) { return e.Message; }
        if (!IPAddress.IsLoopback(host) && string.IsNullOrEmpty(CertificateFile))
            return "plain http is served on loopback addresses only: set CertificateFile for " + Host;
        foreach (var (name, port) in new[] { ("ApiPort", ApiPort), ("LoginPort", LoginPort), ("StageFilePort", StageFilePort) })
            if (port is < 1 or > 65535) return $"{name} must be 1 to 65535";
        if (ApiPort == LoginPort || ApiPort == StageFilePort || LoginPort == StageFilePort) return "the three ports must differ";
        if (TokenLifetimeMinutes is < 1 or > 60 * 24 * 90) return "TokenLifetimeMinutes must be 1 to 129600";
        if (PasswordIterations is < 1_000 or > 10_000_000) return "PasswordIterations must be 1000 to 10000000";
        if (!float.IsFinite(MaxScore) || MaxScore <= 0) return "MaxScore must be a positive number";
        if (PlayerRequestsPerMinute < 0 || AddressRequestsPerMinute < 0 || LoginRequestsPerMinute < 0) return "rate limits must be 0 or more";
        return null;
    }

    private static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "penvale-server");
    }
}
