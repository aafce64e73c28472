using System.Numerics;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Session;

namespace Penvale.Game.Tests.PlayWorld;

/// <summary>
/// Every level of the bomb list played through the play scene as the session opens it: the hint's bombs are
/// tapped on the level with scripted pointer input (press, hold, release, as a player places them through the
/// bomb-level controller), start is pressed, and every goal must be reached within the time limit and the stock
/// the level file sets.
/// </summary>
public sealed class BombLevelTests
{
    public const float TimeLimit = 25f;

    /// <summary>When the player presses start after the last bomb before start goes down.</summary>
    public enum StartAt
    {
        /// <summary>At once: the fuses are still burning while the cars set off.</summary>
        Once,
        /// <summary>After every blast has gone off and settled.</summary>
        AfterBlasts,
    }

    public static IEnumerable<object[]> BombLevels() =>
        LevelLoader.AllLevelPaths(LevelHarness.Resources)
            .Where(p => p.StartsWith(LevelKind.Bomb.Folder + "/", StringComparison.Ordinal))
            .Select(p => new object[] { p });

    /// <summary>Window sizes the levels must read at: the default, a 4:3 screen and a wide phone.</summary>
    public static readonly (int W, int H)[] Sizes = { (1280, 720), (1024, 768), (2400, 1080) };

    public static IEnumerable<object[]> BombLevelsAndSizes() =>
        BombLevels().SelectMany(l => Sizes.Select(s => new object[] { l[0], s.W, s.H }));

    /// <summary>A player's finger lands up to this far from the spot: taps this far off must still solve the level.</summary>
    public const float Slack = 0.3f;

    /// <summary>Each level: the exact taps with both starts, and taps off by the slack to every side.</summary>
    public static IEnumerable<object[]> BombLevelsStartsAndSlack() =>
        BombLevels().SelectMany(l => new (StartAt At, float Dx, float Dy)[]
            {
                (StartAt.Once, 0f, 0f), (StartAt.AfterBlasts, 0f, 0f),
                (StartAt.Once, Slack, 0f), (StartAt.Once, -Slack, 0f), (StartAt.Once, 0f, Slack), (StartAt.Once, 0f, -Slack),
            }
            .Select(c => new object[] { l[0], c.At, c.Dx, c.Dy }));

    /// <summary>What one play showed; <c>FileStock</c> is the stock the level file sets (null: it sets none).</summary>
    public sealed record Outcome(bool Completed, int? FileStock, int Stock, int Hinted, int Placed, int BombsLeft, string Detail);

    /// <summary>Spare bombs a level's stock may hold beyond its hint: at least one for a slip, few enough that the bombs left score.</summary>
    public const int MinSpare = 1, MaxSpare = 3;

    /// <summary>
    /// Opens a bomb level, taps its hint's bombs (or none; or all but the one at <paramref name="leaveOut"/>),
    /// presses start and runs until done or time is up.
    /// </summary>
    public static Outcome Play(string levelPath, bool placeHint, StartAt startAt = StartAt.Once, Vector2 miss = default, float limit = TimeLimit, int leaveOut = -1)
    {
        using var w = new PlayWorldHost(levelPath);
        var level = w.Level ?? throw new InvalidOperationException($"{levelPath} did not load: {string.Join(" | ", w.Logs.Lines.TakeLast(3))}");
        Assert.Equal(LevelKinds.Bomb, w.Session.levelIdx);
        Assert.Equal(LevelKind.Bomb.Prefix + LevelManager.TemplateNameOf(levelPath), level.Name);
        var bombs = BombLevelController.Instance ?? throw new InvalidOperationException("the play scene has no bomb-level controller");
        w.Frames(2);
        int stock = bombs.currentBombs;
        var hint = BombHint.Spots(level);
        if (placeHint)
            for (int i = 0; i < hint.Count; i++)
                if (i != leaveOut) Tap(w, hint[i] + miss);
        if (startAt == StartAt.AfterBlasts) w.Frames(4 * 60);
        w.PressStart();
        for (int frames = 0, max = (int)(limit * 60); frames < max && !w.Session.levelCompleted; frames++) w.Frames(1);
        var cars = string.Join(", ", w.Cars.Select(c => $"{c.carID}@{c.carBody?.Transform.Position}"));
        var placed = string.Join(" ", bombs.placedPositions.Select(p => $"({p.X:0.00},{p.Y:0.00})"));
        return new Outcome(w.Session.levelCompleted, BombStock.Of(level), stock, hint.Count, bombs.placedPositions.Count, bombs.currentBombs,
            $"goals {w.Session.goalsReached}/{w.Session.goalCount}; cars {cars}; bombs placed {placed}");
    }

    /// <summary>A player's tap on a world spot: press, hold a frame, release.</summary>
    private static void Tap(PlayWorldHost w, Vector2 world)
    {
        var at = w.ToScreen(world);
        w.Input.Press(at);
        w.Frames(1);
        w.Input.MoveTo(at);
        w.Frames(1);
        w.Input.Release();
        w.Frames(1);
    }

    [Theory]
    [MemberData(nameof(BombLevelsStartsAndSlack))]
    public void Placing_the_hint_bombs_and_pressing_start_brings_every_car_to_its_goal(string level, StartAt startAt, float dx, float dy)
    {
        var o = Play(level, placeHint: true, startAt, new Vector2(dx, dy));
        Assert.True(o.Hinted > 0, $"{level} has no hint bombs");
        Assert.True(o.FileStock == o.Stock, $"{level}: the file sets no stock of its own (the attempt starts with {o.Stock})");
        Assert.True(o.Stock - o.Hinted is >= MinSpare and <= MaxSpare,
            $"{level}: the hint needs {o.Hinted} bombs of a stock of {o.Stock}; keep {MinSpare} to {MaxSpare} spare");
        Assert.True(o.Placed == o.Hinted, $"{level}: {o.Placed} of {o.Hinted} hint bombs were placed (a spot under the UI?): {o.Detail}");
        Assert.True(o.Completed, $"{level} not completed in {TimeLimit} s: {o.Detail}");
        Assert.Equal(o.Stock - o.Hinted, o.BombsLeft);
    }

    [Theory]
    [MemberData(nameof(BombLevelsAndSizes))]
    public void Every_hint_spot_sits_on_the_bomb_grid_and_can_be_tapped_with_cars_and_goals_in_view(string level, int width, int height)
    {
        using var w = new PlayWorldHost(level, width, height);
        var root = w.Level!;
        w.Frames(2);
        Canvas.ForceUpdateCanvases();
        var bombs = BombLevelController.Instance!;
        float cell = bombs.cellSize;
        var problems = new List<string>();
        foreach (var spot in BombHint.Spots(root))
        {
            var onGrid = new Vector2(MathF.Round(spot.X / cell) * cell, MathF.Round(spot.Y / cell) * cell);
            if (Vector2.Distance(spot, onGrid) > 0.005f) problems.Add($"bomb spot {spot} is off the {cell} grid (nearest {onGrid})");
            var at = w.ToScreen(spot);
            if (!OnScreen(at, width, height)) problems.Add($"bomb spot {spot} is off screen at {at}");
            else if (UiEvents.Current.IsOverControl(at)) problems.Add($"bomb spot {spot} lies under a button at {at}");
        }
        foreach (var car in w.Cars)
            if (!OnScreen(w.ToScreen(car.carBody!.Transform.Position), width, height)) problems.Add($"car {car.carID} is off screen");
        foreach (var goal in root.GetComponentsInChildren<FinalLine>())
        {
            var at = w.ToScreen(goal.Transform.Position);
            if (!OnScreen(at, width, height)) problems.Add($"goal {goal.targetCarID} is off screen");
            else if (UiEvents.Current.IsOverControl(at)) problems.Add($"goal {goal.targetCarID} lies under a button");
        }
        Assert.True(problems.Count == 0, $"{level} at {width}x{height}: {string.Join("; ", problems)}");
    }

    private static bool OnScreen(Vector2 p, int width, int height) => p.X >= 0 && p.Y >= 0 && p.X <= width && p.Y <= height;

    [Theory]
    [MemberData(nameof(BombLevels))]
    public void Pressing_start_without_a_bomb_does_not_complete_the_level(string level)
    {
        var o = Play(level, placeHint: false, limit: 15f);
        Assert.False(o.Completed, $"{level} completes without any bomb: {o.Detail}");
    }

    [Theory]
    [MemberData(nameof(BombLevels))]
    public void Leaving_out_any_one_bomb_of_a_hint_of_several_does_not_complete_the_level(string level)
    {
        for (int skip = 0; ; skip++)
        {
            var o = Play(level, placeHint: true, limit: 15f, leaveOut: skip);
            if (o.Hinted < 2) return;
            Assert.False(o.Completed, $"{level} completes without hint bomb {skip + 1} of {o.Hinted}: {o.Detail}");
            if (skip == o.Hinted - 1) return;
        }
    }
}
