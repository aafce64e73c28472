/*
 * Tests LevelDownloadManager against a stub server: what it sends, how answers become records, and
 * which error text reaches the caller. Each test sets a handler that answers by port and path,
 * 7001 for the API and 1146 for stage files, and starts operations through Call. Call runs frames
 * until the operation's task ends and insists on exactly one callback. The stub records the
 * requests, and Taken hands them over, so a test can also prove that nothing was sent.
 */
using CustomLevel;
using ServerIntegration;
using static Penvale.Game.Tests.ServerIntegration.StubGameServer;

namespace Penvale.Game.Tests.ServerIntegration;

public class LevelDownloadManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so each test boots its own game, data
    /// folder and stub server, and Dispose ends them.
    /// </summary>
    private readonly OnlineHost h = new();
    public void Dispose() => h.Dispose();

    /// <summary>
    /// One stage as the API lists it, with a value in each field that the mapping tests read back.
    /// </summary>
    private const string Summary = """{"StageID":"abc","Name":"Hill","FriendlyID":7,"Upvote":3,"Downvote":1,"PlayCount":12,"AuthorName":"Ann"}""";

    /// <summary>Runs an operation and returns what reached its callbacks (exactly one must be called).</summary>
    private (T? value, string? error) Call<T>(Func<Action<T>, Action<string>, Task> operation)
    {
        // Counted across both callbacks: success followed by error gives 2 and silence gives 0,
        // and both fail. The count is checked after Await, once the task has ended.
        int calls = 0;
        T? value = default;
        string? error = null;
        h.Await(operation(v => { calls++; value = v; }, e => { calls++; error = e; }));
        Assert.Equal(1, calls);
        return (value, error);
    }

    /// <summary>
    /// Wraps a level the way a stage file does, under levelData, with an extra key the reader has
    /// to tolerate. The uniqueId differs from any server id, which lets the full download test show
    /// that it gets replaced.
    /// </summary>
    private static string StageFile(string name, string thumbnail = "") =>
        "{\"levelData\":" + new CustomLevelData { uniqueId = "u-" + name, levelName = name, thumbnailData = thumbnail }.ToJson(indented: false) + ",\"other\":1}";

    /// <summary>
    /// Pins the wire format: port, method, path, body and headers. Call waits for each operation
    /// before the next starts, so the requests arrive in the order of the expected table.
    /// </summary>
    [Fact]
    public void Requests_go_out_as_the_protocol_writes_them()
    {
        h.PlayerId = "p-1";
        // The answers only have to lead to one callback. An empty array for the player record, for
        // example, ends in an error, which is ignored here because only the request matters.
        h.Server.Handler = (port, r) => port == 1146 ? Text(StageFile("S")) : r.Path switch
        {
            "/GetResourceInfo" or "/SearchStages" or "/GetStageLeaderboardByID" => Text("[]"),
            "/GetRecordByPlayerID" => Text("[]"),
            _ => Text(Summary),
        };
        var d = h.Downloads;
        Call<List<LevelBasicInfo>>((ok, err) => d.DownloadPublishedLevelsBasicInfo("time", 100, 0, ok, err));
        Call<StageAbstract>((ok, err) => d.GetStageByFriendlyId(7, ok, err));
        // The keyword contains a quote and text resembling another JSON property. It must arrive
        // escaped inside Keyword, leaving the real Limit at 50.
        Call<List<StageAbstract>>((ok, err) => d.SearchStages("name", "a\"b\",\"Limit\":9", 0, 50, ok, err));
        // Passed with the .stage ending, yet the expected body is plain abc: the suffix is removed
        // before sending.
        Call<LevelStats>((ok, err) => d.GetLevelVoteStats("abc.stage", ok, err));
        Call<List<StageLeaderboardEntry>>((ok, err) => d.GetStageLeaderboard("abc", ok, err));
        Call<PlayerRecord>((ok, err) => d.GetCurrentPlayerRecord("abc", ok, err));
        Call<bool>((ok, err) => d.SubmitPlayData("abc", 12.5f, ok, err));
        Call<bool>((ok, err) => d.SubmitLevelVote("abc", "upvote", ok, err));
        Call<bool>((ok, err) => d.DeleteLevel("abc", ok, err));
        Call<CustomLevelData>((ok, err) => d.DownloadLevelById("abc", ok, err));

        var seen = h.Server.Taken();
        // The last two flags say whether the request carries a JSON content type and whether it
        // carries the PlayerID header. The record request has the id in its body instead, so its
        // player flag is false.
        var expected = new (int port, string method, string path, string body, bool json, bool player)[]
        {
            (7001, "POST", "/GetResourceInfo", """{"Sort":"time","Limit":100,"Skip":0,"Name":""}""", true, false),
            (7001, "POST", "/GetStageByFriendlyID", "7", true, false),
            (7001, "POST", "/SearchStages", """{"Property":"name","Keyword":"a\"b\",\"Limit\":9","StartIndex":0,"Limit":50}""", true, false),
            (7001, "POST", "/GetStage", "abc", true, false),
            (7001, "POST", "/GetStageLeaderboardByID", "abc", true, false),
            (7001, "POST", "/GetRecordByPlayerID", """{"PlayerID":"p-1","StageID":"abc"}""", true, false),
            (7001, "POST", "/PlayStage", "{\n  \"StageID\": \"abc\",\n  \"Score\": 12.5\n}", false, true),
            (7001, "POST", "/CommentStage", """{"Stage":"abc","Comment":"upvote"}""", false, true),
            (7001, "POST", "/DeleteStage", "abc", false, true),
            (1146, "GET", "/abc.stage", "", false, false),
        };
        Assert.Equal(expected.Length, seen.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            var (port, method, path, body, json, player) = expected[i];
            var s = seen[i];
            Assert.Equal((port, method, path), (s.Port, s.Request.Method, s.Request.Path));
            // The /PlayStage body is indented JSON, whose line breaks may differ by platform, so
            // they are normalised before comparing.
            Assert.Equal(body, s.Body.ReplaceLineEndings("\n"));
            Assert.Equal(json ? "application/json" : null, s.Header("Content-Type"));
            Assert.Equal(player ? "p-1" : null, s.Header("PlayerID"));
        }
        // The player id goes to the server but must not show up in the log.
        Assert.DoesNotContain(h.Logs.Lines, l => l.Contains("p-1"));
    }

    /// <summary>
    /// Covers the mapping from server fields to the game's records, including a null list entry and
    /// missing fields.
    /// </summary>
    [Fact]
    public void Answers_become_records()
    {
        h.Server.Handler = (port, r) => r.Path switch
        {
            "/GetResourceInfo" => Text("[" + Summary + """,{"StageID":"x2","FriendlyID":8},null]"""),
            "/GetStage" => Text(Summary),
            "/GetStageLeaderboardByID" => Text("""[{"ID":"r1","StageID":"abc","PlayerName":"Bo","CreatedAt":"2026-01-01","Score":3.5,"New":true}]"""),
            _ => Text("null"),
        };
        var (list, _) = Call<List<LevelBasicInfo>>((ok, err) => h.Downloads.DownloadPublishedLevelsBasicInfo("popular", 10, 0, ok, err));
        // Three entries were sent and the null one is dropped, leaving two.
        Assert.Equal(2, list!.Count);
        var a = list[0];
        // In this listing uniqueId is the bare server id, while a full download prefixes it with
        // server_. The passed test, the car count of 1 and the ink usage of 0 are not in the JSON
        // but filled in by the mapping.
        Assert.Equal(("abc", "abc", "Hill", "Ann", 7, 12, LevelStatus.ServerDownloaded, true, 1, 0f),
            (a.uniqueId, a.serverLevelId, a.levelName, a.author, a.friendlyId, a.totalPlays, a.status, a.hasPassedTest, a.carCount, a.averageInkUsage));
        // The second entry has no name or author, so placeholder texts are expected, not null.
        Assert.Equal(("未命名关卡", "未知作者"), (list[1].levelName, list[1].author));

        var (stats, _) = Call<LevelStats>((ok, err) => h.Downloads.GetLevelVoteStats("abc", ok, err));
        Assert.Equal((3, 1, 12, "Ann"), (stats!.LikeCount, stats.DislikeCount, stats.PlayCount, stats.AuthorName));

        var (rows, _) = Call<List<StageLeaderboardEntry>>((ok, err) => h.Downloads.GetStageLeaderboard("abc", ok, err));
        Assert.Equal(("Bo", 3.5f), (rows![0].PlayerName, rows[0].Score));

        // The body null is valid JSON but holds no stage, so it must come back as an error and not
        // as a success with a null value.
        var (_, error) = Call<StageAbstract>((ok, err) => h.Downloads.GetStageByFriendlyId(99, ok, err));
        Assert.Equal("JSON反序列化失败", error);
    }

    /// <summary>
    /// Lower score is better: of 2, 5 and 2 the first and last tie, and the newer record wins. An
    /// empty array and null both mean the player has no record yet, which has its own message,
    /// apart from unreadable text.
    /// </summary>
    [Theory]
    [InlineData("""{"ID":"r","StageID":"abc","CreatedAt":"t","Score":4}""", 4f, "r", null)]
    [InlineData("""[{"ID":"old","CreatedAt":"2026-01-01","Score":2},{"ID":"hi","CreatedAt":"2026-01-03","Score":5},{"ID":"new","CreatedAt":"2026-01-02","Score":2}]""", 2f, "new", null)]
    [InlineData("[]", 0f, null, "该玩家还没有记录")]
    [InlineData("null", 0f, null, "该玩家还没有记录")]
    [InlineData("not json", 0f, null, "玩家记录JSON反序列化失败")]
    public void The_players_record_is_an_object_or_the_best_of_an_array(string answer, float score, string? id, string? error)
    {
        // Needed because the record request is refused locally when no player id is saved.
        h.PlayerId = "p-1";
        h.Server.Handler = (_, _) => Text(answer);
        var (record, err) = Call<PlayerRecord>((ok, e) => h.Downloads.GetCurrentPlayerRecord("abc", ok, e));
        Assert.Equal(error, err);
        if (id is not null) Assert.Equal((score, id), (record!.Score, record.ID));
    }

    /// <summary>
    /// Separates three kinds of failure: a server status, a missing player id and an argument
    /// refused before sending.
    /// </summary>
    [Fact]
    public void Failures_are_reported_with_status_and_nothing_is_sent_for_bad_arguments()
    {
        h.Server.Handler = (_, r) => r.Path == "/DeleteStage" ? Text("no", 403) : Text("boom", 500);
        var (_, e1) = Call<LevelStats>((ok, err) => h.Downloads.GetLevelVoteStats("abc", ok, err));
        Assert.StartsWith("HTTP 500: ", e1);

        // Without a saved player id the delete and the record are not sent.
        var (_, e2) = Call<bool>((ok, err) => h.Downloads.DeleteLevel("abc", ok, err));
        Assert.Equal("PlayerID为空，无法删除关卡", e2);
        var (_, e3) = Call<PlayerRecord>((ok, err) => h.Downloads.GetCurrentPlayerRecord("abc", ok, err));
        Assert.Equal("PlayerID为空，无法获取记录", e3);
        // Only the vote request reached the server; the two calls refused for want of a player id
        // left no trace.
        Assert.Single(h.Server.Taken());

        h.PlayerId = "p-1";
        var (_, e4) = Call<bool>((ok, err) => h.Downloads.DeleteLevel("abc", ok, err));
        // A 403 on delete is turned into the dedicated NotAuthor text instead of the general HTTP
        // message.
        Assert.Equal(LevelDownloadManager.NotAuthor, e4);

        // Ids that could rewrite the path, search arguments out of range: refused before anything is sent.
        h.Server.Taken();
        // Covers a parent path, a slash, a space, an empty id, a trailing newline (which a regex
        // ending in $ would let through) and 65 characters, one step too long. The Taken call
        // before the loop drops the delete request, so the final Assert.Empty speaks only of these
        // refusals.
        foreach (var bad in new[] { "../x", "a/b", "a b", "", "a\n", new string('x', 65) })
        {
            Assert.Equal(LevelDownloadManager.InvalidId, Call<LevelStats>((ok, err) => h.Downloads.GetLevelVoteStats(bad, ok, err)).error);
            Assert.Equal(LevelDownloadManager.InvalidId, Call<CustomLevelData>((ok, err) => h.Downloads.DownloadLevelById(bad, ok, err)).error);
            Assert.Equal(LevelDownloadManager.InvalidId, Call<bool>((ok, err) => h.Downloads.SubmitLevelVote(bad, "upvote", ok, err)).error);
        }
        // The property name is case-sensitive, so Name is refused where name is accepted. The next
        // two calls sit just outside the allowed range: -1 for the start and 51 for a limit of 1
        // to 50.
        Assert.Equal("无效的搜索属性，必须是 'name' 或 'author'", Call<List<StageAbstract>>((ok, err) => h.Downloads.SearchStages("Name", "", 0, 5, ok, err)).error);
        Assert.Equal("StartIndex不能小于0", Call<List<StageAbstract>>((ok, err) => h.Downloads.SearchStages("name", "", -1, 5, ok, err)).error);
        Assert.Equal("Limit必须在1-50之间", Call<List<StageAbstract>>((ok, err) => h.Downloads.SearchStages("author", "", 0, 51, ok, err)).error);
        Assert.Empty(h.Server.Taken());
    }

    [Fact]
    public void Without_a_server_the_error_has_status_zero()
    {
        // With the stub gone no HTTP answer can arrive, so the error carries 0 where the status
        // code would be.
        h.Server.Dispose();
        var (_, e) = Call<List<StageLeaderboardEntry>>((ok, err) => h.Downloads.GetStageLeaderboard("abc", ok, err));
        Assert.StartsWith("HTTP 0: ", e);
    }

    /// <summary>
    /// An exception thrown by the caller's own callback must be logged and must neither trigger the
    /// error callback nor fault the task, since Await would rethrow it.
    /// </summary>
    [Fact]
    public void A_fault_in_the_success_callback_is_not_reported_as_a_failed_request()
    {
        h.Server.Handler = (_, _) => Text(Summary);
        string? error = null;
        h.Await(h.Downloads.GetLevelVoteStats("abc", _ => throw new InvalidOperationException("caller bug"), e => error = e));
        Assert.Null(error);
        Assert.Contains(h.Logs.Lines, l => l.Contains("回调出错") && l.Contains("caller bug"));
    }

    [Fact]
    public void A_full_download_skips_broken_and_oversized_stage_files()
    {
        // The name alone fills the size limit, so the JSON around it pushes the file over.
        var huge = "{\"levelData\":{\"levelName\":\"" + new string('x', LevelDownloadManager.MaxStageFileBytes) + "\"}}";
        h.Server.Handler = (port, r) => port == 7001
            ? Text("""[{"StageID":"good1","Name":"Listed","FriendlyID":5},{"StageID":"broken"},{"StageID":"missing"},{"StageID":"huge"},{"StageID":"../up"},{"StageID":"good2"}]""")
            : r.Path switch
            {
                "/good1.stage" => Text(StageFile("One")),
                "/good2.stage" => Text(StageFile("Two")),
                "/broken.stage" => Text("{\"levelData\": [1,2"),
                "/huge.stage" => Text(huge),
                _ => Text("", 404),
            };
        // One bad entry must not spoil the list. Of six stages, the truncated, missing, oversized
        // and badly named ones are skipped and the other two keep their listing order.
        var (levels, _) = Call<List<CustomLevelData>>((ok, err) => h.Downloads.DownloadPublishedLevels("popular", 50, 0, ok, err));
        // The listing's name replaces the file's, so One becomes Listed; good2 has no listed name
        // and keeps Two from its file.
        Assert.Equal(new[] { "Listed", "Two" }, levels!.Select(l => l.levelName));
        var first = levels![0];
        Assert.Equal(("good1", LevelStatus.ServerDownloaded, 5), (first.serverLevelId, first.status, first.friendlyId));
        // Keyed by the server id: the author's own id would clash with the author's local copy.
        Assert.Equal("server_good1", first.uniqueId);
        // The first request is the listing. It sends Count where the basic-info request sends
        // Limit.
        var body = h.Server.Taken().First().Body;
        Assert.Equal("""{"Sort":"popular","Count":50,"Skip":0,"Name":""}""", body);
        Assert.Contains(h.Logs.Lines, l => l.Contains("关卡文件过大"));
    }

    [Fact]
    public void A_stage_file_without_level_data_is_a_parse_failure()
    {
        // Well-formed JSON lacking levelData counts as a parse failure, while a 404 is a download
        // failure whose text names the address. The thumbnail call shows the latter because it
        // reads the same stage file.
        h.Server.Handler = (_, r) => r.Path == "/a.stage" ? Text("{\"x\":1}") : Text("", 404);
        Assert.Equal("Failed to parse level data for a", Call<CustomLevelData>((ok, err) => h.Downloads.DownloadLevelById("a", ok, err)).error);
        Assert.Equal($"Failed to download stage file: {h.Server.Host}:1146/b.stage", Call<string>((ok, err) => h.Downloads.GetLevelThumbnailData("b", ok, err)).error);
    }
}
