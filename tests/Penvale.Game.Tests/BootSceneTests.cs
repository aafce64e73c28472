/*
 * Loads the boot scene in a headless host, runs two frames against a renderer that records its
 * calls as text, and checks that the paper background encloses the camera's view and draws its
 * grid with about one line per cell.
 */
using Penvale.Engine;
using Penvale.Game;
using Scenes;
using Ui;

namespace Penvale.Game.Tests;

public class BootSceneTests
{
    [Fact]
    public void BootSceneShowsThePaperBackgroundCoveringTheView()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 2560, ScreenHeight = 720 });
        GameSetup.Register(host.Engine);
        host.Engine.Scenes.LoadNow(GameSetup.BootSceneName);
        var r = new RecordingRenderer(2560, 720);
        host.Renderer = r;
        host.RunFrames(2);

        var cam = Camera.Main;
        Assert.NotNull(cam);
        Assert.Contains($"Clear {Palette.CameraPaper.ToHex()}", r.Calls);
        var paper = SceneObject.FindObjectOfType<PaperBackground>()!;
        var view = cam!.ViewRect();
        var b = paper.WorldBounds;
        Assert.True(b.X <= view.X && b.Y <= view.Y && b.XMax >= view.XMax && b.YMax >= view.YMax, $"{b} does not cover {view}");

        // The grid spans the view: one line per half unit across and up, each a pixel wide.
        int expected = (int)(view.Width / PaperBackground.Cell) + (int)(view.Height / PaperBackground.Cell);
        // The recorder holds the calls of both frames, so counting starts at the last Clear;
        // otherwise lines from the earlier frame would be added in.
        int lastFrame = r.Calls.FindLastIndex(c => c.StartsWith("Clear"));
        int lines = r.Calls.Skip(lastFrame).Count(c => c.StartsWith("Line"));
        Assert.InRange(lines, expected, expected + 4);
    }
}
