/*
 * Plays levels from their own hints without a window and expects each to complete. Every test
 * loads a level, runs one frame, reads the hint, then hands HintPlay's script to the LayeredInput
 * that the engine reads its pointer from. It waits first for the script to end and then for the
 * level to complete, checking in between what was drawn or placed. Layers, the scene loader and
 * the level objects are reached through static members, so the constructor and Dispose reset what
 * would carry over.
 */
using System.Numerics;
using Levels;
using Penvale.Desktop;
using Penvale.Game;
using PlayWorld;
using Session;

namespace Penvale.Engine.Tests.Desktop;

/// <summary>The program's showcase run (--play-hint) headless: the hint is drawn by the pen (or its bombs placed) from scripted pointer samples.</summary>
public sealed class HintPlayTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so no saved state passes from one test to another.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "penvale-hintplay-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedInput mouse = new();
    private readonly LayeredInput input;
    private readonly Engine engine;

    public HintPlayTests()
    {
        // Reset before the engine is built and again after it shuts down, since this state
        // outlives an engine.
        Layers.Reset();
        input = new LayeredInput(mouse);
        engine = new Engine(new EngineOptions { DataFolder = dataDir, Input = input, ScreenWidth = 1280, ScreenHeight = 720 });
        GameSetup.Register(engine);
    }

    public void Dispose()
    {
        // The engine stops before its data folder is deleted. A folder that is missing or still in
        // use raises an IOException, which must not fail the test.
        engine.Shutdown();
        Layers.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("A01_Gap")]
    [InlineData("A03_TwoCars")]
    public void The_hint_is_drawn_through_the_pen_and_start_is_pressed_until_the_level_completes(string level)
    {
        SceneLoader.Instance.LoadPlayScene(LevelRequest.ByPath(LevelLoader.ResolveLevelPath(level)));
        // The level's instance and session are read only after this first frame.
        engine.RunFrame(1f / 60f);
        var session = LevelManager.Instance!;
        int hints = session.HintStrokes().Count;
        Assert.True(hints > 0);

        // The mouse underneath is held the whole time: while the script runs it is not seen.
        mouse.Press(new Vector2(5, 5));
        input.Play(HintPlay.Script());
        Assert.True(engine.RunUntil(() => !input.Scripted, 3000), "the script did not end");
        var pen = SceneObject.FindObjectOfType<PlayWorld.Penvale>()!;
        // One line for each hint stroke: a stroke that was split, dropped or refused changes the
        // count.
        Assert.Equal(hints, pen.lines.Count);
        Assert.All(pen.lines, l => Assert.True(l.GetComponent<EdgeCollider>()!.Enabled, "a drawn stroke is solid"));
        Assert.True(engine.RunUntil(() => session.levelCompleted, 25 * 60), $"not completed: goals {session.goalsReached}/{session.goalCount}");

        // With the script over, the real pointer is read again.
        engine.RunFrame(1f / 60f);
        // The press at (5, 5) was made before the script and never released, so it shows up again
        // once the layer on top is done.
        Assert.True(engine.Input.PointerHeld);
        Assert.Equal(new Vector2(5, 5), engine.Input.PointerPosition);
    }

    [Fact]
    public void On_a_level_whose_hint_lays_a_rocket_the_pad_is_laid_through_the_tool_shelf_and_the_level_completes()
    {
        SceneLoader.Instance.LoadPlayScene(LevelRequest.ByPath(LevelLoader.ResolveLevelPath("Tutorial/T01")));
        engine.RunFrame(1f / 60f);
        var session = LevelManager.Instance!;
        // Single also requires that the hint lays exactly one tool.
        var pad = ToolHint.Placements(session.currentLevel!).Single();

        input.Play(HintPlay.Script());
        Assert.True(engine.RunUntil(() => !input.Scripted, 3000), "the script did not end");
        var laid = SceneObject.FindObjectsOfType<Tools.RocketPad>().Where(p => p.Enabled).ToList();
        // The level may already be complete when the script ends, so completion counts as well as
        // a pad still in place; the position is compared only if there is one.
        Assert.True(laid.Count == 1 || session.levelCompleted, "no rocket pad was laid");
        if (laid.Count == 1) Assert.True(Vector2.Distance(pad.From, laid[0].Transform.Position) < 0.1f, $"pad laid at {laid[0].Transform.Position}, hint at {pad.From}");
        Assert.True(engine.RunUntil(() => session.levelCompleted, 25 * 60), $"not completed: goals {session.goalsReached}/{session.goalCount}");
    }

    [Theory]
    [InlineData("B03")]
    [InlineData("Bomb/B10")]
    public void On_a_bomb_level_the_hint_bombs_are_placed_through_the_bomb_controller_and_the_level_completes(string level)
    {
        SceneLoader.Instance.LoadPlayScene(LevelRequest.ByPath(LevelLoader.ResolveLevelPath(level)));
        engine.RunFrame(1f / 60f);
        var session = LevelManager.Instance!;
        Assert.Equal(LevelKinds.Bomb, session.levelIdx);
        var spots = BombHint.Spots(session.currentLevel!);
        Assert.NotEmpty(spots);
        var bombs = BombLevelController.Instance!;
        // Read before the script runs, because each placed bomb lowers currentBombs.
        int stock = bombs.LevelStock;

        input.Play(HintPlay.Script());
        Assert.True(engine.RunUntil(() => !input.Scripted, 3000), "the script did not end");
        Assert.Equal(spots.Count, bombs.placedPositions.Count);
        // Zip pairs spots and bombs in order and stops at the shorter list, so the count check
        // above has to come first.
        Assert.All(spots.Zip(bombs.placedPositions), t => Assert.True(Vector2.Distance(t.First, t.Second) < 0.05f, $"bomb placed at {t.Second}, spot {t.First}"));
        Assert.Equal(stock - spots.Count, bombs.currentBombs);
        Assert.Empty(SceneObject.FindObjectOfType<PlayWorld.Penvale>()!.lines);
        Assert.True(engine.RunUntil(() => session.levelCompleted, 25 * 60), $"not completed: goals {session.goalsReached}/{session.goalCount}");
    }
}
