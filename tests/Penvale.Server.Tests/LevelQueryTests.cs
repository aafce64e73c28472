/*
 * Tests the queries on published levels: sorted lists, lookup by friendly id, search and
 * statistics. A test publishes levels on a shared server, sends a request body and compares the
 * returned stage ids in order. Since other tests' levels may be on the same server, list and
 * search tests put a random tag into their names and filter by it. The refusal tests send broken
 * or out-of-range bodies and expect 400, while a well-formed id that matches nothing gets 404.
 */
using System.Text.Json;
using Penvale.Server.Tests.Support;
using ServerIntegration;

namespace Penvale.Server.Tests;

/// <summary>Lists in their three orders, the friendly-id lookup, search by name and author, and a level's statistics.</summary>
public class LevelQueryTests
{
    public static IEnumerable<object[]> Databases() => TestDatabases.Kinds();

    /// <summary>
    /// Checks the status first, with the whole reply as the failure message, so a refused request
    /// shows its reason and not a parsing error.
    /// </summary>
    private static List<StageAbstract> Stages(Reply reply)
    {
        Assert.True(reply.Status == 200, reply.ToString());
        Assert.Equal("application/json", reply.ContentType);
        return JsonSerializer.Deserialize<List<StageAbstract>>(reply.Body, ProtocolJson.Compact)!;
    }

    /// <summary>
    /// Built as text so that a test can send values the server must refuse. The size argument names
    /// the field that carries the limit: List("time", 10, 0, "a", "Count") gives
    /// {"Sort":"time","Count":10,"Skip":0,"Name":"a"}. Only the name is escaped.
    /// </summary>
    private static string List(string sort, int limit, int skip, string name, string size = "Limit") =>
        $"{{\"Sort\":\"{sort}\",\"{size}\":{limit},\"Skip\":{skip},\"Name\":{JsonSerializer.Serialize(name)}}}";

    [Theory, MemberData(nameof(Databases))]
    public async Task The_list_sorts_newest_most_played_and_most_liked_and_pages(string db)
    {
        var s = await SharedServers.Get(db);
        var tag = "sort" + Guid.NewGuid().ToString("N")[..8];
        var author = await s.NewPlayerAsync();
        // Each upload is awaited before the next begins, so the order of publishing is l1, l2, l3.
        var (l1, l2, l3) = (await s.PublishAsync(author, tag + " one"), await s.PublishAsync(author, tag + " two"), await s.PublishAsync(author, tag + " three"));
        var (a, b) = (await s.NewPlayerAsync(), await s.NewPlayerAsync());
        // l1 is played by a, b and a again, l2 by a, and l3 by nobody. The repeat must not count,
        // so l1 ends with a play count of 2.
        foreach (var (p, level) in new[] { (a, l1), (b, l1), (a, l2), (a, l1) })
            Assert.Equal(200, (await s.AsPlayerAsync(ServerRoutes.PlayStage, RunningServer.PlayBody(level, 10), p.Id)).Status);
        // l2 gets two upvotes, l3 one and l1 none. This ranking differs from both the play ranking
        // and the newest-first one, so no sort can pass for another.
        foreach (var (p, level) in new[] { (a, l2), (b, l2), (a, l3) })
            Assert.Equal(200, (await s.AsPlayerAsync(ServerRoutes.CommentStage, $"{{\"Stage\":\"{level}\",\"Comment\":\"upvote\"}}", p.Id)).Status);

        async Task<string[]> Order(string sort, string size = "Limit", int limit = 100, int skip = 0) =>
            Stages(await s.ApiAsync(ServerRoutes.GetResourceInfo, List(sort, limit, skip, tag, size))).Select(x => x.StageID).ToArray();

        Assert.Equal([l3, l2, l1], await Order("time"));
        Assert.Equal([l1, l2, l3], await Order("popular"));
        Assert.Equal([l2, l3, l1], await Order("upvote"));
        // The same list must come back when the limit is sent as "Count", here with 50, the
        // largest value the tests send for it successfully.
        Assert.Equal([l1, l2, l3], await Order("popular", "Count", 50));
        // Skipping one of l1, l2, l3 and taking one leaves l2.
        Assert.Equal([l2], await Order("popular", limit: 1, skip: 1));

        var top = Stages(await s.ApiAsync(ServerRoutes.GetResourceInfo, List("popular", 1, 0, tag))).Single();
        Assert.Equal((tag + " one", 2, 0, 0, author.Name), (top.Name, top.PlayCount, top.Upvote, top.Downvote, top.AuthorName));
        Assert.InRange(top.FriendlyID, 10_000_000, 99_999_999);
    }

    /// <summary>
    /// The limits lie next to accepted values: "Limit" 101 is refused where 100 works above, and
    /// "Count" 51 where 50 works. The sort name is case-sensitive, sending both size fields is an
    /// error, and numbers must be JSON integers, so "10" in quotes and 10.5 fail.
    /// </summary>
    public static IEnumerable<object[]> BadLists() => new[]
    {
        "", "[]", "null", "7", "{\"Sort\":\"time\"}",
        List("time", 0, 0, ""), List("time", 101, 0, ""), List("time", 51, 0, "", "Count"), List("time", 0, 0, "", "Count"),
        List("time", 10, -1, ""), List("time", 10, 100_001, ""), List("newest", 10, 0, ""), List("Time", 10, 0, ""),
        "{\"Sort\":\"time\",\"Limit\":10,\"Count\":10,\"Skip\":0,\"Name\":\"\"}",
        "{\"Sort\":\"time\",\"Limit\":\"10\",\"Skip\":0,\"Name\":\"\"}",
        "{\"Sort\":\"time\",\"Limit\":10.5,\"Skip\":0,\"Name\":\"\"}",
        "{\"Sort\":\"time\",\"Limit\":10,\"Skip\":0,\"Name\":null}",
        "{\"Sort\":null,\"Limit\":10,\"Skip\":0,\"Name\":\"\"}",
        "{\"Sort\":\"time\",\"Limit\":10,\"Skip\":0,\"Name\":5}",
        List("time", 10, 0, new string('k', 65)),
        "{\"Sort\":\"time\",\"Limit\":10,",
    }.Select(b => new object[] { b });

    [Theory, MemberData(nameof(BadLists))]
    public async Task A_bad_list_request_is_refused_with_400(string body)
    {
        var s = await SharedServers.Get(TestDatabases.Sqlite);
        var reply = await s.ApiAsync(ServerRoutes.GetResourceInfo, body);
        Assert.True(reply.Status == 400, reply.ToString());
        // Refusals come as plain text, while successful lists are JSON.
        Assert.Equal("text/plain", reply.ContentType);
    }

    [Theory, MemberData(nameof(Databases))]
    public async Task A_level_is_found_by_its_friendly_id_sent_as_a_bare_number(string db)
    {
        var s = await SharedServers.Get(db);
        var stage = await s.PublishAsync(await s.NewPlayerAsync(), "Friendly");
        var friendly = (await s.StatisticsAsync(stage)).FriendlyID;

        // White space around the number is tolerated, so the second body, with a leading space and
        // a trailing newline, must find the same level.
        foreach (var body in new[] { friendly.ToString(), " " + friendly + "\n" })
        {
            var reply = await s.ApiAsync(ServerRoutes.GetStageByFriendlyId, body);
            Assert.Equal(200, reply.Status);
            Assert.Equal(stage, JsonSerializer.Deserialize<StageAbstract>(reply.Body, ProtocolJson.Compact)!.StageID);
        }
        // 7 is a valid number but lies below the eight-digit range of friendly ids, so it is not
        // found, which differs from being malformed.
        Assert.Equal(404, (await s.ApiAsync(ServerRoutes.GetStageByFriendlyId, "7")).Status);
        // 99999999999 does not fit a 32-bit integer and is refused as malformed, like the quoted
        // and the bracketed number.
        foreach (var bad in new[] { "", "abc", "1.5", "\"7\"", "99999999999", "[7]" })
            Assert.Equal(400, (await s.ApiAsync(ServerRoutes.GetStageByFriendlyId, bad)).Status);
    }

    /// <summary>
    /// Serialised from the request type, so quotes and backslashes in a keyword are escaped. Values
    /// of a wrong type cannot be made this way; BadSearches writes those by hand.
    /// </summary>
    private static string Search(string property, string keyword, int start = 0, int limit = 50) =>
        ProtocolJson.Write(new SearchRequest { Property = property, Keyword = keyword, StartIndex = start, Limit = limit });

    [Theory, MemberData(nameof(Databases))]
    public async Task Search_finds_words_of_names_and_authors_in_any_case_and_wildcards_match_only_themselves(string db)
    {
        var s = await SharedServers.Get(db);
        var tag = "q" + Guid.NewGuid().ToString("N")[..8];
        var author = await s.NewPlayerAsync("Writer " + tag);
        var percent = await s.PublishAsync(author, tag + " 100% 桥");
        var plain = await s.PublishAsync(author, tag + " 100x 桥");
        var underscore = await s.PublishAsync(author, tag + " a_b");
        var quoted = await s.PublishAsync(author, tag + " \"say\" \\o/");

        async Task<string[]> Find(string property, string keyword, int start = 0, int limit = 50) =>
            Stages(await s.ApiAsync(ServerRoutes.SearchStages, Search(property, keyword, start, limit))).Select(x => x.StageID).ToArray();

        // Results come newest first, the reverse of the order of publishing, and the upper-case
        // tag must still match.
        Assert.Equal([quoted, underscore, plain, percent], await Find("name", tag.ToUpperInvariant()));
        // Read as a wildcard, the percent sign would also match the "100x" level.
        Assert.Equal([percent], await Find("name", tag + " 100%"));
        Assert.Equal([plain, percent], await Find("name", tag + " 100"));
        Assert.Equal([underscore], await Find("name", tag + " a_"));
        // As a wildcard this would match "a_b", so an empty result shows that the percent sign is
        // taken literally.
        Assert.Empty(await Find("name", tag + " a%b"));
        // This keyword carries no tag, so it relies on no other level on the shared server having
        // the same text in its name.
        Assert.Equal([quoted], await Find("name", "\"say\" \\o"));
        Assert.Equal([plain], await Find("name", tag + " 100X 桥"));
        Assert.Equal([quoted, underscore, plain, percent], await Find("author", "writer " + tag));
        // The text occurs in level names but not in the author's, so a search by author must not
        // look at level names.
        Assert.Empty(await Find("author", tag + " 100"));
        // Of the four matches the newest is skipped and the next two are returned.
        Assert.Equal([underscore, plain], await Find("name", tag, start: 1, limit: 2));
    }

    [Theory, MemberData(nameof(Databases))]
    public async Task Search_follows_renames_and_deletes(string db)
    {
        var s = await SharedServers.Get(db);
        var tag = "ren" + Guid.NewGuid().ToString("N")[..8];
        var author = await s.NewPlayerAsync();
        var level = TestLevels.Playable(tag + " old");
        var stage = (await s.UploadAsync(author, level)).Body;
        level.levelName = tag + " new";
        // Uploads the same level object under its existing id, so this is a rename and not a
        // second level.
        Assert.Equal(200, (await s.UploadAsync(author, level, isNew: false, existing: stage)).Status);

        // Counts only the level under test, so the result is 0 or 1 unless the search lists it
        // twice.
        async Task<int> Count(string keyword) =>
            Stages(await s.ApiAsync(ServerRoutes.SearchStages, Search("name", keyword))).Count(x => x.StageID == stage);
        // The old name no longer matches, the new one does, and the shared tag finds the level
        // once.
        Assert.Equal((0, 1, 1), (await Count(tag + " old"), await Count(tag + " new"), await Count(tag)));
        Assert.Equal(200, (await s.AsPlayerAsync(ServerRoutes.DeleteStage, stage, author.Id)).Status);
        Assert.Equal(0, await Count(tag));
    }

    /// <summary>
    /// Property names are case-sensitive, so "Name" fails where "name" works. A limit of 51 is one
    /// above the 50 that the searches above use, and a keyword of 65 characters is too long.
    /// </summary>
    public static IEnumerable<object[]> BadSearches() => new[]
    {
        Search("Name", "x"), Search("title", "x"), Search("", "x"), Search("name", "x", start: -1), Search("name", "x", limit: 0),
        Search("name", "x", limit: 51), Search("name", new string('k', 65)),
        "{\"Property\":\"name\",\"Keyword\":null,\"StartIndex\":0,\"Limit\":10}",
        "{\"Property\":\"name\",\"Keyword\":\"x\",\"StartIndex\":\"0\",\"Limit\":10}",
        "{\"Property\":\"name\",\"Keyword\":[],\"StartIndex\":0,\"Limit\":10}",
        "", "[]", "\"name\"",
    }.Select(b => new object[] { b });

    [Theory, MemberData(nameof(BadSearches))]
    public async Task A_bad_search_is_refused_with_400(string body)
    {
        var s = await SharedServers.Get(TestDatabases.Sqlite);
        var reply = await s.ApiAsync(ServerRoutes.SearchStages, body);
        Assert.True(reply.Status == 400, reply.ToString());
    }

    [Theory, MemberData(nameof(Databases))]
    public async Task Statistics_take_the_bare_id_with_or_without_a_json_label_and_refuse_what_is_no_id(string db)
    {
        var s = await SharedServers.Get(db);
        var stage = await s.PublishAsync(await s.NewPlayerAsync(), "Counted");
        // The id may come bare without a content type, bare but labelled as JSON, as a real JSON
        // string, or with a line break at its end.
        foreach (var (body, type) in new (string, string?)[] { (stage, null), (stage, "application/json"), ("\"" + stage + "\"", "application/json"), (stage + "\r\n", "text/plain") })
        {
            var reply = await s.ApiAsync(ServerRoutes.GetStage, body, contentType: type);
            Assert.True(reply.Status == 200, reply.ToString());
            Assert.Equal(stage, JsonSerializer.Deserialize<StageAbstract>(reply.Body, ProtocolJson.Compact)!.StageID);
        }
        Assert.Equal(404, (await s.ApiAsync(ServerRoutes.GetStage, "NoSuchLevel_1")).Status);
        // A line break inside an id is refused although one at the end is accepted. Path
        // characters, dots, spaces, non-ASCII letters and 65 characters are refused too, and the
        // leaderboard route must apply the same rule.
        foreach (var bad in new[] { "", "../levels", stage + ".stage", "a b", "abc\ndef", new string('a', 65), "\"\"", "{\"StageID\":\"x\"}", "名字" })
        {
            Assert.Equal(400, (await s.ApiAsync(ServerRoutes.GetStage, bad)).Status);
            Assert.Equal(400, (await s.ApiAsync(ServerRoutes.GetStageLeaderboardById, bad)).Status);
        }
    }
}
