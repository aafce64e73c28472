/*
 * Tests publishing over HTTP: an upload goes out through RunningServer, and the result is read
 * back through the stage file, the statistics or a search. The tests use the shared server of a
 * database kind, so they create their own players and, where a search counts levels, a unique
 * name. The first three run on each available database; the refusal, header and body tests run on
 * SQLite only. BadUploads supplies edits to an otherwise valid request, with the status expected
 * for each.
 */
using System.Text;
using System.Text.Json;
using CustomLevel;
using Penvale.Server.Tests.Support;
using ServerIntegration;

namespace Penvale.Server.Tests;

/// <summary>Publishing: the bare id answer, the stored stage file, idempotent retries, updates by the author only, and what is refused.</summary>
public class UploadTests
{
    public static IEnumerable<object[]> Databases() => TestDatabases.Kinds();

    [Theory, MemberData(nameof(Databases))]
    public async Task An_upload_answers_the_bare_id_and_the_stage_file_serves_the_document_under_the_accounts_name(string db)
    {
        var s = await SharedServers.Get(db);
        var p = await s.NewPlayerAsync();
        // The name holds non-ASCII characters, a space and a slash, so it has to survive both the
        // header encoding and the JSON round trip.
        var level = TestLevels.Playable("小桥 a/b");
        var reply = await s.UploadAsync(p, level);
        Assert.Equal(200, reply.Status);
        Assert.Equal("text/plain", reply.ContentType);
        Assert.Matches("^[A-Za-z0-9]{16}$", reply.Body);
        var stage = reply.Body;

        var file = await s.StageFileAsync(stage);
        Assert.Equal((200, "application/json"), (file.Status, file.ContentType));
        using var doc = JsonDocument.Parse(file.Body);
        Assert.True(CustomLevelJson.TryRead(doc.RootElement.GetProperty("levelData"), out var stored, out var error), error);
        Assert.Empty(CustomLevelValidator.Validate(stored!));
        var stats = await s.StatisticsAsync(stage);
        // The test level sets no author, so the stored one must come from the account; the server
        // also writes its own level id and friendly id into the document.
        Assert.Equal((level.uniqueId, "小桥 a/b", p.Name, stage, stats.FriendlyID), (stored!.uniqueId, stored.levelName, stored.author, stored.serverLevelId, stored.friendlyId));
        // The uploader's own best and counts are not the downloader's.
        Assert.Equal((float.MaxValue, 0), (stored.bestInkUsage, stored.playCount));
        Assert.Equal(level.elements.Select(e => (e.elementType, e.position)), stored.elements.Select(e => (e.elementType, e.position)));
        // Only the exact path on the stage file port may answer: not the id without its suffix,
        // not an escaped "../" before it, and not the same path on the API port.
        Assert.Equal(404, (await s.GetAsync(s.Settings.StageFilePort, "/" + stage)).Status);
        Assert.Equal(404, (await s.GetAsync(s.Settings.StageFilePort, "/..%2f" + stage + ".stage")).Status);
        Assert.Equal(404, (await s.GetAsync(s.Settings.ApiPort, ServerRoutes.StageFilePath(stage))).Status);
    }

    [Theory, MemberData(nameof(Databases))]
    public async Task A_retried_upload_gives_the_same_id_and_no_second_level_even_when_the_copies_arrive_together(string db)
    {
        var s = await SharedServers.Get(db);
        var p = await s.NewPlayerAsync();
        var tag = "retry" + Guid.NewGuid().ToString("N")[..8];
        var level = TestLevels.Playable(tag);
        var first = (await s.UploadAsync(p, level)).Body;
        Assert.Equal(first, (await s.UploadAsync(p, level)).Body);
        // The twin has a new uniqueId under the same name, so six simultaneous copies race to
        // create a level that does not exist yet; all must answer 200 with one id.
        var twin = TestLevels.Playable(tag);
        var together = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => s.UploadAsync(p, twin)));
        Assert.All(together, r => Assert.Equal(200, r.Status));
        Assert.Single(together.Select(r => r.Body).Distinct());

        // The same document from another player is that player's own level.
        var other = await s.UploadAsync(await s.NewPlayerAsync(), level);
        Assert.NotEqual(first, other.Body);
        var listed = await s.ApiAsync(ServerRoutes.SearchStages, ProtocolJson.Write(new SearchRequest { Property = "name", Keyword = tag, Limit = 50 }));
        // Nine uploads carried the tag, but they make three levels: the first, the twin and the
        // other player's.
        Assert.Equal(3, JsonSerializer.Deserialize<List<StageAbstract>>(listed.Body, ProtocolJson.Compact)!.Count);
    }

    [Theory, MemberData(nameof(Databases))]
    public async Task Only_the_author_updates_a_level_through_its_existing_id_and_its_counts_stay(string db)
    {
        var s = await SharedServers.Get(db);
        var author = await s.NewPlayerAsync();
        var other = await s.NewPlayerAsync();
        var level = TestLevels.Playable("Before");
        var stage = (await s.UploadAsync(author, level)).Body;
        // One play by another player sets the count to 1, so the check after the update can tell a
        // kept count from a reset one.
        await s.AsPlayerAsync(ServerRoutes.PlayStage, RunningServer.PlayBody(stage, 3), other.Id);
        var friendly = (await s.StatisticsAsync(stage)).FriendlyID;

        level.levelName = "After";
        level.serverLevelId = stage;
        Assert.Equal(403, (await s.UploadAsync(other, level, isNew: false, existing: stage)).Status);
        var updated = await s.UploadAsync(author, level, isNew: false, existing: stage);
        Assert.Equal((200, stage), (updated.Status, updated.Body));
        var stats = await s.StatisticsAsync(stage);
        Assert.Equal(("After", 1, friendly), (stats.Name, stats.PlayCount, stats.FriendlyID));

        // The refusals differ by cause: an unknown id gives 404, a malformed id 400, a new level
        // that names an existing id 400, and a document whose uniqueId is not that of the stage
        // 400.
        Assert.Equal(404, (await s.UploadAsync(author, level, isNew: false, existing: "Missing_level")).Status);
        Assert.Equal(400, (await s.UploadAsync(author, level, isNew: false, existing: "../x")).Status);
        Assert.Equal(400, (await s.UploadAsync(author, level, isNew: true, existing: stage)).Status);
        var stranger = TestLevels.Playable("After");
        Assert.Equal(400, (await s.UploadAsync(author, stranger, isNew: false, existing: stage)).Status);
        Assert.Equal("After", (await s.StatisticsAsync(stage)).Name);
    }

    public static IEnumerable<object[]> BadUploads()
    {
        yield return ["no car", (Action<LevelUploadRequest>)(r => Strip(r, "Car")), 400];
        yield return ["no goal line", (Action<LevelUploadRequest>)(r => Strip(r, "FinalLine")), 400];
        // Both copies of uniqueId change together, so the request still agrees with its document
        // and the refusal is about the format; the name of 41 characters below is set the same
        // way.
        yield return ["document not a GUID", (Action<LevelUploadRequest>)(r => { r.levelData!["uniqueId"] = "x"; r.uniqueId = "x"; }), 400];
        yield return ["uniqueId not the document's", (Action<LevelUploadRequest>)(r => r.uniqueId = Guid.NewGuid().ToString()), 400];
        yield return ["levelName not the document's", (Action<LevelUploadRequest>)(r => r.levelName = "Other"), 400];
        yield return ["no document", (Action<LevelUploadRequest>)(r => r.levelData = null), 400];
        yield return ["name too long", (Action<LevelUploadRequest>)(r => { r.levelName = new string('n', 41); r.levelData!["levelName"] = r.levelName; }), 400];
        yield return ["element far away", (Action<LevelUploadRequest>)(r => r.levelData!["elements"]![0]!["position"]!["x"] = 1e9), 400];
        // The player header still holds the real player, so a different or empty id in the body is
        // a mismatch and gives 403.
        yield return ["body PlayerID of someone else", (Action<LevelUploadRequest>)(r => r.PlayerID = "someone-else"), 403];
        yield return ["body PlayerID empty", (Action<LevelUploadRequest>)(r => r.PlayerID = ""), 403];
    }

    /// <summary>
    /// Matches are copied with ToList first, because removing from the array while enumerating it
    /// would throw.
    /// </summary>
    private static void Strip(LevelUploadRequest r, string type)
    {
        var elements = r.levelData!["elements"]!.AsArray();
        foreach (var e in elements.Where(e => (string?)e!["elementType"] == type).ToList()) elements.Remove(e);
    }

    [Theory, MemberData(nameof(BadUploads))]
    public async Task A_bad_upload_is_refused_and_publishes_nothing(string why, Action<LevelUploadRequest> tweak, int status)
    {
        var s = await SharedServers.Get(TestDatabases.Sqlite);
        var p = await s.NewPlayerAsync();
        var reply = await s.UploadAsync(p, TestLevels.Playable(), tweak: tweak);
        Assert.True(reply.Status == status, why + ": " + reply);
        // The player is new, so a search by that author name comes back empty only if the refused
        // upload left nothing.
        var search = await s.ApiAsync(ServerRoutes.SearchStages, ProtocolJson.Write(new SearchRequest { Property = "author", Keyword = p.Name, Limit = 50 }));
        Assert.Equal("[]", search.Body);
    }

    [Fact]
    public async Task The_stage_name_header_must_be_the_level_name_in_its_encoding_when_sent()
    {
        var s = await SharedServers.Get(TestDatabases.Sqlite);
        var p = await s.NewPlayerAsync();
        var level = TestLevels.Playable("a b/c 桥");
        var body = System.Text.Encoding.UTF8.GetBytes(RunningServer.UploadBody(p.Id, level));
        Task<Reply> Send(string? header) => s.PostAsync(s.Settings.ApiPort, ServerRoutes.UploadStage, body, p.Id, "application/json",
            header is null ? null : new Dictionary<string, string> { [ProtocolHeaders.StageName] = header });
        // Space becomes +, the slash %2f in lower case, and 桥 its three UTF-8 bytes e6 a1 a5. The
        // first refused header is well formed but decodes to "a b/c", not the full name; the
        // second ends in a cut-off escape. Leaving the header out is accepted.
        Assert.Equal("a+b%2fc+%e6%a1%a5", StageNameEncoding.Encode(level.levelName));
        Assert.Equal(400, (await Send("a+b%2fc")).Status);
        Assert.Equal(400, (await Send("a+b%2")).Status);
        Assert.Equal(200, (await Send("a+b%2fc+%e6%a1%a5")).Status);
        Assert.Equal(200, (await Send(null)).Status);
    }

    [Fact]
    public async Task An_upload_body_that_is_too_large_or_not_json_is_refused_before_it_is_read()
    {
        var s = await SharedServers.Get(TestDatabases.Sqlite);
        var p = await s.NewPlayerAsync();
        // One byte over the limit is the smallest size that must be refused; the stage query below
        // is tested the same way against its own limit.
        var huge = new byte[ServerLimits.UploadBodyBytes + 1];
        Array.Fill(huge, (byte)' ');
        // The server answers 413 at once and may close the connection while the client is still sending.
        try { Assert.Equal(413, (await s.PostAsync(s.Settings.ApiPort, ServerRoutes.UploadStage, huge, p.Id, "application/json")).Status); }
        catch (HttpRequestException) { }
        var small = new byte[ServerLimits.SmallBodyBytes + 1];
        Array.Fill(small, (byte)'a');
        Assert.Equal(413, (await s.PostAsync(s.Settings.ApiPort, ServerRoutes.GetStage, small, null, null)).Status);
        // An empty body, plain text, an array where an object is expected, and an object that
        // breaks off.
        foreach (var bad in new[] { "", "not json", "[]", "{\"PlayerID\":" })
            Assert.Equal(400, (await s.PostAsync(s.Settings.ApiPort, ServerRoutes.UploadStage, Encoding.UTF8.GetBytes(bad), p.Id, "application/json")).Status);
        // 0xFF and 0xFE never occur in UTF-8, so the body fails as text even though it ends in an
        // opening brace.
        Assert.Equal(400, (await s.PostAsync(s.Settings.ApiPort, ServerRoutes.UploadStage, [0xFF, 0xFE, 0x7B], p.Id, "application/json")).Status);
    }
}
