/*
 * Tests the review screen shown after a server level is played: the order of its requests, the
 * texts and rows it fills, voting, and opening offline. The constructor scripts the stub server
 * and builds the screen. Show activates it, starts its sequence and waits for the Loading and
 * Recommending tasks, after which a test reads the texts or clicks the buttons. The vote count
 * lives in the stub, so a second showing sees the votes accepted during the first.
 */
using System.Text;
using CustomLevel;
using Penvale.Engine;
using Penvale.Engine.Tests.Services;
using Penvale.Engine.UI;
using ServerIntegration;
using Services;
using static Penvale.Game.Tests.ServerIntegration.StubGameServer;

namespace Penvale.Game.Tests.ServerIntegration;

public class LevelReviewTests : IDisposable
{
    private readonly OnlineHost h = new();
    /// <summary>
    /// The server's count: an accepted vote raises it and /GetStage reports it, because the handler
    /// reads the field anew for each request.
    /// </summary>
    private int upvotes = 5;
    /// <summary>
    /// Switches /CommentStage to a 503 answer, so one test can have a vote refused first and
    /// accepted later.
    /// </summary>
    private bool voteFails;
    private readonly LevelReviewUI review;

    public LevelReviewTests()
    {
        // Saved before the screen is shown, since without a player id the download manager refuses
        // to ask for the player's record.
        h.PlayerId = "p-1";
        // Holds the played level itself and five others, so the screen has to leave out lv1 and
        // still has more than the four it shows.
        var ids = new[] { "lv1", "r1", "r2", "r3", "r4", "r5" };
        h.Server.Handler = (port, r) =>
        {
            if (port == 1146)
                return Text("{\"levelData\":" + new CustomLevelData { uniqueId = "u", levelName = "Rec " + r.Path }.ToJson(indented: false) + "}");
            return r.Path switch
            {
                "/GetStage" => Text($"{{\"StageID\":\"lv1\",\"Upvote\":{upvotes},\"Downvote\":2,\"PlayCount\":7}}"),
                "/GetRecordByPlayerID" => Text("""[{"ID":"a","Score":9.5,"CreatedAt":"1"}]"""),
                "/GetStageLeaderboardByID" => Text("[" + string.Join(",", Enumerable.Range(1, 25).Select(i => $"{{\"ID\":\"x{i}\",\"PlayerName\":\"P{i}\",\"Score\":{i}}}")) + "]"),
                "/GetResourceInfo" => Text("[" + string.Join(",", ids.Select(i => $"{{\"StageID\":\"{i}\"}}")) + "]"),
                "/CommentStage" => voteFails ? Text("down", 503) : Handle(() => upvotes++),
                _ => Text("ok"),
            };
        };
        review = ReviewScreenUi.Build(null);
    }

    /// <summary>
    /// Lets a switch arm, which must yield a reply, also run a side effect. It runs only when that
    /// path is requested.
    /// </summary>
    private static LoopbackServer.Reply Handle(Action a) { a(); return Text("ok"); }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// A new object per call, so a test can change its level, as the offline one does, without
    /// touching another showing.
    /// </summary>
    private static CustomLevelData Level() => new() { uniqueId = "server_lv1", levelName = "Hill", serverLevelId = "lv1", status = LevelStatus.ServerDownloaded };

    /// <summary>
    /// The tasks are read after the sequence has started, since that call begins the work they
    /// stand for.
    /// </summary>
    private void Show()
    {
        review.Owner.SetActive(true);
        review.PlayServerLevelSequence(Level(), 12.34f, 0, null, -1f);
        h.Await(review.Loading);
        h.Await(review.Recommending);
        h.Host.RunFrames(2);
    }

    /// <summary>
    /// Skips destroyed children, so rows left from an earlier filling are not counted. A live row
    /// without the named child makes the test fail.
    /// </summary>
    private List<string> Rows(SceneObject container, string child) =>
        container.Transform.Children.Select(c => c.Owner).Where(o => o.IsAlive).Select(o => o.Find(child)!.GetComponentInChildren<UiText>()!.Text).ToList();

    [Fact]
    public void The_play_record_goes_first_then_votes_record_top_ten_and_four_other_levels()
    {
        Show();
        // Keeps only API calls; the stage files fetched for recommendations go to the other port.
        var seen = h.Server.Taken().Where(s => s.Port == 7001).Select(s => s.Request.Path).ToList();
        Assert.True(seen.IndexOf("/PlayStage") < seen.IndexOf("/GetStage") && seen.IndexOf("/GetStage") < seen.IndexOf("/GetStageLeaderboardByID"));
        Assert.Equal(("使用墨水量 12.3", "历史最佳：9.5", "5", "2"),
            (review.inkUsedText!.Text, review.playerBestRecordText!.Text, review.likeCountText!.Text, review.dislikeCountText!.Text));
        // The server answers with 25 rows, of which the first ten are shown.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "#" + i), Rows(review.leaderboardContainer!, "Rank"));
        Assert.Equal("P1", Rows(review.leaderboardContainer!, "Name")[0]);
        var recommended = review.recommendedContainer!.Transform.Children.Select(c => c.Owner.GetComponent<ServerLevelItem>()!.data!).ToList();
        Assert.Equal(4, recommended.Count);
        Assert.DoesNotContain(recommended, l => l.serverLevelId == "lv1");
        Assert.Equal(4, recommended.Select(l => l.serverLevelId).Distinct().Count());
    }

    /// <summary>
    /// Follows one vote through refusal, success and a second showing, comparing the displayed
    /// count with the stored state at each stage.
    /// </summary>
    [Fact]
    public void A_vote_counts_once_is_stored_only_when_taken_and_is_not_added_again_later()
    {
        // Refused by the server: shown for a moment, then taken back and not stored.
        voteFails = true;
        Show();
        review.likeButton!.OnClick.Invoke();
        // Checked before Await: the click shows 6 at once, ahead of the server's answer.
        Assert.Equal("6", review.likeCountText!.Text);
        h.Await(review.Voting);
        // The 503 brings the count back to 5 and leaves the stored state at 0, which is why the
        // second click may vote again.
        Assert.Equal(("5", 0), (review.likeCountText.Text, SaveManager.Instance.LoadLevelVoteStates("lv1")));

        voteFails = false;
        review.likeButton.OnClick.Invoke();
        h.Await(review.Voting);
        Assert.Equal(("6", 1), (review.likeCountText.Text, SaveManager.Instance.LoadLevelVoteStates("lv1")));
        review.dislikeButton!.OnClick.Invoke();
        // After an accepted like, the opposite button has no effect and the dislikes stay at 2.
        Assert.Equal("2", review.dislikeCountText!.Text);

        // A second showing: the server's count holds the stored vote; nothing is added, nothing more is sent.
        review.Owner.SetActive(false);
        h.Server.Taken();
        Show();
        // The server now reports 6 with the player's vote included; adding the stored vote on top
        // would show 7.
        Assert.Equal("6", review.likeCountText.Text);
        review.likeButton.OnClick.Invoke();
        review.dislikeButton.OnClick.Invoke();
        Assert.Equal(("6", "2"), (review.likeCountText.Text, review.dislikeCountText.Text));
        var paths = h.Server.Taken().Select(s => s.Request.Path).ToList();
        Assert.DoesNotContain("/CommentStage", paths);
        // Each showing posts its own play record.
        Assert.Single(paths, "/PlayStage");
    }

    [Fact]
    public void Offline_the_screen_still_opens_with_empty_texts_and_the_local_best()
    {
        // Closed before the screen opens, so all its requests fail. Both tasks must still end
        // without a fault, or Await would rethrow it.
        h.Server.Dispose();
        review.Owner.SetActive(true);
        var level = Level();
        // With no server record to show, the best falls back to this local value, formatted as
        // 8.0.
        level.bestInkUsage = 8f;
        review.PlayServerLevelSequence(level, 12f, 0, null, 0f);
        h.Await(review.Loading);
        h.Await(review.Recommending);
        Assert.Equal(("历史最佳：8.0", "0"), (review.playerBestRecordText!.Text, review.likeCountText!.Text));
        var texts = review.Owner.GetComponentsInChildren<UiText>().Where(t => t.Owner.Name == "EmptyText" && t.Owner.ActiveInHierarchy).Select(t => t.Text).ToList();
        Assert.Contains("暂无排行榜数据", texts);
        Assert.Contains("暂无推荐关卡", texts);
        // The failed requests must not leave the player stuck: input is on, and restart and back
        // can be clicked.
        Assert.True(review.InputEnabled);
        Assert.True(review.restartButton!.Interactable && review.backButton!.Interactable);
    }
}
