/*
 * Starts a GameServer inside the test process and wraps it with an HTTP client and helpers for the
 * usual requests. StartAsync prepares settings, data directory and database, then tries loopback
 * addresses until the server starts; the private constructor records what this instance created.
 * Request helpers lead through PostAsync or GetAsync to SendAsync, which turns the response into a
 * Reply without judging its status. TokenAsync, NewPlayerAsync, PublishAsync and StatisticsAsync
 * build on them and assert status 200. DisposeAsync stops the server and removes only what this
 * instance owns.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CustomLevel;
using ServerIntegration;

namespace Penvale.Server.Tests.Support;

/// <summary>A game server started in-process on a loopback address of its own, with a client that sends raw requests.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    /// <summary>
    /// Redirects are not followed, so a test sees the status the server itself sent, and no system
    /// proxy gets between the client and the loopback address.
    /// </summary>
    private readonly HttpClient http = new(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(60) };
    /// <summary>
    /// Connection string of the database this instance created, or null for SQLite and for a
    /// database shared from another RunningServer; only a non-null value is dropped on disposal.
    /// </summary>
    private readonly string? ownedPostgres;
    private readonly bool ownsDataDir;

    public GameServer Server { get; }
    public LogCapture Log { get; }
    public string Kind { get; }
    public ServerSettings Settings => Server.Settings;

    private RunningServer(GameServer server, LogCapture log, string kind, string? ownedPostgres, bool ownsDataDir)
    {
        Server = server;
        Log = log;
        Kind = kind;
        this.ownedPostgres = ownedPostgres;
        this.ownsDataDir = ownsDataDir;
    }

    /// <summary>
    /// Starts a server on a new database of the kind, or on the given one (<paramref name="shareWith"/>: the same
    /// SQLite file or PostgreSQL database and the same keys, as a second process of one installation would).
    /// </summary>
    public static async Task<RunningServer> StartAsync(string kind, Action<ServerSettings>? configure = null, RunningServer? shareWith = null)
    {
        string? pg = null;
        var tempDir = shareWith is null ? Directory.CreateTempSubdirectory("penvale-server-test-").FullName : null;
        var settings = new ServerSettings
        {
            DataDir = shareWith?.Settings.DataDir ?? tempDir!,
            PasswordIterations = 1_000,
            PlayerRequestsPerMinute = 0,
            AddressRequestsPerMinute = 0,
            LoginRequestsPerMinute = 0,
        };
        if (kind == TestDatabases.Postgres)
        {
            if (shareWith is not null) settings.Postgres = shareWith.Settings.Postgres;
            else settings.Postgres = pg = await TestDatabases.CreatePostgresAsync();
        }
        // The callback runs after the defaults, so it can override them, and before the ownership
        // check, so a changed DataDir is noticed. Host is assigned later in the loop, so a value
        // set here is replaced.
        configure?.Invoke(settings);
        // If the callback moved DataDir elsewhere, the unused temporary directory is removed and
        // the chosen one is left to the caller. The delete is not recursive and would throw if the
        // directory had content.
        bool ownsDir = tempDir is not null && settings.DataDir == tempDir;
        if (tempDir is not null && !ownsDir) Directory.Delete(tempDir);
        // Attempts 0 to 19 may fail with IOException and go on to the next address; a failure at
        // attempt 20 reaches the general handler, so at most 21 addresses are tried. Each attempt
        // has a new log, which keeps the lines of a failed start out of the result.
        for (var attempt = 0; ; attempt++)
        {
            settings.Host = LoopbackAddresses.Next().ToString();
            var log = new LogCapture();
            try
            {
                var server = await GameServer.StartAsync(settings, log);
                return new RunningServer(server, log, kind, pg, ownsDir);
            }
            catch (IOException) when (attempt < 20)
            {
                // That address is taken by a server another test process started: take the next one.
            }
            catch
            {
                if (ownsDir) Directory.Delete(settings.DataDir, recursive: true);
                if (pg is not null) await TestDatabases.DropPostgresAsync(pg);
                throw;
            }
        }
    }

    public Task<Reply> ApiAsync(string path, string body, string? playerId = null, string? contentType = ProtocolHeaders.JsonContentType,
        IDictionary<string, string>? headers = null) =>
        PostAsync(Settings.ApiPort, path, Encoding.UTF8.GetBytes(body), playerId, contentType, headers);

    /// <summary>A request on behalf of the player, as the game sends it: the "PlayerID" header and no Content-Type.</summary>
    public Task<Reply> AsPlayerAsync(string path, string body, string playerId) => ApiAsync(path, body, playerId, contentType: null);

    public Task<Reply> LoginPortAsync(string path, string body, string? contentType = null, IDictionary<string, string>? headers = null) =>
        PostAsync(Settings.LoginPort, path, Encoding.UTF8.GetBytes(body), null, contentType, headers);

    /// <summary>
    /// A null content type sends no Content-Type header, and a null player id no player header.
    /// Headers are added without validation so that tests can send values the client would
    /// otherwise reject.
    /// </summary>
    public async Task<Reply> PostAsync(int port, string path, byte[] body, string? playerId, string? contentType, IDictionary<string, string>? headers = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Url(port, path)) { Content = new ByteArrayContent(body) };
        if (contentType is not null) request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        if (playerId is not null) request.Headers.TryAddWithoutValidation(ProtocolHeaders.PlayerId, playerId);
        foreach (var (k, v) in headers ?? new Dictionary<string, string>()) request.Headers.TryAddWithoutValidation(k, v);
        return await SendAsync(request);
    }

    public async Task<Reply> GetAsync(int port, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Url(port, path));
        return await SendAsync(request);
    }

    public Task<Reply> StageFileAsync(string stageId) => GetAsync(Settings.StageFilePort, ServerRoutes.StageFilePath(stageId));

    private string Url(int port, string path) => $"http://{Settings.Host}:{port}{path}";

    private async Task<Reply> SendAsync(HttpRequestMessage request)
    {
        using var response = await http.SendAsync(request);
        // MediaType leaves out parameters, so "text/plain; charset=utf-8" is compared as
        // text/plain; without a Content-Type the value is null.
        return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync(), response.Content.Headers.ContentType?.MediaType);
    }

    public async Task<(string token, long expiresAt)> TokenAsync(string name, string password)
    {
        var reply = await LoginPortAsync(ServerRoutes.AccountToken, JsonSerializer.Serialize(new { name, password }), ProtocolHeaders.JsonContentType);
        Assert.True(reply.Status == 200, reply.ToString());
        using var doc = JsonDocument.Parse(reply.Body);
        return (doc.RootElement.GetProperty("accessToken").GetString()!, doc.RootElement.GetProperty("expiresAt").GetInt64());
    }

    public Task<Reply> LoginAsync(string token) =>
        LoginPortAsync(ServerRoutes.LoginWithAccessToken, token, null, new Dictionary<string, string> { [ProtocolHeaders.Platform] = ProtocolHeaders.PlatformApp });

    /// <summary>
    /// No separate sign-up is needed: asking for a token with an unused name is enough, and the
    /// login body is the player id. The generated name is "p" and 10 hex digits, which keeps
    /// players on a shared server apart.
    /// </summary>
    public async Task<TestPlayer> NewPlayerAsync(string? name = null)
    {
        name ??= "p" + Guid.NewGuid().ToString("N")[..10];
        const string password = "correct horse";
        var (token, _) = await TokenAsync(name, password);
        var login = await LoginAsync(token);
        Assert.True(login.Status == 200, login.ToString());
        return new TestPlayer(login.Body, name, password);
    }

    /// <summary>
    /// The outer fields repeat those of the level, so the untweaked request agrees with its
    /// document. levelData is a parsed copy and tweak runs last, so a test can break one field
    /// without touching the level object.
    /// </summary>
    public static string UploadBody(string playerId, CustomLevelData level, bool isNew = true, string existing = "", Action<LevelUploadRequest>? tweak = null)
    {
        var request = new LevelUploadRequest
        {
            PlayerID = playerId,
            levelName = level.levelName,
            author = level.author,
            createTime = level.createTime,
            publishTime = "2026-12-31 12:00:00",
            version = "1.0",
            uniqueId = level.uniqueId,
            isNewLevel = isNew,
            existingLevelId = existing,
            levelData = JsonNode.Parse(CustomLevelJson.Write(level, indented: false))!.AsObject(),
        };
        tweak?.Invoke(request);
        return ProtocolJson.Write(request);
    }

    /// <summary>
    /// The stage name header comes from the level and not from the request, so a tweak that changes
    /// levelName leaves the header at the old name.
    /// </summary>
    public Task<Reply> UploadAsync(TestPlayer p, CustomLevelData level, bool isNew = true, string existing = "", Action<LevelUploadRequest>? tweak = null) =>
        ApiAsync(ServerRoutes.UploadStage, UploadBody(p.Id, level, isNew, existing, tweak), p.Id, ProtocolHeaders.JsonContentType,
            new Dictionary<string, string> { [ProtocolHeaders.StageName] = StageNameEncoding.Encode(level.levelName) });

    /// <summary>Publishes a new playable level; its server level id.</summary>
    public async Task<string> PublishAsync(TestPlayer p, string name = "Bridge")
    {
        var reply = await UploadAsync(p, TestLevels.Playable(name));
        Assert.True(reply.Status == 200, reply.ToString());
        return reply.Body;
    }

    public async Task<StageAbstract> StatisticsAsync(string stageId)
    {
        var reply = await ApiAsync(ServerRoutes.GetStage, stageId);
        Assert.True(reply.Status == 200, reply.ToString());
        return JsonSerializer.Deserialize<StageAbstract>(reply.Body, ProtocolJson.Compact)!;
    }

    public static string PlayBody(string stageId, float score) =>
        ProtocolJson.Write(new PlayResultRequest { StageID = stageId, Score = score }, indented: true);

    /// <summary>
    /// The server stops before its database and directory go. SQLite pools can keep the file open
    /// after use, so they are cleared first; a directory that still can't be deleted is left behind
    /// without failing the test. An instance started with shareWith does not own the shared
    /// storage, so dispose it before the one it shares with.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await Server.DisposeAsync();
        if (ownedPostgres is not null) await TestDatabases.DropPostgresAsync(ownedPostgres);
        if (ownsDataDir)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(Settings.DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
