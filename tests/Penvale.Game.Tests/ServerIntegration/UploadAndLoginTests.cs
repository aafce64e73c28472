/*
 * Checks the upload, login and server-address code against a stub server on loopback, reading the
 * requests it recorded as well as the results the callbacks got. A test sets the stub's handler
 * and, where one is needed, the player id, then runs the call to its end through the host. Level,
 * PublishFile and Upload prepare and run the cases the upload tests share. xUnit creates the class
 * anew for each case, so none of them sees another's host.
 */
using System.Numerics;
using System.Text.Json;
using CustomLevel;
using Penvale.Engine;
using ServerIntegration;
using Services;
using static Penvale.Game.Tests.ServerIntegration.StubGameServer;

namespace Penvale.Game.Tests.ServerIntegration;

public class UploadAndLoginTests : IDisposable
{
    private readonly OnlineHost h = new();
    public void Dispose() => h.Dispose();

    /// <summary>
    /// Holds the two elements that upload validation asks for, a car and a finish line; leaving
    /// either out gives the refused cases. The default name has a space and a slash in it so that
    /// the encoding of the StageName header shows.
    /// </summary>
    public static CustomLevelData Level(string name = "a b/c", string serverId = "", bool car = true, bool goal = true)
    {
        var d = new CustomLevelData { uniqueId = "u-1", levelName = name, author = "Ann", createTime = "2026-01-01 10:00:00", serverLevelId = serverId };
        if (car) d.elements.Add(new CustomLevelData.LevelElementData { elementType = "Car", position = new Vector2(1, 2) });
        if (goal) d.elements.Add(new CustomLevelData.LevelElementData { elementType = "FinalLine" });
        return d;
    }

    /// <summary>
    /// Writes the file under a random name, so several can lie in one data directory. A null time
    /// or version leaves the member out altogether, which is how the uploader's defaults are
    /// reached. Both strings go in unescaped, so pass only text that needs no JSON escaping.
    /// </summary>
    private string PublishFile(CustomLevelData level, string? publishTime = "2026-02-03 04:05:06", string? version = "2.0")
    {
        var path = Path.Combine(h.DataDir, "publish-" + Guid.NewGuid().ToString("N") + ".json");
        var members = new List<string> { "\"levelData\":" + level.ToJson(indented: false) };
        if (publishTime is not null) members.Add($"\"publishTime\":\"{publishTime}\"");
        if (version is not null) members.Add($"\"version\":\"{version}\"");
        File.WriteAllText(path, "{" + string.Join(",", members) + "}");
        return path;
    }

    /// <summary>
    /// Runs one upload to its end and returns what its callbacks got. Both callbacks raise the same
    /// counter, which holds the rule that exactly one of them is called, and once: a success
    /// followed by an error would count 2 and fail here.
    /// </summary>
    private (string? id, string? error) Upload(CustomLevelData? level, string path)
    {
        int calls = 0;
        string? id = null, error = null;
        h.Await(h.Uploads.UploadCustomLevel(level, path, v => { calls++; id = v; }, e => { calls++; error = e; }));
        Assert.Equal(1, calls);
        return (id, error);
    }

    [Fact]
    public void An_upload_goes_out_as_the_protocol_writes_it()
    {
        h.PlayerId = "p-9";
        // The blanks and the line break around the id are there to be trimmed; the callback must
        // get "srv_1" alone.
        h.Server.Handler = (_, _) => Text("  srv_1\r\n");
        var level = Level();
        var (id, error) = Upload(level, PublishFile(level));
        Assert.Null(error);
        Assert.Equal("srv_1", id);

        var s = Assert.Single(h.Server.Taken());
        Assert.Equal((7001, "POST", "/UploadStage"), (s.Port, s.Request.Method, s.Request.Path));
        // The header value is form-encoded with lower-case hex: in "a b/c" the space becomes + and
        // the slash %2f. The body below carries the same name as it stands.
        Assert.Equal(("application/json", "p-9", "a+b%2fc"), (s.Header("Content-Type"), s.Header("PlayerID"), s.Header("StageName")));
        using var body = JsonDocument.Parse(s.Body);
        // Compared as a sequence, so the order of the members is part of the check and a new
        // member has to be added here in its place.
        Assert.Equal(new[] { "PlayerID", "levelName", "author", "createTime", "publishTime", "version", "uniqueId", "isNewLevel", "existingLevelId", "levelData" },
            body.RootElement.EnumerateObject().Select(p => p.Name));
        var r = body.RootElement;
        Assert.Equal(("p-9", "a b/c", "Ann", "2026-02-03 04:05:06", "2.0", "u-1", true, ""),
            (r.GetProperty("PlayerID").GetString(), r.GetProperty("levelName").GetString(), r.GetProperty("author").GetString(),
             r.GetProperty("publishTime").GetString(), r.GetProperty("version").GetString(), r.GetProperty("uniqueId").GetString(),
             r.GetProperty("isNewLevel").GetBoolean(), r.GetProperty("existingLevelId").GetString()));
        Assert.Equal("Car", r.GetProperty("levelData").GetProperty("elements")[0].GetProperty("elementType").GetString());
        Assert.DoesNotContain(s.Body, " ");
        Assert.DoesNotContain(h.Logs.Lines, l => l.Contains("p-9"));
    }

    [Fact]
    public void A_republish_names_its_server_id_and_a_bare_publish_file_gets_now_and_version_one()
    {
        h.PlayerId = "p-9";
        h.Server.Handler = (_, _) => Text("srv_1");
        // A level that already has a server id is a republish: isNewLevel turns false and the id
        // goes along as existingLevelId, where a new level sends true and an empty string.
        var level = Level("关", serverId: "srv_1");
        Upload(level, PublishFile(level, publishTime: null, version: null));
        var s = Assert.Single(h.Server.Taken());
        // The character's three UTF-8 bytes, e5 85 b3, each percent-encoded.
        Assert.Equal("%e5%85%b3", s.Header("StageName"));
        var r = JsonDocument.Parse(s.Body).RootElement;
        Assert.False(r.GetProperty("isNewLevel").GetBoolean());
        Assert.Equal("srv_1", r.GetProperty("existingLevelId").GetString());
        Assert.Equal("1.0", r.GetProperty("version").GetString());
        // With no publishTime in the file the local clock fills it in, to the second and without a
        // zone, so it is compared with DateTime.Now and not UtcNow. Five minutes leave room for a
        // slow run.
        Assert.True(DateTime.TryParseExact(r.GetProperty("publishTime").GetString(), "yyyy-MM-dd HH:mm:ss", null, System.Globalization.DateTimeStyles.None, out var t));
        Assert.True(Math.Abs((DateTime.Now - t).TotalMinutes) < 5);
    }

    /// <summary>
    /// The first three answers have status 200, so it is the text that is refused: empty, blank, or
    /// holding path characters. In the last the status decides, and the message carries the reason
    /// phrase "Error" that Text gives a 400, not the body "refused".
    /// </summary>
    [Theory]
    [InlineData("", 200, LevelUploadManager.BadAnswer)]
    [InlineData("  \n", 200, LevelUploadManager.BadAnswer)]
    [InlineData("a/../b", 200, LevelUploadManager.BadAnswer)]
    [InlineData("refused", 400, "上传失败: HTTP 400: Error")]
    public void Only_a_well_formed_id_is_a_successful_upload(string answer, int status, string error)
    {
        h.PlayerId = "p-9";
        h.Server.Handler = (_, _) => Text(answer, status);
        var level = Level();
        var (id, err) = Upload(level, PublishFile(level));
        Assert.Null(id);
        Assert.Equal(error, err);
        Assert.False(PopupManager.Instance!.loadingPanel!.ActiveSelf);
    }

    [Fact]
    public void Bad_levels_and_files_are_refused_without_a_request_or_overlay_left_behind()
    {
        var level = Level();
        // Has to come before the player id is set, as it relies on the host starting without one.
        Assert.Equal("PlayerID为空，无法上传关卡", Upload(level, PublishFile(level)).error);
        h.PlayerId = "p-9";
        // The path "x" names no publish file either, yet the error is about the level: the null
        // level is reported ahead of the file.
        Assert.Equal("关卡数据为空", Upload(null, "x").error);
        Assert.Equal("关卡数据验证失败，请检查关卡是否完整", Upload(Level(car: false), PublishFile(Level(car: false))).error);
        Assert.Equal("关卡数据验证失败，请检查关卡是否完整", Upload(Level(goal: false), PublishFile(Level(goal: false))).error);
        Assert.Equal("无法读取关卡数据文件", Upload(level, Path.Combine(h.DataDir, "none.json")).error);
        // JSON cut off after the first member name gives the same message as a missing file, so a
        // caller can't tell the two apart by the text.
        var broken = Path.Combine(h.DataDir, "broken.json");
        File.WriteAllText(broken, "{\"levelData\":");
        Assert.Equal("无法读取关卡数据文件", Upload(level, broken).error);
        // Covers all the refusals above at once: each must happen before anything is sent.
        Assert.Empty(h.Server.Taken());
        Assert.False(PopupManager.Instance!.loadingPanel!.ActiveSelf);
    }

    [Fact]
    public void One_upload_at_a_time_under_the_overlay()
    {
        h.PlayerId = "p-9";
        var release = new ManualResetEventSlim();
        // Holds the first upload in flight until the test sets the event. The ten-second limit
        // keeps the server thread from waiting for good when an assert fails before that.
        h.Server.Handler = (_, _) => { release.Wait(10000); return Text("srv_2"); };
        var level = Level();
        var path = PublishFile(level);
        string? first = null, second = null;
        var task = h.Uploads.UploadCustomLevel(level, path, id => first = id, e => first = "error " + e);
        // Once the request has reached the stub the upload is surely under way, so the state
        // checks that follow don't race with its start.
        Assert.True(h.Until(() => !h.Server.Requests.IsEmpty));
        Assert.True(h.Uploads.IsUploading);
        Assert.True(PopupManager.Instance!.loadingPanel!.ActiveInHierarchy);
        // The second call ends while the first is still held, so it is refused and not queued. It
        // must also leave the first alone, which later still delivers its id, with one request
        // sent in all.
        h.Await(h.Uploads.UploadCustomLevel(level, path, id => second = id, e => second = "error " + e));
        Assert.Equal("error " + LevelUploadManager.Busy, second);
        release.Set();
        h.Await(task);
        Assert.Equal("srv_2", first);
        Assert.Single(h.Server.Taken());
        Assert.False(h.Uploads.IsUploading);
        Assert.False(PopupManager.Instance.loadingPanel.ActiveSelf);
    }

    [Fact]
    public void Upload_and_login_carry_their_own_time_outs()
    {
        var seen = new List<HttpRequest>();
        var guard = Http.RequestCheck;
        // The hook is static, so the check found here is still called for each request and is put
        // back in the finally block; otherwise other tests would run with this one. Requests to
        // other addresses are passed on but not recorded.
        Http.RequestCheck = r =>
        {
            if (r.Url.StartsWith(h.Server.Host + ":", StringComparison.Ordinal)) lock (seen) seen.Add(r);
            return guard?.Invoke(r);
        };
        try
        {
            h.PlayerId = "p-9";
            h.Server.Handler = (_, _) => Text("srv_3");
            var level = Level();
            Upload(level, PublishFile(level));
            h.Await(ServerLogin.Instance.Login("tok", null));
            h.Await(h.Downloads.GetLevelVoteStats("abc", null, null));
        }
        finally { Http.RequestCheck = guard; }
        // The figures follow the order of the three calls: 30 seconds for the upload, 15 for the
        // login and 10 for the vote stats.
        lock (seen)
            Assert.Equal(new[] { 30.0, 15.0, 10.0 }, seen.Select(r => r.Timeout.TotalSeconds));
    }

    [Fact]
    public void A_login_stores_the_id_exactly_and_a_failed_one_keeps_the_old_id()
    {
        // One answer for each of the six logins, in order. Only the first and last are accepted:
        // an empty body, one with a line break, a 401 and one with a leading blank all fail. The
        // id is not trimmed here, unlike the one an upload returns.
        var answers = new Queue<(string body, int status)>(new[]
        {
            ("Id-1_x", 200), ("", 200), ("bad\r\nX-Evil: 1", 200), ("evil tok-secret-77 echoed", 401), (" padded", 200), ("Id-2", 200),
        });
        h.Server.Handler = (_, _) => { var (b, s) = answers.Dequeue(); return Text(b, s); };
        var results = new List<bool>();
        var stored = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            h.Await(ServerLogin.Instance.Login("tok-secret-77", ok => results.Add(ok)));
            // Read after every attempt, so a failure that cleared or replaced the stored id would
            // show at its own place in the list.
            stored.Add(h.PlayerId);
        }
        Assert.Equal(new[] { true, false, false, false, false, true }, results);
        Assert.Equal(new[] { "Id-1_x", "Id-1_x", "Id-1_x", "Id-1_x", "Id-1_x", "Id-2" }, stored);

        var s = h.Server.Taken()[0];
        Assert.Equal((7000, "POST", "/LoginWithAccessToken", "tok-secret-77"), (s.Port, s.Request.Method, s.Request.Path, s.Body));
        // The token is the bare body, not JSON, and goes out with no Content-Type at all.
        Assert.Equal(("APP", null), (s.Header("platform"), s.Header("Content-Type")));
        Assert.DoesNotContain(h.Logs.Lines, l => l.Contains("tok-secret-77") || l.Contains("Id-1_x"));
        // The server's error text is logged, but where it echoes the token the log has ***
        // instead.
        Assert.Contains(h.Logs.Lines, l => l.StartsWith("[ServerLogin] 登录失败: HTTP 401") && l.Contains("evil *** echoed"));
        Assert.Contains(h.Logs.Lines, l => l == "POST:" + h.Server.Host + ":7000/LoginWithAccessToken");
    }

    [Fact]
    public void A_login_through_a_token_provider_and_one_instance_across_loads()
    {
        // The login half accepts only the body "T-42", so "player-42" can come back only if the
        // token from the first answer was handed on to the login.
        h.Server.Handler = (port, r) => r.Path == "/account/token"
            ? Text("{\"accessToken\":\"T-42\",\"expiresAt\":1798761600}")
            : Text(System.Text.Encoding.UTF8.GetString(r.Body) == "T-42" ? "player-42" : "x", System.Text.Encoding.UTF8.GetString(r.Body) == "T-42" ? 200 : 401);
        bool? ok = null;
        var login = ServerLogin.Instance;
        Assert.Same(login, ServerLogin.Instance);
        Assert.Equal("ServerLogin", login.Owner.Name);
        h.Await(login.LoginWith(new AccountTokenProvider("ann", "pw"), r => ok = r));
        Assert.True(ok);
        Assert.Equal("player-42", h.PlayerId);
        // The first request recorded is the one for the token, which shows that the provider is
        // asked before the login goes out.
        var token = h.Server.Taken()[0];
        Assert.Equal((7000, "/account/token", """{"name":"ann","password":"pw"}"""), (token.Port, token.Request.Path, token.Body));
    }

    /// <summary>
    /// Plain http passes only for a loopback host, and https for others. A port is refused because
    /// the game appends its own, as in ":7001/GetStage"; a path, user info, another scheme or no
    /// scheme is refused too. A lone trailing slash is dropped, and a refusal gives an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.1.9", true, "http://127.0.1.9")]
    [InlineData("http://localhost/", true, "http://localhost")]
    [InlineData("https://levels.example.org", true, "https://levels.example.org")]
    [InlineData("http://levels.example.org", false, "")]
    [InlineData("https://levels.example.org:7001", false, "")]
    [InlineData("https://levels.example.org/api", false, "")]
    [InlineData("https://user:pw@levels.example.org", false, "")]
    [InlineData("ftp://127.0.0.1", false, "")]
    [InlineData("levels.example.org", false, "")]
    public void The_server_address_is_a_scheme_and_host_with_https_off_loopback(string text, bool ok, string normal)
    {
        Assert.Equal(ok, GameServerAddress.TryNormalize(text, out var a, out _));
        Assert.Equal(normal, a);
    }

    [Fact]
    public void The_server_address_comes_from_the_file_then_the_environment()
    {
        File.WriteAllText(Path.Combine(h.DataDir, EndpointSettings.FileName), "{\"gameServer\":\"https://file.example.org\"}");
        // The second argument looks up environment variables, so the test can supply them without
        // changing the process's own. Returning null means the variable is not set, and the file's
        // address is used.
        Assert.Equal("https://file.example.org", EndpointSettings.Load(h.DataDir, _ => null).GameServer);
        Assert.Equal("http://127.0.1.3", EndpointSettings.Load(h.DataDir, v => v == EndpointSettings.GameServerVariable ? "http://127.0.1.3" : null).GameServer);
        // A plain-http address off this machine is refused and the one before stays.
        Assert.Equal("https://file.example.org", EndpointSettings.Load(h.DataDir, v => v == EndpointSettings.GameServerVariable ? "http://evil.example.org" : null).GameServer);
        // A number where text is expected counts as no setting: loading doesn't throw but falls
        // back to the default.
        File.WriteAllText(Path.Combine(h.DataDir, EndpointSettings.FileName), "{\"gameServer\":42}");
        Assert.Equal(EndpointSettings.DefaultGameServer, EndpointSettings.Load(h.DataDir, _ => null).GameServer);
        // A refused address returns false and leaves the one in use, which is why the URL below
        // still begins with the stub's host.
        Assert.False(ServerConfig.Use("http://evil.example.org"));
        Assert.Equal(h.Server.Host + ":7001/GetStage", ServerConfig.GET_STAGE_URL);
    }
}
