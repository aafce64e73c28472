/*
 * Takes a level through its whole round: painted in the editor, started with the test button,
 * played in the play scene and, in the first test, reopened in the editor. EditorHost drives the
 * editor and its Game drives the play scene, both on the same running game. PaintGroundWithGap has
 * to come before TestPlay, which returns only after the level has been built. One test bridges the
 * gap with a stroke and follows the recorded clear; the other leaves it open and restarts.
 */
using System.Numerics;
using CustomLevel;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Session;
using Mode = CustomLevel.CustomLevelEditor.EditorMode;

namespace Penvale.Game.Tests.CustomLevel;

/// <summary>A level made in the editor, saved, test-played with the pen and the cars, and back into the editor.</summary>
public sealed class PlayerMadeRoadTests
{
    /// <summary>Ground on both sides of a gap of two units between x 0.5 and 3.5; the car must be given a bridge.</summary>
    private static void PaintGroundWithGap(EditorHost h)
    {
        h.Editor.SetMode(Mode.PlaceStaticBlock);
        h.Drag(EditorHost.Line(new Vector2(-7, -1.5f), new Vector2(0, -1.5f)));
        h.Drag(EditorHost.Line(new Vector2(4, -1.5f), new Vector2(10, -1.5f)));
        // Leaves the block tool, so that later input doesn't paint more ground.
        h.Editor.SetMode(Mode.Select);
    }

    private static void TestPlay(EditorHost h)
    {
        h.Click(h.Screen.testButton!);
        h.ConfirmPopup();
        // The runtime can exist before its level is built, so the wait asks for the root and not
        // just for CurrentRuntime.
        Assert.True(h.Game.RunUntil(() => LevelManager.CurrentRuntime?.GetLevelRoot() is not null, 120), "the play scene did not open the level");
        h.Frames(3);
    }

    [Fact]
    public void A_saved_level_plays_with_the_pen_and_the_car_and_its_clear_is_recorded_and_back_reopens_it()
    {
        using var h = new EditorHost();
        PaintGroundWithGap(h);
        string id = h.Level.uniqueId;
        int blocks = h.Of("StaticBlock").Count;
        TestPlay(h);

        var game = h.Game;
        var runtime = LevelManager.CurrentRuntime!;
        // Instance keys start with the element type, so counting that prefix shows that each
        // painted block was built once.
        Assert.Equal(blocks, runtime.ElementInstances.Keys.Count(k => k.StartsWith("StaticBlock", StringComparison.Ordinal)));
        var button = Assert.Single(SceneObject.FindObjectsOfType<StartButton>());
        Assert.Equal("StartButton_Car_Red", button.Owner.Name);
        // A player-made level has no place in the numbered levels, and the session marks that with
        // -1.
        Assert.Equal(-1, game.Session.levelIdx);
        Assert.Equal(8.4f, game.Camera.OrthographicSize, 3);

        // A flat stroke 4.6 units long, from -0.3 to 4.3, so both ends rest on the ground beside
        // the gap. The ink range checked below leaves room around that length.
        game.DrawStroke(new[] { new Vector2(-0.3f, -0.95f), new Vector2(4.3f, -0.95f) });
        game.PressStart();
        Assert.True(game.RunUntil(() => game.Session.levelCompleted, 60 * 20), "the car did not reach its goal");
        game.Frames(30);

        var stored = CustomLevelManager.Instance.GetCustomLevelById(id)!;
        Assert.True(stored.hasPassedTest);
        Assert.Equal(1, stored.statistics.totalCompletions);
        Assert.InRange(stored.bestInkUsage, 3f, 8f);
        // The first clear is also kept as a separate preference under the level's id.
        Assert.Equal(1, game.Store.GetInt("CustomFirstClear_" + id, 0));
        var panel = SceneObject.FindObjectsOfType<NextLevelUI>().Single(p => p.Owner.ActiveInHierarchy);
        Assert.StartsWith("记录刷新！", panel.bestText!.Text);
        Assert.Equal("发布", panel.nextButton!.Owner.GetComponentInChildren<UiText>()!.Text);

        // The panel enables its input only after a while; a click before that would not be a fair
        // test of the back button.
        Assert.True(game.RunUntil(() => panel.InputEnabled, 300));
        game.Click(panel.backButton!);
        Assert.True(game.RunUntil(() => SceneObject.FindObjectOfType<CustomLevelEditor>() is { levelRoot: not null }, 120));
        game.Frames(2);
        Assert.Equal(id, h.Level.uniqueId);
        Assert.Equal(blocks, h.Of("StaticBlock").Count);
        Assert.True(h.Level.hasPassedTest);
        // Playing stored nothing new: the level still counts as unchanged since its test.
        Assert.True(stored.CanBePublished(), $"modified {stored.lastModifiedTime} tested {stored.lastTestPassedTime}");
    }

    [Fact]
    public void Without_a_bridge_the_car_falls_into_the_gap_and_a_restart_builds_the_level_again()
    {
        using var h = new EditorHost();
        PaintGroundWithGap(h);
        TestPlay(h);
        var game = h.Game;
        game.PressStart();
        game.Frames(60 * 6);
        Assert.False(game.Session.levelCompleted);
        // Kept from before the restart, to prove that the level is built anew and the old root
        // destroyed rather than reused.
        var firstRoot = LevelManager.CurrentRuntime!.GetLevelRoot();
        game.Session.Restart();
        game.Frames(3);
        var runtime = LevelManager.CurrentRuntime!;
        Assert.NotSame(firstRoot, runtime.GetLevelRoot());
        Assert.False(firstRoot.IsAlive);
        // A leftover from the first build would show up here as a second start button.
        Assert.Single(SceneObject.FindObjectsOfType<StartButton>());
        // The global:: prefix is needed because, inside this namespace, plain Session resolves to
        // Penvale.Game.Tests.Session.
        Assert.Equal(global::Session.SceneLoader.PlaySceneName, game.SceneName);
    }
}
