using System.Numerics;
using Levels;
using Penvale.Engine;
using PlayWorld;
using Session;

namespace Penvale.Game.Tests.PlayWorld;

/// <summary>
/// Plays level files headless through the play scene: draws the level's hint strokes with scripted pointer
/// input (or nothing), presses every start button and runs until every goal line is reached or time is up.
/// Every file under Resources/Prefabs/Levels/&lt;Folder&gt;/ is covered by <see cref="AllLevels"/>, except the bomb
/// levels: nothing is drawn there, and <see cref="BombLevelTests"/> plays them by placing their hint's bombs.
/// </summary>
public static class LevelHarness
{
    public sealed record Outcome(bool Completed, float Seconds, float InkUsed, float InkCapacity, int Strokes, string Detail)
    {
        /// <summary>The cars that were on their roof (their up vector pointing down) when the level completed.</summary>
        public IReadOnlyList<string> FinishedUpsideDown { get; init; } = Array.Empty<string>();
    }

    /// <summary>
    /// Whether a car body is on its roof: its up vector points more than 30 degrees below the horizon (a car
    /// standing on its nose as it drops through a goal is not).
    /// </summary>
    public static bool UpsideDown(Transform body) => MathF.Cos(body.Rotation * MathF.PI / 180f) < -0.5f;

    public static ResourceStore Resources => new(Path.Combine(AppContext.BaseDirectory, "Resources"));

    /// <summary>Every level file that is solved by drawing, as xunit data.</summary>
    public static IEnumerable<object[]> AllLevels() => LevelLoader.AllLevelPaths(Resources)
        .Where(p => !p.StartsWith(LevelKind.Bomb.Folder + "/", StringComparison.Ordinal))
        .Select(p => new object[] { p });

    /// <summary>
    /// Every level whose hint strokes alone solve it. A tutorial level is solved by its hint together with the
    /// tool it teaches, which TutorialLevelTests proves on the tutorial route.
    /// </summary>
    public static IEnumerable<object[]> LevelsSolvedByTheirHint() =>
        AllLevels().Where(p => !((string)p[0]).StartsWith(TutorialFolder + "/", StringComparison.Ordinal));

    public const string TutorialFolder = LevelLoader.LevelsFolder + "/Tutorial";

    /// <summary>The level's hint strokes in world space.</summary>
    public static List<Vector2[]> HintStrokes(SceneObject level) => LevelHint.Strokes(level);

    /// <summary>
    /// Frames after load (after the hint is drawn, when it is) at which the proofs press start: a player presses whenever they like, and what moves
    /// before start (clocks, gates, the fixed step's phase against the frames) must not change the outcome.
    /// </summary>
    public static readonly int[] StartFrames = { 2, 31, 97 };

    /// <summary>Opens the level in the play scene, draws its hint (when asked), presses start and runs.</summary>
    /// <remarks>With <paramref name="strokes"/> those are drawn instead of the hint: a player's own lines.</remarks>
    public static Outcome Play(string levelPath, bool drawHint, float timeLimitSeconds = 25f, Action<PlayWorldHost>? midDrive = null, int startFrame = 2,
        IReadOnlyList<Vector2[]>? strokes = null)
    {
        using var w = new PlayWorldHost(levelPath);
        var level = w.Level ?? throw new InvalidOperationException($"{levelPath} did not load: {string.Join(" | ", w.Logs.Lines.TakeLast(3))}");
        w.Frames(2);
        int drawn = 0;
        foreach (var s in strokes ?? (drawHint ? HintStrokes(level) : new List<Vector2[]>())) { w.DrawStroke(s); drawn++; }
        var bar = level.GetComponentInChildren<InkBar>(includeInactive: true);
        float used = w.Pen.GetEffectiveTotalLength();
        // The wait before start counts from the end of the drawing (from load when nothing is drawn).
        if (startFrame > 2) w.Frames(startFrame - 2);
        w.PressStart();
        int limit = (int)(timeLimitSeconds * 60);
        int frames = 0;
        bool midDone = false;
        var watch = new Stillness(w);
        var goals = level.GetComponentsInChildren<FinalLine>(includeInactive: true);
        var finished = new HashSet<FinalLine>();
        var flipped = new List<string>();
        while (frames < limit && !w.Session.levelCompleted)
        {
            w.Frames(1);
            frames++;
            // Each car's pose is read in the frame its goal is reached: it may drive on and tumble afterwards.
            foreach (var g in goals.Where(g => g.hasTriggered && finished.Add(g)))
                flipped.AddRange(w.Cars.Where(c => c.carID == g.targetCarID && c.carBody is not null && UpsideDown(c.carBody.Transform)).Select(c => $"{c.carID} (turned {c.carBody!.Transform.Rotation:0})"));
            if (!midDone && midDrive is not null && frames == 90) { midDone = true; midDrive(w); }
            if (midDrive is null && watch.Hopeless()) break;
        }
        var cars = string.Join(", ", w.Cars.Select(c => $"{c.carID}@{c.carBody?.Transform.Position} turned {c.carBody?.Transform.Rotation:0}"));
        return new Outcome(w.Session.levelCompleted, frames / 60f, used, bar?.CurrentMaxInk ?? float.NaN, drawn,
            $"start at frame {startFrame}; goals {w.Session.goalsReached}/{w.Session.goalCount}; cars {cars}") { FinishedUpsideDown = w.Session.levelCompleted ? flipped : new List<string>() };
    }

    /// <summary>
    /// Tells when a run can no longer complete: every car has left the camera frame far behind, or none has moved
    /// for 5 s (each frame once the cars started). Ending such runs early keeps the proofs cheap.
    /// </summary>
    public sealed class Stillness
    {
        private readonly PlayWorldHost w;
        private readonly Rect far;
        private List<Vector2> marks;
        private int still;

        public Stillness(PlayWorldHost host)
        {
            w = host;
            var frame = w.Camera.ViewRect();
            far = new Rect(frame.X - 8, frame.Y - 8, frame.Width + 16, frame.Height + 16);
            marks = Positions();
        }

        private List<Vector2> Positions() => w.Cars.Where(c => c.carBody is not null).Select(c => c.carBody!.Transform.Position).ToList();

        public bool Hopeless()
        {
            var now = Positions();
            if (now.Count == 0 || now.Count != marks.Count) return false;
            if (now.All(p => !far.Contains(p))) return true;
            if (now.Zip(marks).Any(t => Vector2.Distance(t.First, t.Second) > 0.1f)) { marks = now; still = 0; return false; }
            return ++still > 300;
        }
    }
}

public sealed class SampleLevelTests
{
    [Theory]
    [MemberData(nameof(LevelHarness.LevelsSolvedByTheirHint), MemberType = typeof(LevelHarness))]
    public void Drawing_the_hint_and_pressing_start_brings_every_car_to_its_goal_whenever_start_is_pressed(string level)
    {
        foreach (var start in LevelHarness.StartFrames)
        {
            var o = LevelHarness.Play(level, drawHint: true, startFrame: start);
            Assert.True(o.Strokes > 0, $"{level} has no hint strokes");
            Assert.True(o.InkUsed < o.InkCapacity, $"{level}: hint needs {o.InkUsed:0.0} ink of {o.InkCapacity:0.0}");
            Assert.True(o.Completed, $"{level} not completed in time: {o.Detail}");
            Assert.True(o.FinishedUpsideDown.Count == 0, $"{level} is won with {string.Join(", ", o.FinishedUpsideDown)} on its roof: {o.Detail}");
        }
    }

    /// <summary>
    /// A player's own lines that once won these levels with the car tumbling or sliding on its roof into the goal
    /// (a steep ramp launching the rocket car, a wall dropping the car into the pit's portal from high up):
    /// such a run may fail, but it never wins upside down.
    /// </summary>
    public static TheoryData<string, float[][]> PlayersOwnLines => new()
    {
        { "C12", new[] { new[] { -5.5f, -3f, -2.5f, 0.8f } } },
        { "C12", new[] { new[] { -4.5f, -3f, 0.5f, 1.5f } } },
        { "C12", new[] { new[] { -5.5f, -3f, -4.56f, -2.93f, -3.74f, -2.72f, -3.03f, -2.37f, -2.45f, -1.88f, -1.98f, -1.24f, -1.64f, -0.47f, -1.41f, 0.45f, -1.3f, 1.5f } } },
        { "C12", new[] { new[] { -3.6f, -3f, -2.67f, -2.72f, -1.98f, -1.88f, -1.52f, -0.47f, -1.3f, 1.5f } } },
        { "C09", new[] { new[] { -6f, -3.4f, -6f, 2.5f } } },
        { "C09", new[] { new[] { -5.6f, -3.4f, -5.6f, 4f } } },
        { "C09", new[] { new[] { -9.2f, 3.95f, -7.6f, 3.6f }, new[] { -5f, -3.4f, -4.4f, 4f } } },
        { "C09", new[] { new[] { -9.2f, 3.95f, -7.2f, 3f }, new[] { -4.6f, -3.4f, -4.6f, 0.5f } } },
    };

    [Theory]
    [MemberData(nameof(PlayersOwnLines))]
    public void A_players_own_line_never_wins_with_the_car_on_its_roof(string level, float[][] lines)
    {
        var strokes = lines.Select(l => Enumerable.Range(0, l.Length / 2).Select(i => new Vector2(l[2 * i], l[2 * i + 1])).ToArray()).ToList();
        foreach (var start in LevelHarness.StartFrames)
        {
            var o = LevelHarness.Play($"{LevelLoader.LevelsFolder}/Campaign/{level}", drawHint: false, startFrame: start, strokes: strokes);
            Assert.True(o.FinishedUpsideDown.Count == 0, $"{level} is won with {string.Join(", ", o.FinishedUpsideDown)} on its roof: {o.Detail}");
        }
    }

    [Theory]
    [MemberData(nameof(LevelHarness.AllLevels), MemberType = typeof(LevelHarness))]
    public void Pressing_start_without_a_stroke_does_not_complete_the_level_whenever_start_is_pressed(string level)
    {
        foreach (var start in LevelHarness.StartFrames)
        {
            var o = LevelHarness.Play(level, drawHint: false, timeLimitSeconds: 15f, startFrame: start);
            Assert.False(o.Completed, $"{level} completes without any stroke: {o.Detail}");
        }
    }
}
