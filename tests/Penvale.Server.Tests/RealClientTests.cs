using CustomLevel;
using Penvale.Engine;
using Penvale.Game;
using Penvale.Server.Tests.Support;
using ServerIntegration;
using Services;

namespace Penvale.Server.Tests;

/// <summary>
/// The game's own online client, booted headless, against the real server on loopback: two players publish,
/// find, play, rank, vote and delete through the same code the window uses.
/// </summary>
public sealed class RealClientTests : IAsyncLifetime
{
    private RunningServer server = null!;
    private HeadlessHost host = null!;
    private readonly string dataDir = Directory.CreateTempSubdirectory("penvale-client-").FullName;

    public async Task InitializeAsync()
    {
        server = await RunningServer.StartAsync(TestDatabases.Sqlite);
        host = new HeadlessHost(new EngineOptions { DataFolder = dataDir });
        GameSetup.Register(host.Engine);
        host.Engine.Scenes.LoadNow(GameSetup.BootSceneName);
        host.RunFrames(3);
        Assert.True(ServerConfig.Use(server.Server.BaseAddress));
    }

    public async Task DisposeAsync()
    {
        host.Dispose();
        await server.DisposeAsync();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private void Await(Task task)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!task.IsCompleted && DateTime.UtcNow < until)
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, "the operation did not end in time");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs one client operation; its success value, or fails the test with the error it reported.</summary>
    private T Run<T>(Func<Action<T>, Action<string>, Task> operation)
    {
        T? value = default;
        string? error = null;
        Await(operation(v => value = v, e => error = e));
        Assert.True(error is null, error);
        return value!;
    }

    private string Error<T>(Func<Action<T>, Action<string>, Task> operation)
    {
        string? error = null;
        Await(operation(_ => { }, e => error = e));
        return error ?? throw new Xunit.Sdk.XunitException("the operation succeeded");
    }

    private static string SavedPlayerId => SaveManager.Instance.LoadString(PlayerIdentity.SaveKey);

    private string LogIn(string name)
    {
        var (token, _) = server.TokenAsync(name, "password-one").GetAwaiter().GetResult();
        bool? ok = null;
        Await(ServerLogin.Instance.Login(token, v => ok = v));
        Assert.True(ok);
        return SavedPlayerId;
    }

    private string Publish(CustomLevelData level)
    {
        var path = Path.Combine(dataDir, "publish-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, "{\"levelData\":" + level.ToJson(indented: false) + ",\"publishTime\":\"2026-12-31 12:00:00\",\"version\":\"1.0\"}");
        return Run<string>((ok, err) => LevelUploadManager.Instance!.UploadCustomLevel(level, path, ok, err));
    }

    [Fact]
    public void Two_players_publish_find_play_rank_vote_and_delete_through_the_games_client()
    {
        var downloads = LevelDownloadManager.Instance!;
        var authorId = LogIn("Author one");
        Assert.Matches("^[A-Za-z0-9_-]{43}$", authorId);
        var level = TestLevels.Playable("小桥 a/b");
        var stage = Publish(level);
        Assert.True(ServerLevelIds.IsValid(stage));
        Assert.Equal(stage, Publish(level));

        var listed = Run<List<LevelBasicInfo>>((ok, err) => downloads.DownloadPublishedLevelsBasicInfo("time", 100, 0, ok, err));
        var entry = Assert.Single(listed);
        Assert.Equal((stage, "小桥 a/b", "Author one"), (entry.serverLevelId, entry.levelName, entry.author));
        var byFriendly = Run<StageAbstract>((ok, err) => downloads.GetStageByFriendlyId(entry.friendlyId, ok, err));
        Assert.Equal(stage, byFriendly.StageID);
        Assert.Single(Run<List<StageAbstract>>((ok, err) => downloads.SearchStages("name", "a/B", 0, 50, ok, err)));
        Assert.Single(Run<List<StageAbstract>>((ok, err) => downloads.SearchStages("author", "AUTHOR", 0, 50, ok, err)));

        // The second player, on the same installation's save, logs in as someone else.
        var playerId = LogIn("Player two");
        Assert.NotEqual(authorId, playerId);
        var downloaded = Run<CustomLevelData>((ok, err) => downloads.DownloadLevelById(stage, ok, err));
        Assert.Equal((stage, LevelStatus.ServerDownloaded, "Author one", entry.friendlyId), (downloaded.serverLevelId, downloaded.status, downloaded.author, downloaded.friendlyId));
        Assert.Equal(level.elements.Count, downloaded.elements.Count);
        Assert.Single(Run<List<CustomLevelData>>((ok, err) => downloads.DownloadPublishedLevels("popular", 50, 0, ok, err)));

        Assert.True(Run<bool>((ok, err) => downloads.SubmitPlayData(stage, 17.5f, ok, err)));
        Assert.True(Run<bool>((ok, err) => downloads.SubmitPlayData(stage, 12.25f, ok, err)));
        Assert.True(Run<bool>((ok, err) => downloads.SubmitLevelVote(stage, "upvote", ok, err)));
        Assert.Contains("409", Error<bool>((ok, err) => downloads.SubmitLevelVote(stage, "upvote", ok, err)));
        var stats = Run<LevelStats>((ok, err) => downloads.GetLevelVoteStats(stage, ok, err));
        Assert.Equal((1, 0, 1, "Author one"), (stats.LikeCount, stats.DislikeCount, stats.PlayCount, stats.AuthorName));
        var board = Run<List<StageLeaderboardEntry>>((ok, err) => downloads.GetStageLeaderboard(stage, ok, err));
        Assert.Equal(("Player two", 12.25f), (Assert.Single(board).PlayerName, board[0].Score));
        Assert.Equal(12.25f, Run<PlayerRecord>((ok, err) => downloads.GetCurrentPlayerRecord(stage, ok, err)).Score);

        Assert.Equal("HTTP 403: 您没有权限删除此关卡（只有关卡作者可以删除）", Error<bool>((ok, err) => downloads.DeleteLevel(stage, ok, err)));
        LogIn("Author one");
        Assert.Equal("该玩家还没有记录", Error<PlayerRecord>((ok, err) => downloads.GetCurrentPlayerRecord(stage, ok, err)));
        Assert.True(Run<bool>((ok, err) => downloads.DeleteLevel(stage, ok, err)));
        Assert.Empty(Run<List<LevelBasicInfo>>((ok, err) => downloads.DownloadPublishedLevelsBasicInfo("time", 100, 0, ok, err)));
    }
}
