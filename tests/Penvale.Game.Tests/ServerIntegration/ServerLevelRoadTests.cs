/*
 * Plays one server level end to end against a loopback stub: a level drawn in the editor is served
 * as the download, opened from a list row, driven to its goal and closed by the review screen. The
 * handler and ServerConfig's host must be set before the row is played, since the requests after
 * that go to the stub. Wait steps frames in between, so that downloads and scene changes can move
 * on.
 */
using System.Numerics;
using CustomLevel;
using Penvale.Engine;
using Penvale.Game.Tests.CustomLevel;
using ServerIntegration;
using Session;
using static Penvale.Game.Tests.ServerIntegration.StubGameServer;
using Mode = CustomLevel.CustomLevelEditor.EditorMode;

namespace Penvale.Game.Tests.ServerIntegration;

/// <summary>A level from the server: tapped in a list, downloaded, played with the pen, and closed by the review screen.</summary>
public sealed class ServerLevelRoadTests
{
    /// <summary>
    /// Steps one frame at a time, with a short sleep that lets the stub's threads run, until the
    /// condition holds or the wall-clock limit passes. A time-out returns false and leaves the
    /// failing to the caller's assert.
    /// </summary>
    private static bool Wait(EditorHost h, Func<bool> condition, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < until) { h.Frames(1); Thread.Sleep(1); }
        return condition();
    }

    [Fact]
    public void A_server_level_plays_charges_once_after_arriving_and_ends_on_the_review_screen()
    {
        using var stub = new StubGameServer();
        using var h = new EditorHost();
        h.Editor.SetMode(Mode.PlaceStaticBlock);
        // The two strips leave a gap from x = 0 to x = 4; the pen stroke drawn later runs from
        // -0.3 to 4.3 and so spans it with 0.3 to spare at each end.
        h.Drag(EditorHost.Line(new Vector2(-7, -1.5f), new Vector2(0, -1.5f)));
        h.Drag(EditorHost.Line(new Vector2(4, -1.5f), new Vector2(10, -1.5f)));
        h.Editor.SetMode(Mode.Select);
        var document = h.Level;
        document.PrepareForSerialization();
        var file = "{\"levelData\":" + document.ToJson(indented: false) + "}";
        string ownId = document.uniqueId;
        stub.Handler = (port, r) => port == 1146 ? (r.Path == "/srvA.stage" ? Text(file) : Text("", 404)) : r.Path switch
        {
            "/GetStage" => Text("""{"StageID":"srvA","Upvote":3,"Downvote":0,"PlayCount":4,"AuthorName":"Ann"}"""),
            "/GetResourceInfo" or "/GetStageLeaderboardByID" => Text("[]"),
            _ => Text("ok"),
        };
        Assert.True(ServerConfig.Use(stub.Host));

        var row = ServerLevelItemUi.Build(new SceneObject("Rows"));
        row.SetData(new LevelBasicInfo { serverLevelId = "srvA", levelName = "Gap" }, null);
        int stamina = h.Game.Stamina.Current;
        var play = row.Play(row.data!);
        Assert.True(Wait(h, () => LevelManager.CurrentRuntime?.GetLevelRoot() is not null), "the play scene did not open the server level");
        Assert.True(play.IsCompleted);
        h.Frames(3);
        Assert.Equal(stamina - 1, h.Game.Stamina.Current);
        Assert.True(h.Game.Session.IsServerLevelMode);

        h.Game.DrawStroke(new[] { new Vector2(-0.3f, -0.95f), new Vector2(4.3f, -0.95f) });
        h.Game.PressStart();
        Assert.True(h.Game.RunUntil(() => h.Game.Session.levelCompleted, 60 * 20), "the car did not reach its goal");
        var review = SceneObject.FindObjectOfType<LevelReviewUI>()!;
        Assert.True(review.Owner.ActiveInHierarchy);
        // The "3" is the Upvote of the stub's /GetStage answer, so the label shows it only once
        // the stats have arrived.
        Assert.True(Wait(h, () => review.Loading.IsCompleted && review.likeCountText!.Text == "3"));
        // Taken empties the queue, so a second call would not find these requests again.
        Assert.Contains(stub.Taken(), s => s.Request.Path == "/PlayStage");
        Assert.Equal(1, h.Game.Store.GetInt("ServerFirstClear_srvA", 0));
        // The downloaded copy is kept under its server id; the author's own id stays free for the author's level.
        Assert.NotEqual(LevelStatus.ServerDownloaded, CustomLevelManager.Instance.GetCustomLevelById(ownId)?.status);
        Assert.Equal(LevelStatus.ServerDownloaded, CustomLevelManager.Instance.GetCustomLevelById(LevelDownloadManager.DownloadedIdPrefix + "srvA")?.status);
    }
}
