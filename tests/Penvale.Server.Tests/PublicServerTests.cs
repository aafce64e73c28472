using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Net.Sockets;
using System.Text;
using Penvale.Server.Tests.Support;
using ServerIntegration;

namespace Penvale.Server.Tests;

/// <summary>What any stranger may send: garbage gets a short 4xx, never a 500; request rates are limited; several processes share one database.</summary>
public class PublicServerTests
{
    public static IEnumerable<object[]> Databases() => TestDatabases.Kinds();

    private static readonly string[] Garbage =
    [
        "", " ", "null", "true", "[]", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]",
        "{}", "{\"a\":", "{\"Sort\":{}}", "1e999999", "\"\\ud800\"", "{\"PlayerID\":[],\"StageID\":{}}", "' OR 1=1 --", "%00", new string('{', 5000),
        "{\"Property\":\"name\",\"Keyword\":\"\\u0000\",\"StartIndex\":0,\"Limit\":1e30}",
    ];

    [Theory, MemberData(nameof(Databases))]
    public async Task Every_service_answers_garbage_with_a_short_4xx_and_never_a_500(string db)
    {
        var s = await SharedServers.Get(db);
        var p = await s.NewPlayerAsync();
        var routes = new (int port, string path)[]
        {
            (s.Settings.ApiPort, ServerRoutes.GetResourceInfo), (s.Settings.ApiPort, ServerRoutes.GetStageByFriendlyId),
            (s.Settings.ApiPort, ServerRoutes.SearchStages), (s.Settings.ApiPort, ServerRoutes.GetStage),
            (s.Settings.ApiPort, ServerRoutes.GetStageLeaderboardById), (s.Settings.ApiPort, ServerRoutes.GetRecordByPlayerId),
            (s.Settings.ApiPort, ServerRoutes.PlayStage), (s.Settings.ApiPort, ServerRoutes.CommentStage),
            (s.Settings.ApiPort, ServerRoutes.DeleteStage), (s.Settings.ApiPort, ServerRoutes.UploadStage),
            (s.Settings.LoginPort, ServerRoutes.LoginWithAccessToken), (s.Settings.LoginPort, ServerRoutes.AccountToken),
        };
        var bodies = Garbage.Select(Encoding.UTF8.GetBytes).Append([0xC3, 0x28, 0xFF]).ToList();
        foreach (var (port, path) in routes)
            foreach (var body in bodies)
                foreach (var type in new[] { null, "application/json" })
                {
                    var r = await s.PostAsync(port, path, body, p.Id, type);
                    Assert.True(r.Status is >= 400 and < 500, $"{path} <- {Encoding.UTF8.GetString(body)[..Math.Min(40, body.Length)]}: {r}");
                    Assert.InRange(r.Body.Length, 1, 200);
                }
        // Services answer on their own port only, and a wrong method is named.
        Assert.Equal(404, (await s.PostAsync(s.Settings.LoginPort, ServerRoutes.GetStage, [], null, null)).Status);
        Assert.Equal(404, (await s.PostAsync(s.Settings.ApiPort, ServerRoutes.LoginWithAccessToken, [], null, null)).Status);
        Assert.Equal(405, (await s.GetAsync(s.Settings.ApiPort, ServerRoutes.GetStage)).Status);
        Assert.Equal(404, (await s.GetAsync(s.Settings.StageFilePort, "/")).Status);
        Assert.True(!s.Log.Text.Contains("Exception"), s.Log.Text[..Math.Min(3000, s.Log.Text.Length)]);
    }

    [Fact]
    public async Task Requests_beyond_the_rate_are_refused_with_429_per_player_and_on_the_login_port_per_address()
    {
        await using var s = await RunningServer.StartAsync(TestDatabases.Sqlite, o =>
        {
            o.PlayerRequestsPerMinute = 5;
            o.LoginRequestsPerMinute = 6;
        });
        var (a, b) = (await s.NewPlayerAsync(), await s.NewPlayerAsync());
        var stage = await s.PublishAsync(a);
        var statuses = new List<int>();
        for (var i = 0; i < 6; i++) statuses.Add((await s.AsPlayerAsync(ServerRoutes.PlayStage, RunningServer.PlayBody(stage, i), a.Id)).Status);
        // The upload was the first of a's five.
        Assert.Equal([200, 200, 200, 200, 429, 429], statuses);
        Assert.Equal(200, (await s.AsPlayerAsync(ServerRoutes.PlayStage, RunningServer.PlayBody(stage, 1), b.Id)).Status);

        // Two accounts made and logged in: four of this address's six; the seventh request is refused.
        var replies = new List<Reply>();
        for (var i = 0; i < 3; i++)
            replies.Add(await s.LoginPortAsync(ServerRoutes.AccountToken, "{\"name\":\"x\",\"password\":\"password-one\"}", "application/json"));
        Assert.Equal([200, 200, 429], replies.Select(r => r.Status));
        Assert.Contains("too many", replies[2].Body);
    }

    [Theory, MemberData(nameof(Databases))]
    public async Task Two_server_processes_on_one_database_agree_on_players_levels_and_counts(string db)
    {
        await using var first = await RunningServer.StartAsync(db);
        await using var second = await RunningServer.StartAsync(db, shareWith: first);
        Assert.NotEqual(first.Settings.Host, second.Settings.Host);

        var (token, _) = await first.TokenAsync("Shared one", "password-one");
        var author = new TestPlayer((await second.LoginAsync(token)).Body, "Shared one", "password-one");
        Assert.Equal(author.Id, (await first.LoginAsync(token)).Body);
        var stage = await first.PublishAsync(author, "Across");
        var fan = await second.NewPlayerAsync();

        Assert.Equal(200, (await second.StageFileAsync(stage)).Status);
        Assert.Equal(200, (await second.AsPlayerAsync(ServerRoutes.CommentStage, $"{{\"Stage\":\"{stage}\",\"Comment\":\"upvote\"}}", fan.Id)).Status);
        Assert.Equal(409, (await first.AsPlayerAsync(ServerRoutes.CommentStage, $"{{\"Stage\":\"{stage}\",\"Comment\":\"upvote\"}}", fan.Id)).Status);
        await Task.WhenAll(first.AsPlayerAsync(ServerRoutes.PlayStage, RunningServer.PlayBody(stage, 8), fan.Id),
            second.AsPlayerAsync(ServerRoutes.PlayStage, RunningServer.PlayBody(stage, 6), fan.Id));
        var stats = await first.StatisticsAsync(stage);
        Assert.Equal((1, 1), (stats.Upvote, stats.PlayCount));
        Assert.Contains("\"Score\":6", (await second.ApiAsync(ServerRoutes.GetStageLeaderboardById, stage)).Body);
        Assert.Equal(403, (await second.AsPlayerAsync(ServerRoutes.DeleteStage, stage, fan.Id)).Status);
        Assert.Equal(200, (await second.AsPlayerAsync(ServerRoutes.DeleteStage, stage, author.Id)).Status);
        Assert.Equal(404, (await first.StageFileAsync(stage)).Status);
    }

    [Fact]
    public async Task With_a_certificate_every_port_speaks_https_and_plain_http_is_not_answered()
    {
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=penvale-test", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var file = Path.GetTempFileName();
        await File.WriteAllBytesAsync(file, cert.Export(X509ContentType.Pkcs12, "pw"));
        try
        {
            await using var s = await RunningServer.StartAsync(TestDatabases.Sqlite, o => { o.CertificateFile = file; o.CertificatePassword = "pw"; });
            Assert.StartsWith("https://", s.Server.BaseAddress);
            var thumbprint = cert.Thumbprint;
            using var https = new HttpClient(new SocketsHttpHandler
            {
                UseProxy = false,
                SslOptions = { RemoteCertificateValidationCallback = (_, c, _, _) => c is X509Certificate2 x && x.Thumbprint == thumbprint },
            });
            var token = await https.PostAsync(new Uri(s.Server.LoginUri, ServerRoutes.AccountToken),
                new StringContent("{\"name\":\"tls\",\"password\":\"password-one\"}"));
            Assert.Equal(HttpStatusCode.OK, token.StatusCode);
            var list = await https.PostAsync(new Uri(s.Server.ApiUri, ServerRoutes.GetResourceInfo),
                new StringContent("{\"Sort\":\"time\",\"Limit\":1,\"Skip\":0,\"Name\":\"\"}"));
            Assert.Equal("[]", await list.Content.ReadAsStringAsync());
            Assert.Equal(HttpStatusCode.NotFound, (await https.GetAsync(new Uri(s.Server.StageFileUri, "/Missing.stage"))).StatusCode);
            await Assert.ThrowsAnyAsync<HttpRequestException>(() => s.ApiAsync(ServerRoutes.GetResourceInfo, "{}"));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public async Task A_second_server_on_a_taken_address_fails_to_start_with_an_error_it_can_report()
    {
        await using var s = await RunningServer.StartAsync(TestDatabases.Sqlite);
        var settings = new ServerSettings { Host = s.Settings.Host, DataDir = s.Settings.DataDir, PasswordIterations = 1000 };
        await Assert.ThrowsAnyAsync<IOException>(() => GameServer.StartAsync(settings));
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Parse(s.Settings.Host), s.Settings.ApiPort);
        Assert.Equal(200, (await s.ApiAsync(ServerRoutes.GetResourceInfo, "{\"Sort\":\"time\",\"Limit\":1,\"Skip\":0,\"Name\":\"\"}")).Status);
    }
}
