/*
 * Builds, runs and stops the web host behind the three ports. StartAsync is the only way to get an
 * instance: it checks the settings, loads keys and manifest, builds the host, migrates the
 * database, maps the routes and only then opens the ports. Requests pass the rate limiter and
 * reach the Dispatcher, which holds handlers registered by port, method and path. Handlers take
 * the database from their own request and share the clock, the account service and the settings.
 * Whoever receives the server has to dispose it.
 */
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Penvale.Server.Accounts;
using Penvale.Server.Api;
using Penvale.Server.Data;
using Penvale.Server.Http;
using ServerIntegration;

namespace Penvale.Server;

/// <summary>
/// The game server: the JSON API, the login service and the stage-file service, each on its own port of one
/// address, over one database. It keeps nothing of its own between requests, so any number of processes can
/// share one PostgreSQL database (or one SQLite file).
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    /// <summary>
    /// Owned by this object and already running when the constructor gets it.
    /// </summary>
    private readonly WebApplication app;

    public ServerSettings Settings { get; }

    private GameServer(WebApplication app, ServerSettings settings)
    {
        this.app = app;
        Settings = settings;
    }

    /// <summary>"http://host" or "https://host": the scheme and host the game's server address setting takes.</summary>
    public string BaseAddress
    {
        get
        {
            var host = Settings.HostAddress();
            // An IPv6 address needs brackets, or its colons would run into the port: ::1 with port
            // 8080 becomes [::1]:8080.
            var text = host.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{host}]" : host.ToString();
            // Uses the same test as ConfigureKestrel, so the scheme shown matches what the ports
            // speak; change both together.
            return (string.IsNullOrEmpty(Settings.CertificateFile) ? "http://" : "https://") + text;
        }
    }

    /// <summary>
    /// These addresses are put together from the configured ports and not read back from Kestrel.
    /// </summary>
    public Uri ApiUri => new($"{BaseAddress}:{Settings.ApiPort}");
    public Uri LoginUri => new($"{BaseAddress}:{Settings.LoginPort}");
    public Uri StageFileUri => new($"{BaseAddress}:{Settings.StageFilePort}");

    internal IServiceProvider Services => app.Services;

    public static Task<GameServer> StartAsync(ServerSettings settings, CancellationToken ct = default) => StartAsync(settings, null, ct);

    /// <summary>Starts the server; <paramref name="logSink"/> also receives every log line (tests read what was logged).</summary>
    public static async Task<GameServer> StartAsync(ServerSettings settings, ILoggerProvider? logSink, CancellationToken ct = default)
    {
        // Bad settings, keys or manifest throw before a host exists, so these steps need no
        // cleanup.
        if (settings.Problem() is { } problem) throw new ServerSettingsException(problem);
        var keys = ServerKeys.Load(settings);
        var manifest = PromotionManifest.Load(settings);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], EnvironmentName = "Production" });
        // Drops the default sources, so environment variables and settings files cannot alter the
        // host; configuration comes through ServerSettings.
        builder.Configuration.Sources.Clear();
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        if (logSink is not null) builder.Logging.AddProvider(logSink);
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        // The filter with the longest matching category prefix wins, which is why the narrower
        // Entity Framework filters below override this one.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Warning);
        // A lost race on a unique index (two copies of one upload, one vote sent twice) is expected and handled;
        // EF would log each as an error. A real database failure still reaches the dispatcher's log.
        builder.Logging.AddFilter("Microsoft.EntityFrameworkCore.Database.Command", LogLevel.Critical);
        builder.Logging.AddFilter("Microsoft.EntityFrameworkCore.Update", LogLevel.Critical);

        builder.WebHost.ConfigureKestrel(k => ConfigureKestrel(k, settings));
        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(new PlayerIds(keys.PlayerIdKey));
        // Takes the clock from the container, so tokens and handlers go by the same TimeProvider.
        services.AddSingleton(sp => new AccessTokens(keys.TokenKey, TimeSpan.FromMinutes(settings.TokenLifetimeMinutes), sp.GetRequiredService<TimeProvider>()));
        services.AddSingleton<AccountService>();
        services.AddSingleton<Dispatcher>();
        Database.Register(services, settings);
        services.AddRateLimiter(o => RequestRates.Configure(o, settings));

        var app = builder.Build();
        try
        {
            // Runs before the ports open, so no request meets a missing or outdated schema.
            await Database.MigrateAsync(app.Services, settings, ct);
            var dispatcher = app.Services.GetRequiredService<Dispatcher>();
            MapRoutes(dispatcher, settings, app.Services);
            // Answers from the manifest loaded at startup and needs no database.
            dispatcher.Map(settings.ApiPort, "GET", PromotionManifest.Path, _ => Task.FromResult(manifest.Answer()));
            // Has to precede app.Run, which ends the pipeline: a request over its limit is turned
            // away before any handler or database work.
            app.UseRateLimiter();
            app.Run(dispatcher.HandleAsync);
            await app.StartAsync(ct);
        }
        catch
        {
            // A database that cannot be opened or a port that is taken: nothing of this attempt stays behind.
            await app.DisposeAsync();
            throw;
        }
        var server = new GameServer(app, settings);
        app.Logger.LogInformation("Penvale server: API {Api}, login {Login}, stage files {Files}; database {Db}",
            server.ApiUri, server.LoginUri, server.StageFileUri, Database.Describe(settings));
        return server;
    }

    /// <summary>
    /// Completes when the host is told to stop, for example by Ctrl+C; disposing is still up to the
    /// caller.
    /// </summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        // Stopping first gives running requests time to finish before the services they use are
        // disposed.
        await app.StopAsync();
        await app.DisposeAsync();
    }

    private static void ConfigureKestrel(KestrelServerOptions k, ServerSettings settings)
    {
        k.AddServerHeader = false;
        k.Limits.MaxRequestBodySize = ServerLimits.UploadBodyBytes;
        k.Limits.MaxRequestHeaderCount = 32;
        k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        k.Limits.MaxRequestLineSize = 4 * 1024;
        k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(15);
        var address = settings.HostAddress();
        // Loaded once and shared by the three listeners, so a renewed file needs a restart. A null
        // certificate means plain HTTP on each port.
        X509Certificate2? certificate = string.IsNullOrEmpty(settings.CertificateFile)
            ? null
            : X509CertificateLoader.LoadPkcs12FromFile(settings.CertificateFile, settings.CertificatePassword);
        foreach (var port in new[] { settings.ApiPort, settings.LoginPort, settings.StageFilePort })
            k.Listen(address, port, l => { if (certificate is not null) l.UseHttps(certificate); });
    }

    /// <summary>
    /// Runs once before the host starts. The services fetched here from the root are captured by
    /// the handlers and shared by all requests.
    /// </summary>
    private static void MapRoutes(Dispatcher d, ServerSettings s, IServiceProvider root)
    {
        var clock = root.GetRequiredService<TimeProvider>();
        var accounts = root.GetRequiredService<AccountService>();
        var log = root.GetRequiredService<ILoggerFactory>().CreateLogger("Penvale.Server.Uploads");
        // Resolves from the request's scope, not from root: a database context is not thread-safe
        // and must not be shared between concurrent requests.
        static GameDb Db(HttpContext c) => c.RequestServices.GetRequiredService<GameDb>();
        const string post = "POST";

        // The game's API uses POST for reads too, so the method does not tell which handlers
        // change data.
        d.Map(s.ApiPort, post, ServerRoutes.GetResourceInfo, c => LevelQueries.ListAsync(c, Db(c)));
        d.Map(s.ApiPort, post, ServerRoutes.GetStageByFriendlyId, c => LevelQueries.ByFriendlyIdAsync(c, Db(c)));
        d.Map(s.ApiPort, post, ServerRoutes.SearchStages, c => LevelQueries.SearchAsync(c, Db(c)));
        d.Map(s.ApiPort, post, ServerRoutes.GetStage, c => LevelQueries.StatisticsAsync(c, Db(c)));
        d.Map(s.ApiPort, post, ServerRoutes.GetStageLeaderboardById, c => LevelQueries.LeaderboardAsync(c, Db(c)));
        d.Map(s.ApiPort, post, ServerRoutes.GetRecordByPlayerId, c => LevelQueries.PlayerRecordAsync(c, Db(c)));
        d.Map(s.ApiPort, post, ServerRoutes.PlayStage, c => PlayerActions.PlayAsync(c, Db(c), s, clock));
        d.Map(s.ApiPort, post, ServerRoutes.CommentStage, c => PlayerActions.VoteAsync(c, Db(c), clock));
        d.Map(s.ApiPort, post, ServerRoutes.DeleteStage, c => PlayerActions.DeleteAsync(c, Db(c)));
        d.Map(s.ApiPort, post, ServerRoutes.UploadStage, c => LevelUploads.UploadAsync(c, Db(c), clock, log));
        // Registered under the login port, unlike the routes above.
        d.Map(s.LoginPort, post, ServerRoutes.LoginWithAccessToken, c => accounts.LoginAsync(c, Db(c)));
        d.Map(s.LoginPort, post, ServerRoutes.AccountToken, c => accounts.TokenAsync(c, Db(c)));
        // A fallback instead of a fixed route, because the file name differs with each level's
        // StageId.
        d.MapGetFallback(s.StageFilePort, c => LevelQueries.StageFileAsync(c, Db(c)));
    }
}
