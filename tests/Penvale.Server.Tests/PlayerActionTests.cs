using System.Text.Json;
using Penvale.Server.Tests.Support;
using ServerIntegration;

namespace Penvale.Server.Tests;

/// <summary>Play results, votes, delete, leaderboards and the player's own record: who may do what, and what is counted.</summary>
public class PlayerActionTests
{
    public static IEnumerable<object[]> Databases() => TestDatabases.Kinds();

    private static string Vote(string stage, string comment) => ProtocolJson.Write(new VoteRequest { Stage = stage, Comment = comment });

    private static List<StageLeaderboardEntry> Board(Reply r)
    {
        Assert.True(r.Status == 200, r.ToString());
        return JsonSerializer.Deserialize<List<StageLeaderboardEntry>>(r.Body, ProtocolJson.Compact)!;
    }

    [Theory, MemberData(nameof(Databases))]
    public async Task Requests_for_a_player_without_a_known_id_are_refused_with_401(string db)
    {
        var s = await SharedServers.Get(db);
        var stage = await s.PublishAsync(await s.NewPlayerAsync());
        var requests = new[]
        {
            (ServerRoutes.PlayStage, RunningServer.PlayBody(stage, 5)), (ServerRoutes.CommentStage, Vote(stage, "upvote")),
            (ServerRoutes.DeleteStage, stage), (ServerRoutes.UploadStage, RunningServer.UploadBody("", TestLevels.Playable())),
        };
        foreach (var id in new[] { "", "not-a-player", new string('A', 43), new string('A', 500), "a b" })
            foreach (var (path, body) in requests)
                Assert.Equal(401, (await s.AsPlayerAsync(path, body, id)).Status);
        foreach (var (path, body) in requests)
            Assert.Equal(401, (await s.ApiAsync(path, body, playerId: null, contentType: null)).Status);
        var stats = await s.StatisticsAsync(stage);
        Assert.Equal((0, 0, 0), (stats.PlayCount, stats.Upvote, stats.Downvote));
    }

    [Theory, MemberData(nameof(Databases))]
    public async Task A_play_result_keeps_each_players_best_and_the_leaderboard_ranks_the_lowest_ink_first(string db)
    {
        var s = await SharedServers.Get(db);
        var stage = await s.PublishAsync(await s.NewPlayerAsync());
        var (a, b, c) = (await s.NewPlayerAsync(), await s.NewPlayerAsync(), await s.NewPlayerAsync());
        async Task<PlayerRecord> Play(TestPlayer p, float score)
        {
            var r = await s.AsPlayerAsync(ServerRoutes.PlayStage, RunningServer.PlayBody(stage, score), p.Id);
            Assert.True(r.Status == 200, r.ToString());
            return JsonSerializer.Deserialize<PlayerRecord>(r.Body, ProtocolJson.Compact)!;
        }
        Assert.Equal(30f, (await Play(a, 30)).Score);
        Assert.Equal(12.5f, (await Play(a, 12.5f)).Score);
        Assert.Equal(12.5f, (await Play(a, 40)).Score);
        await Play(b, 20);
        await Play(c, 0);

        var board = Board(await s.ApiAsync(ServerRoutes.GetStageLeaderboardById, stage));
        Assert.Equal([(c.Name, 0f), (a.Name, 12.5f), (b.Name, 20f)], board.Select(e => (e.PlayerName, e.Score)));
        Assert.All(board, e => Assert.Equal(stage, e.StageID));
        Assert.All(board, e => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", e.CreatedAt));
        Assert.Equal(3, board.Select(e => e.ID).Distinct().Count());
        Assert.DoesNotContain(a.Id, (await s.ApiAsync(ServerRoutes.GetStageLeaderboardById, stage)).Body);
        // Plays count players, not replays.
        Assert.Equal(3, (await s.StatisticsAsync(stage)).PlayCount);
    }

    [Theory, MemberData(nameof(Databases))]
    public async Task The_leaderboard_holds_the_best_ten(string db)
    {
        var s = await SharedServers.Get(db);
        var stage = await s.PublishAsync(await s.NewPlayerAsync());
        for (var i = 12; i >= 1; i--)
            await s.AsPlayerAsync(ServerRoutes.PlayStage, RunningServer.PlayBody(stage, i), (await s.NewPlayerAsync()).Id);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (float)i), Board(await s.ApiAsync(ServerRoutes.GetStageLeaderboardById, stage)).Select(e => e.Score));
        Assert.Equal(404, (await s.ApiAsync(ServerRoutes.GetStageLeaderboardById, "Missing_level")).Status);
    }

    public static IEnumerable<object[]> BadPlays() => new[]
    {
        "{\"StageID\":\"S\",\"Score\":-1}", "{\"StageID\":\"S\",\"Score\":1000001}", "{\"StageID\":\"S\",\"Score\":1e39}",
        "{\"StageID\":\"S\",\"Score\":\"12\"}", "{\"StageID\":\"S\",\"Score\":\"NaN\"}", "{\"StageID\":\"S\",\"Score\":null}",
        "{\"StageID\":\"bad id\",\"Score\":1}", "{\"StageID\":null,\"Score\":1}", "{\"Score\":1}", "", "[]", "12",
    }.Select(b => new object[] { b });

    [Theory, MemberData(nameof(BadPlays))]
    public async Task A_play_result_with_a_score_that_is_not_sane_or_a_bad_body_is_refused(string body)
    {
        var s = await SharedServers.Get(TestDatabases.Sqlite);
        var p = await s.NewPlayerAsync();
        var stage = await s.PublishAsync(p);
        var reply = await s.AsPlayerAsync(ServerRoutes.PlayStage, body.Replace("\"S\"", "\"" + stage + "\""), p.Id);
        Assert.True(reply.Status == 400, reply.ToString());
        Assert.Equal(0, (await s.StatisticsAsync(stage)).PlayCount);
        Assert.Equal(404, (await s.AsPlayerAsync(ServerRoutes.PlayStage, RunningServer.PlayBody("Missing_level", 1), p.Id)).Status);
    }

    [Theory, MemberData(nameof(Databases))]
    public async Task A_vote_counts_once_per_player_and_level_and_never_for_the_author(string db)
    {
        var s = await SharedServers.Get(db);
        var author = await s.NewPlayerAsync();
        var stage = await s.PublishAsync(author);
        var (a, b) = (await s.NewPlayerAsync(), await s.NewPlayerAsync());

        var first = await s.AsPlayerAsync(ServerRoutes.CommentStage, Vote(stage, "upvote"), a.Id);
        Assert.Equal(200, first.Status);
        Assert.Equal(1, JsonSerializer.Deserialize<StageAbstract>(first.Body, ProtocolJson.Compact)!.Upvote);
        Assert.Equal(409, (await s.AsPlayerAsync(ServerRoutes.CommentStage, Vote(stage, "upvote"), a.Id)).Status);
        Assert.Equal(409, (await s.AsPlayerAsync(ServerRoutes.CommentStage, Vote(stage, "downvote"), a.Id)).Status);
        Assert.Equal(200, (await s.AsPlayerAsync(ServerRoutes.CommentStage, Vote(stage, "downvote"), b.Id)).Status);
        Assert.Equal(403, (await s.AsPlayerAsync(ServerRoutes.CommentStage, Vote(stage, "upvote"), author.Id)).Status);
        Assert.Equal(404, (await s.AsPlayerAsync(ServerRoutes.CommentStage, Vote("Missing_level", "upvote"), a.Id)).Status);
        foreach (var bad in new[] { Vote(stage, "like"), Vote(stage, "Upvote"), Vote("x y", "upvote"), "{\"Stage\":\"" + stage + "\"}", "upvote" })
            Assert.Equal(400, (await s.AsPlayerAsync(ServerRoutes.CommentStage, bad, b.Id)).Status);

        var stats = await s.StatisticsAsync(stage);
        Assert.Equal((1, 1), (stats.Upvote, stats.Downvote));
    }

    [Theory, MemberData(nameof(Databases))]
    public async Task Votes_sent_together_by_one_player_count_once(string db)
    {
        var s = await SharedServers.Get(db);
        var stage = await s.PublishAsync(await s.NewPlayerAsync());
        var voter = await s.NewPlayerAsync();
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => s.AsPlayerAsync(ServerRoutes.CommentStage, Vote(stage, "upvote"), voter.Id)));
        Assert.Equal(1, replies.Count(r => r.Status == 200));
        Assert.All(replies, r => Assert.Contains(r.Status, new[] { 200, 409 }));
        Assert.Equal(1, (await s.StatisticsAsync(stage)).Upvote);
    }

    [Theory, MemberData(nameof(Databases))]
    public async Task Only_the_author_deletes_a_level_and_it_goes_with_its_stage_file_plays_and_votes(string db)
    {
        var s = await SharedServers.Get(db);
        var author = await s.NewPlayerAsync();
        var other = await s.NewPlayerAsync();
        var stage = await s.PublishAsync(author);
        await s.AsPlayerAsync(ServerRoutes.PlayStage, RunningServer.PlayBody(stage, 4), other.Id);
        await s.AsPlayerAsync(ServerRoutes.CommentStage, Vote(stage, "upvote"), other.Id);

        var refused = await s.AsPlayerAsync(ServerRoutes.DeleteStage, stage, other.Id);
        Assert.Equal(403, refused.Status);
        Assert.Equal(200, (await s.StageFileAsync(stage)).Status);

        var deleted = await s.AsPlayerAsync(ServerRoutes.DeleteStage, stage, author.Id);
        Assert.Equal(200, deleted.Status);
        Assert.Equal(stage, deleted.Body);
        Assert.Equal(404, (await s.StageFileAsync(stage)).Status);
        Assert.Equal(404, (await s.ApiAsync(ServerRoutes.GetStage, stage)).Status);
        Assert.Equal(404, (await s.AsPlayerAsync(ServerRoutes.DeleteStage, stage, author.Id)).Status);
        Assert.Equal(400, (await s.AsPlayerAsync(ServerRoutes.DeleteStage, stage + ".stage", author.Id)).Status);
        // The same document can be published again as a new level.
        Assert.Equal(200, (await s.UploadAsync(author, TestLevels.Playable())).Status);
    }

    [Theory, MemberData(nameof(Databases))]
    public async Task The_record_request_answers_the_players_best_as_an_object_or_an_empty_array(string db)
    {
        var s = await SharedServers.Get(db);
        var stage = await s.PublishAsync(await s.NewPlayerAsync());
        var (p, q) = (await s.NewPlayerAsync(), await s.NewPlayerAsync());
        string Body(TestPlayer who) => ProtocolJson.Write(new PlayerRecordRequest { PlayerID = who.Id, StageID = stage });

        var none = await s.ApiAsync(ServerRoutes.GetRecordByPlayerId, Body(p));
        Assert.Equal((200, "[]"), (none.Status, none.Body));
        await s.AsPlayerAsync(ServerRoutes.PlayStage, RunningServer.PlayBody(stage, 9.5f), p.Id);
        await s.AsPlayerAsync(ServerRoutes.PlayStage, RunningServer.PlayBody(stage, 7.25f), p.Id);

        // As the Part sends it (plain, the id in the body) and with the header too.
        foreach (var header in new[] { null, p.Id })
        {
            var r = await s.ApiAsync(ServerRoutes.GetRecordByPlayerId, Body(p), playerId: header);
            Assert.True(r.Status == 200, r.ToString());
            var record = JsonSerializer.Deserialize<PlayerRecord>(r.Body, ProtocolJson.Compact)!;
            Assert.Equal((stage, p.Name, 7.25f), (record.StageID, record.PlayerName, record.Score));
            Assert.DoesNotContain(p.Id, r.Body);
        }
        Assert.Equal(403, (await s.ApiAsync(ServerRoutes.GetRecordByPlayerId, Body(q), playerId: p.Id)).Status);
        Assert.Equal(401, (await s.ApiAsync(ServerRoutes.GetRecordByPlayerId, ProtocolJson.Write(new PlayerRecordRequest { StageID = stage }))).Status);
        Assert.Equal(401, (await s.ApiAsync(ServerRoutes.GetRecordByPlayerId, ProtocolJson.Write(new PlayerRecordRequest { PlayerID = "x", StageID = stage }))).Status);
        Assert.Equal(404, (await s.ApiAsync(ServerRoutes.GetRecordByPlayerId, ProtocolJson.Write(new PlayerRecordRequest { PlayerID = p.Id, StageID = "Missing" }))).Status);
    }
}
