/*
 * Plays one trip through the online screens in a live window: level list, tapped row, popup,
 * level, review screen. The WindowFact hands the name of the private BrowseAndReview to
 * WindowProcess.Run, and that method does the work. A stub server answers with fixed data, so the
 * texts and counts on screen are known in advance. RunUntil draws frames until a condition holds
 * and can save a picture, while Click sends the mouse input from another thread. The order
 * matters: the server address and the panel key are set before the scene loads, and each step
 * waits until the one before it is visible.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CustomLevel;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.Tests.Services;
using Penvale.Engine.UI;
using Penvale.Game.Tests.PlayWorld;
using Penvale.Tests.Shared;
using Raylib_cs;
using Color = Penvale.Engine.Color;
using ServerIntegration;
using Services;
using Session;
using TessorGames.Storage;
using static Penvale.Game.Tests.ServerIntegration.StubGameServer;
using Penvale.Game.Tests.Session;

namespace Penvale.Game.Tests.ServerIntegration;

/// <summary>
/// The server level browser in the real window against a stub server on loopback: its rows with their
/// names, votes and thumbnails; then a row tapped with the mouse, the popup confirmed, the level opened and
/// its goal reached, and the review screen with its counts and leaderboard. Each picture is taken when its screen has
/// everything loaded, and checked where the layout put it.
/// </summary>
public sealed class OnlineWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-online-window-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Delete throws when the directory is absent or still in use; swallowing that keeps cleanup
    /// from turning a passed test into a failed one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>
    /// BrowseAndReview is private and has no test attribute, so the test runner does not pick it up
    /// itself; it is reached through this method by type and name.
    /// </summary>
    [WindowFact]
    public void The_browser_shows_rows_and_a_tapped_level_ends_on_the_review_screen() =>
        WindowProcess.Run(GetType(), nameof(BrowseAndReview));

    private static string Thumbnail()
    {
        // The two halves differ clearly in blue: the upper one is about (51, 115, 217) in bytes,
        // the lower one about (77, 179, 77). The colour check on the screenshot relies on this
        // difference.
        var t = new Texture(160, 90);
        for (int y = 0; y < 90; y++) for (int x = 0; x < 160; x++) t.SetPixel(x, y, y < 45 ? new Color(0.2f, 0.45f, 0.85f) : new Color(0.3f, 0.7f, 0.3f));
        return Convert.ToBase64String(PngEncoder.Encode(160, 90, t.Pixels));
    }

    private static CustomLevelData Playable(string name)
    {
        var level = new CustomLevelData { uniqueId = Guid.NewGuid().ToString("D"), levelName = name, carCount = 1, hasPassedTest = true, thumbnailData = Thumbnail() };
        // The car and the goal carry the same car index, "0", which pairs them. They stand at x =
        // -3 and x = 3 on the same height.
        level.elements.Add(new CustomLevelData.LevelElementData
        {
            elementType = ElementTypes.Car, prefabName = ElementTypes.Car, elementId = "car-1", position = new LevelVector(-3, 0),
            properties = new() { [ElementTypes.ColorIndexKey] = "1", [ElementTypes.CarIndexKey] = "0", [ElementTypes.InitialPowerKey] = "100", [ElementTypes.FaceLeftKey] = "False" },
        });
        level.elements.Add(new CustomLevelData.LevelElementData
        {
            elementType = ElementTypes.FinalLine, prefabName = ElementTypes.FinalLine, elementId = "goal-1", position = new LevelVector(3, 0),
            properties = new() { [ElementTypes.CarIndexKey] = "0" },
        });
        return level;
    }

    private void BrowseAndReview()
    {
        using var stub = new StubGameServer();
        var names = new[] { "Hill", "Bridge", "Loop" };
        stub.Handler = (port, r) =>
        {
            // Port 1146 serves the level files and the other ports the API. "/lvHill.stage" gives
            // index 0 and that level's JSON; a path that matches no name gives -1 and a 404.
            if (port == 1146)
            {
                var i = Array.FindIndex(names, n => r.Path == "/lv" + n + ".stage");
                return i < 0 ? Text("", 404) : Text("{\"levelData\":" + Playable(names[i]).ToJson(indented: false) + "}");
            }
            // GetStage answers the same for whichever level is asked, so the row and the review
            // screen both have to show 7 upvotes. The leaderboard has two entries, Bo and Cy.
            // Other paths, such as the submitted play result, get a plain "ok".
            return r.Path switch
            {
                "/GetResourceInfo" => Text(JsonSerializer.Serialize(names.Select((n, i) => new { StageID = "lv" + n, Name = n, FriendlyID = 1000 + i, PlayCount = 10 * (i + 1), AuthorName = "Ann" }))),
                "/GetStage" => Text("""{"StageID":"x","Upvote":7,"Downvote":2,"PlayCount":30,"AuthorName":"Ann"}"""),
                "/GetStageLeaderboardByID" => Text("""[{"ID":"a","PlayerName":"Bo","Score":3.5},{"ID":"b","PlayerName":"Cy","Score":4.25}]"""),
                _ => Text("ok"),
            };
        };

        using var host = new DesktopHost(new DesktopHostOptions { Width = Width, Height = Height, Audio = false });
        var engine = WindowBoot.Start(host, dir, Width, Height);
        // Shutdown sits in the finally block so that the engine stops even after a failed
        // assertion, and before the using declarations dispose the host and then the stub.
        try
        {
            // Has to come before the scene is loaded, or the browser's first requests would not go
            // to the stub.
            Assert.True(ServerConfig.Use(stub.Host));
            // Nothing in this test presses a button to reach the browser, so the stored "Server"
            // has to be in place when the scene comes up.
            KeyValueDataManagerBase.Instance!.SetString(LevelReviewUI.ReturnToPanelKey, "Server");
            engine.Scenes.LoadNow(SceneLoader.CustomLevelSelectScene);

            ServerLevelBrowser? browser = null;
            bool RowsReady()
            {
                // The browser may not exist in the first frames, so the search is repeated until
                // it finds one. The row count is checked as well because All() is true for an
                // empty list.
                browser ??= SceneObject.FindObjectOfType<ServerLevelBrowser>();
                return browser is { Loading.IsCompleted: true } && browser.Rows.Count() == 3 && browser.Rows.All(r => r.Loading.IsCompleted);
            }
            // Saved beside the test binaries and not under dir, so the pictures are still there
            // after Dispose has deleted dir.
            var listShot = Path.Combine(AppContext.BaseDirectory, "online-browser.png");
            Assert.True(RunUntil(host, engine, RowsReady, listShot), "the browser's rows did not load");
            var list = ScreenPicture.Load(listShot);
            var first = browser!.Rows.First();
            list.AssertShowsInFrame(first.nameText!);
            // The heading names the server's list, not the player's own.
            list.AssertTextShows(ScreenPicture.VisibleText(ServerTexts.Get("服务器关卡")));
            Assert.Equal("好评: 7", first.likeCountText!.Text);
            // The thumbnail: the blue of its upper half inside the row's picture box.
            var pic = first.previewImage!.Box.ScreenRect;
            // A quarter of the way down is the middle of the blue half. The expected pixel is near
            // (51, 115, 217); the green half, with blue near 77, would fail the b > 150 test.
            var (r, g, b) = list.At((int)pic.Center.X, (int)(pic.Y + pic.Height * 0.25f));
            Assert.True(b > 150 && r < 100, $"the thumbnail's blue is not there: ({r},{g},{b})");

            // Tap the first row with the mouse, then confirm the popup.
            var window = XDo("search", "--sync", "--name", "^Penvale$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
            // The click is started but not awaited here: the window has to keep running frames to
            // receive it, and RunUntil below does that.
            var clicks = Click(window, first.Owner.GetComponent<RectBox>()!.ScreenRect.Center);
            var popup = PopupManager.Instance!;
            Assert.True(RunUntil(host, engine, () => popup.IsModalOpen, null), "the play popup did not open");
            // Waiting here rethrows a failure of the mouse tool and makes sure the button is up
            // again before the next click starts.
            clicks.Wait();
            clicks = Click(window, popup.confirmButton!.Owner.GetComponent<RectBox>()!.ScreenRect.Center);
            Assert.True(RunUntil(host, engine, () => LevelManager.CurrentRuntime?.GetLevelRoot() is not null, null), "the server level did not open");
            clicks.Wait();
            // The pen's road through a level is the headless tests'; here the goal is reached at once.
            foreach (var goal in LevelManager.Instance!.finalLines!) goal.hasTriggered = true;
            LevelManager.Instance.CompleteCurrentLevel();

            LevelReviewUI? review = null;
            bool ReviewReady()
            {
                review ??= SceneObject.FindObjectOfType<LevelReviewUI>();
                // The like text and the number of leaderboard rows are compared with the stub's
                // answers, so the picture is not taken while placeholders are still showing.
                // InputEnabled has to be true as well.
                return review is { Loading.IsCompleted: true, Recommending.IsCompleted: true, InputEnabled: true } && review.likeCountText!.Text == "7"
                    && review.leaderboardContainer!.Transform.ChildCount == 2;
            }
            var reviewShot = Path.Combine(AppContext.BaseDirectory, "online-review.png");
            Assert.True(RunUntil(host, engine, ReviewReady, reviewShot), "the review screen did not load");
            var shot = ScreenPicture.Load(reviewShot);
            shot.AssertShowsInFrame(ScreenPicture.VisibleText("排行榜"));
            shot.AssertShowsInFrame(ScreenPicture.VisibleText("过关！"));
            // Compares order as well as content: Bo with 3.5 stands above Cy with 4.25, as in the
            // stub's answer.
            Assert.Equal(new[] { "Bo", "Cy" }, review!.leaderboardContainer!.Transform.Children.Select(c => c.Owner.Find("Name")!.GetComponentInChildren<UiText>()!.Text));
            shot.AssertShowsInFrame(review!.likeCountText!);
            // Finishing the level must also have sent the result to the server, which the screen
            // alone would not prove.
            Assert.Contains(stub.Taken(), s => s.Request.Path == "/PlayStage");
        }
        finally { engine.Shutdown(); }
    }

    /// <summary>
    /// Runs window frames until the condition holds (at most 20 s), then a few more for the picture to settle,
    /// saving the last one's picture when a path is given. False when the condition never held.
    /// </summary>
    private static bool RunUntil(DesktopHost host, Engine.Engine engine, Func<bool> condition, string? shot)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        bool met = false;
        // -1 means the condition has not held yet; from 20 it counts down to 0, which marks the
        // last frame.
        int settle = -1;
        // Closing the window ends the loop with false, even if the condition has held and the
        // picture is still settling.
        while (!Raylib.WindowShouldClose())
        {
            // Once met, the condition is not asked again, so a later change cannot undo the
            // result. If it holds in frame k, the last frame is k + 20.
            if (settle < 0 && condition()) { met = true; settle = 20; }
            // The deadline counts only while the condition is unmet, so one met late still gets
            // its settling frames. A timeout also makes a last frame, and its picture is saved
            // when a path is given.
            bool last = settle == 0 || (settle < 0 && DateTime.UtcNow > until);
            // The window's size is copied before the frame runs, so layout and drawing use the
            // current one.
            engine.Screen.Width = host.Width;
            engine.Screen.Height = host.Height;
            engine.RunFrame(1f / 60f, () =>
            {
                Raylib.BeginDrawing();
                FrameRenderer.DrawFrame(engine, host.Renderer);
                // The picture is read before EndDrawing, which swaps the buffers; after the swap
                // the frame just drawn may no longer be the one read back.
                if (last && shot is not null) DesktopHost.SaveScreenshot(shot);
                Raylib.EndDrawing();
            });
            if (last) return met;
            if (settle > 0) settle--;
        }
        return false;
    }

    /// <summary>A click with the mouse, sent while the window keeps running frames.</summary>
    private static Task Click(string window, Vector2 p)
    {
        string X(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
        // The tool blocks through its sleeps, hence the separate thread. The 0.15 s before the
        // press and the 0.1 s it is held span several frames at 60 per second, so the window can
        // see move, press and release apart.
        return Task.Run(() => XDo("mousemove", "--window", window, X(p.X), X(p.Y), "sleep", "0.15", "mousedown", "1", "sleep", "0.1", "mouseup", "1"));
    }

    private static string XDo(params string[] args) => XDoTool.Run(null, TimeSpan.FromSeconds(30), args);
}
