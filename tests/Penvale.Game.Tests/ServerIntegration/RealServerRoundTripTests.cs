/*
 * Runs the client's login, upload, search, play, vote and delete calls against a live server in
 * the same process, to prove that both sides agree. InitializeAsync starts a server with an empty
 * data directory for each test, and DisposeAsync stops it. Each OnlineHost is one running game;
 * the players take turns, and just the ids kept in local variables pass from one to the next. The
 * calls report through callbacks, so results are captured in locals and checked after h.Await.
 */
using System.Net;
using CustomLevel;
using Penvale.Server;
using ServerIntegration;
using Ui;

namespace Penvale.Game.Tests.ServerIntegration;

/// <summary>
/// The game's own client against the real game server, started in-process on a loopback address of this
/// test project's range (127.0.1.x): two players on one machine publish, find, play, rank and vote.
/// </summary>
public class RealServerRoundTripTests : IAsyncLifetime
{
    private GameServer server = null!;
    private string serverDir = "";
    private string host = "";

    public async Task InitializeAsync()
    {
        serverDir = Directory.CreateTempSubdirectory("penvale-online-server-").FullName;
        var random = new Random();
        for (int attempt = 0; ; attempt++)
        {
            // Next leaves out its upper bound, so the last number is 1 to 254.
            var address = IPAddress.Parse($"127.0.1.{random.Next(1, 255)}");
            var settings = new ServerSettings
            {
                Host = address.ToString(), DataDir = serverDir, PasswordIterations = 1_000,
                PlayerRequestsPerMinute = 0, AddressRequestsPerMinute = 0, LoginRequestsPerMinute = 0,
            };
            try
            {
                server = await GameServer.StartAsync(settings);
                host = "http://" + address;
                return;
            }
            catch (IOException) when (attempt < 20) { }
        }
    }

    public async Task DisposeAsync()
    {
        // The server is stopped first, because it works on files in the directory deleted next.
        await server.DisposeAsync();
        try { Directory.Delete(serverDir, true); } catch { }
    }

    private static string Login(OnlineHost h, string name)
    {
        // Starts as null, so a callback that is never called fails the assertion just as a refusal
        // does.
        bool? ok = null;
        // The password follows from the name, so the same name reaches the same account again. The
        // first login of a name works on the empty server with no registration step before it.
        h.Await(ServerLogin.Instance.LoginWith(new AccountTokenProvider(name, "password-" + name), r => ok = r));
        Assert.True(ok);
        return h.PlayerId;
    }

    private static CustomLevelData Level(string name)
    {
        // The smallest playable level: one car and one goal with the same car index. The fresh
        // uniqueId makes each call a different level to the server.
        var level = new CustomLevelData { uniqueId = Guid.NewGuid().ToString("D"), levelName = name, carCount = 1, hasPassedTest = true };
        level.elements.Add(new CustomLevelData.LevelElementData
        {
            elementType = ElementTypes.Car, prefabName = ElementTypes.Car, elementId = "car-1", position = new LevelVector(-10, -5),
            properties = new() { [ElementTypes.ColorIndexKey] = "1", [ElementTypes.CarIndexKey] = "0", [ElementTypes.InitialPowerKey] = "100", [ElementTypes.FaceLeftKey] = "False" },
        });
        level.elements.Add(new CustomLevelData.LevelElementData
        {
            elementType = ElementTypes.FinalLine, prefabName = ElementTypes.FinalLine, elementId = "goal-1", position = new LevelVector(10, -5),
            properties = new() { [ElementTypes.CarIndexKey] = "0" },
        });
        return level;
    }

    [Fact]
    public void Signing_in_on_the_login_panel_gives_the_player_the_id_of_that_account()
    {
        // The game is pointed at the server through its settings file only: the boot derives the account
        // endpoint from the game server's address and hands the issued token to the game-server login.
        var dir = Directory.CreateTempSubdirectory("penvale-online-login-").FullName;
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"gameServer\": \"" + host + "\"}");
        try
        {
            using var h = new OnlineHost(host, dir);
            Assert.Equal("", h.PlayerId);
            h.Await(global::Ads.PlatformAccountLogin.Instance!.LoginAsync("carol", "password-carol"));
            // LoginAsync can finish before the game-server login that follows it, so frames are
            // run until the id arrives, for 20 s at most.
            for (var until = DateTime.UtcNow.AddSeconds(20); h.PlayerId == "" && DateTime.UtcNow < until;)
            {
                h.Host.RunFrames(1);
                Thread.Sleep(5);
            }
            string id = h.PlayerId;
            Assert.True(id.Length >= 22, "a long opaque id: " + id.Length);
            // The id must not be written to the log, whichever message it might be part of.
            Assert.DoesNotContain(h.Logs.Entries, e => e.Message.Contains(id, StringComparison.Ordinal));
            // The same account, asked again through the game's own token client, is the same player.
            Assert.Equal(id, Login(h, "carol"));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Two_players_publish_find_play_rank_and_vote()
    {
        string stageId;
        int friendlyId;
        string alice;
        using (var a = new OnlineHost(host))
        {
            alice = Login(a, "alice");
            // The same account logs in to the same id.
            Assert.Equal(alice, Login(a, "alice"));
            // The quotes have to survive the publish file, the upload and the server's answers;
            // the row's text is compared with them further down.
            var level = Level("Hill \"quoted\"");
            var path = Path.Combine(a.DataDir, "publish.json");
            File.WriteAllText(path, "{\"levelData\":" + level.ToJson(indented: false) + ",\"publishTime\":\"2026-01-01 10:00:00\",\"version\":\"1.0\"}");
            string? id = null, error = null;
            a.Await(a.Uploads.UploadCustomLevel(level, path, v => id = v, e => error = e));
            // The server's error text is passed as the message, so a failed upload says why.
            Assert.True(id is not null, error);
            Assert.True(ServerLevelIds.IsValid(id));
            stageId = id!;
            // A retry of the same upload gives the same level, not a second one.
            string? again = null;
            a.Await(a.Uploads.UploadCustomLevel(level, path, v => again = v, e => error = e));
            Assert.Equal(stageId, again);

            StageAbstract? found = null;
            // SingleOrDefault throws on more than one match, so this also proves that the retry
            // above created no second level.
            a.Await(a.Downloads.SearchStages("name", "quoted", 0, 50, l => found = l.SingleOrDefault(), e => error = e));
            // Level() sets no author, so the name "alice" must have come from the login.
            Assert.Equal((stageId, "alice"), (found!.StageID, found.AuthorName));
            friendlyId = found.FriendlyID;
        }

        using (var b = new OnlineHost(host))
        {
            var bob = Login(b, "bob");
            Assert.NotEqual(alice, bob);
            // The browser finds the level by its short id.
            var browser = ServerLevelBrowserUi.Build(UiKit.Canvas("Test", SortingOrders.Screen).Owner);
            browser.Owner.SetActive(true);
            // The opening list is awaited before the search, because the search puts a new task
            // into Loading.
            b.Await(browser.Loading);
            browser.OnSearchText(friendlyId.ToString(System.Globalization.CultureInfo.InvariantCulture), at: 0f);
            b.Await(browser.Loading);
            var row = Assert.Single(browser.Rows);
            b.Await(row.Loading);
            Assert.Equal(("Hill \"quoted\"", "alice"), (row.nameText!.Text, row.authorText!.Text));

            CustomLevelData? downloaded = null;
            b.Await(b.Downloads.DownloadLevelById(stageId, d => downloaded = d, null));
            Assert.Equal((stageId, LevelStatus.ServerDownloaded), (downloaded!.serverLevelId, downloaded.status));

            bool played = false;
            b.Await(b.Downloads.SubmitPlayData(stageId, 7.5f, ok => played = ok, null));
            // The second time, 6.25, is the one expected in the player's record below.
            b.Await(b.Downloads.SubmitPlayData(stageId, 6.25f, ok => played = ok, null));
            Assert.True(played);
            // The same player votes twice, and the statistics below must still count one like.
            for (int i = 0; i < 2; i++) b.Await(b.Downloads.SubmitLevelVote(stageId, "upvote", null, null));

            LevelStats? stats = null;
            b.Await(b.Downloads.GetLevelVoteStats(stageId, s => stats = s, null));
            Assert.Equal((1, 0), (stats!.LikeCount, stats.DislikeCount));
            List<StageLeaderboardEntry>? board = null;
            b.Await(b.Downloads.GetStageLeaderboard(stageId, l => board = l, null));
            Assert.Equal("bob", board![0].PlayerName);
            // Leaderboard entries carry an ID of their own, which must not give away a player's id
            // to others.
            Assert.DoesNotContain(board, e => e.ID == bob || e.ID == alice);
            PlayerRecord? record = null;
            b.Await(b.Downloads.GetCurrentPlayerRecord(stageId, r => record = r, null));
            Assert.Equal(6.25f, record!.Score);

            string? refused = null;
            // Bob is logged in but did not publish the level, so the deletion has to fail with
            // NotAuthor.
            b.Await(b.Downloads.DeleteLevel(stageId, null, e => refused = e));
            Assert.Equal(LevelDownloadManager.NotAuthor, refused);
        }

        using (var a = new OnlineHost(host))
        {
            // This host never logs in; taking over the id is enough to act as alice.
            a.PlayerId = alice;
            bool deleted = false;
            a.Await(a.Downloads.DeleteLevel(stageId, ok => deleted = ok, null));
            Assert.True(deleted);
            long status = -1;
            // Asked again on the server directly, the level is gone: 404. The status starts at -1
            // so that a callback that never runs cannot pass.
            a.Await(a.Downloads.DeleteLevelOnServer(stageId, null, (s, _) => status = s));
            Assert.Equal(404, status);
        }
    }
}
