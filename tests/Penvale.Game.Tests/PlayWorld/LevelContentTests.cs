using System.Numerics;
using System.Text.RegularExpressions;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Session;

namespace Penvale.Game.Tests.PlayWorld;

/// <summary>
/// Checks on the shipped level content beyond "the hint solves it": the cheap strokes a player tries first
/// (a flat bridge off the start shelf, one straight stroke from the car to its goal) must not solve a
/// puzzle level, and every level's camera frame shows its cars, goals, portals and hint clear of the on-screen
/// controls and the ink bar at every 16:9 window size.
/// </summary>
public sealed class LevelContentTests
{
    /// <summary>Placeholder row so a theory over a list that has no files yet still runs (and passes) instead of failing for lack of data.</summary>
    private const string NoLevelYet = "(no level yet)";

    private static readonly Regex CampaignNumber = new(@"/Campaign/C(\d+)$", RegexOptions.CultureInvariant);

    /// <summary>Levels where a cheap stroke must fail: the campaign from level 6 on, the portal list and the dazzle list.</summary>
    public static bool IsPuzzleLevel(string path)
    {
        var m = CampaignNumber.Match(path);
        if (m.Success) return int.Parse(m.Groups[1].Value) >= 6;
        return path.StartsWith(LevelKind.Portal.Folder + "/", StringComparison.Ordinal) || path.StartsWith(LevelKind.Dazzle.Folder + "/", StringComparison.Ordinal);
    }

    public static IEnumerable<object[]> PuzzleLevels() => OrPlaceholder(LevelLoader.AllLevelPaths(LevelHarness.Resources).Where(IsPuzzleLevel));

    public static IEnumerable<object[]> EveryLevel() => OrPlaceholder(LevelLoader.AllLevelPaths(LevelHarness.Resources));

    private static IEnumerable<object[]> OrPlaceholder(IEnumerable<string> paths)
    {
        var list = paths.ToList();
        if (list.Count == 0) list.Add(NoLevelYet);
        return list.Select(p => new object[] { p });
    }

    /// <summary>
    /// The cheap strokes: a flat bridge at the car's ground height from its shelf's edge towards the goal, and
    /// one straight stroke to the ground at the goal, drawn from just ahead of the car or from the shelf's edge.
    /// </summary>
    public enum Cheap { FlatBridge, StraightFromCar, StraightFromEdge }

    /// <summary>
    /// Levels whose own layout makes a generic cheap stroke meaningless (say, the car starts in mid-air), each
    /// with the reason; keep this short, a level listed here must still fail the other cheap stroke.
    /// </summary>
    private static readonly Dictionary<(string level, Cheap kind), string> NotApplicable = new();

    // ---- cheap solutions ------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(PuzzleLevels))]
    public void A_flat_bridge_or_one_straight_stroke_does_not_solve_the_level(string level)
    {
        if (level == NoLevelYet) return;
        foreach (var kind in Enum.GetValues<Cheap>())
        {
            if (NotApplicable.ContainsKey((ShortName(level), kind))) continue;
            var (completed, detail) = PlayCheap(level, kind);
            Assert.False(completed, $"{level} is solved by a {kind}: {detail}");
        }
    }

    /// <summary>
    /// Draws the cheap stroke for every car (each towards the goal of its colour), presses start and runs until
    /// the level completes, the time is up, or every car has left the frame far behind or stood still for 5 s.
    /// </summary>
    private static (bool completed, string detail) PlayCheap(string level, Cheap kind, float timeLimitSeconds = 20f)
    {
        using var w = new PlayWorldHost(level);
        var root = w.Level ?? throw new InvalidOperationException($"{level} did not load: {string.Join(" | ", w.Logs.Lines.TakeLast(3))}");
        w.Frames(2);
        var bar = root.GetComponentInChildren<InkBar>(includeInactive: true)!;
        float supply = bar.CurrentMaxInk;
        var goals = root.GetComponentsInChildren<FinalLine>();
        var strokes = new List<string>();
        foreach (var car in w.Cars)
        {
            var goal = goals.FirstOrDefault(g => g.targetCarID == car.carID) ?? goals.FirstOrDefault();
            if (goal is null || car.carBody is null) continue;
            float left = supply * 0.97f - w.Pen.GetEffectiveTotalLength();
            if (left < 0.5f) break;
            var stroke = CheapStroke(root, car, goal, kind, left);
            // A car whose goal lies right at its shelf's edge gets no stroke of this kind.
            if (Vector2.Distance(stroke[0], stroke[^1]) < 1f) continue;
            float before = w.Pen.GetEffectiveTotalLength();
            w.DrawStroke(stroke);
            float drawn = w.Pen.GetEffectiveTotalLength() - before;
            Assert.True(drawn > 0.5f, $"{level}: the {kind} for {car.carID} from {stroke[0]} was not drawn (under a control?)");
            strokes.Add($"{stroke[0]}->{stroke[^1]} ({drawn:0.0} ink)");
        }
        if (strokes.Count == 0) return (false, "no cheap stroke of this kind applies");

        w.PressStart();
        var frame = w.Camera.ViewRect();
        var far = new Rect(frame.X - 8, frame.Y - 8, frame.Width + 16, frame.Height + 16);
        var cars = w.Cars.Where(c => c.carBody is not null).ToList();
        var marks = cars.Select(c => c.carBody!.Transform.Position).ToList();
        int limit = (int)(timeLimitSeconds * 60), since = 0;
        for (int f = 0; f < limit && !w.Session.levelCompleted; f++)
        {
            w.Frames(1);
            var now = cars.Select(c => c.carBody!.Transform.Position).ToList();
            if (now.All(p => !far.Contains(p))) break;
            if (now.Zip(marks).Any(t => Vector2.Distance(t.First, t.Second) > 0.1f)) { marks = now; since = 0; }
            else if (++since > 300) break;
        }
        var where = string.Join(", ", cars.Select(c => $"{c.carID}@{c.carBody!.Transform.Position}"));
        return (w.Session.levelCompleted, $"strokes {string.Join("; ", strokes)}; cars {where}");
    }

    /// <summary>The cheap stroke for one car, cut to the ink left.</summary>
    private static List<Vector2> CheapStroke(SceneObject root, CarController car, FinalLine goal, Cheap kind, float ink)
    {
        var carPos = car.Owner.Transform.Position;
        float ground = carPos.Y - 0.7f;
        var goalPos = goal.Transform.Position;
        float dir = goalPos.X >= carPos.X ? 1f : -1f;
        float edge = ShelfEdge(root, car.Owner.Transform.Position.X, ground, dir) ?? carPos.X + dir * 1.5f;
        Vector2 a, b;
        if (kind == Cheap.FlatBridge)
        {
            a = new Vector2(edge - dir * 0.3f, ground);
            b = new Vector2(goalPos.X + dir * 0.5f, ground);
        }
        else
        {
            a = kind == Cheap.StraightFromCar ? new Vector2(carPos.X + dir * 1.2f, ground) : new Vector2(edge - dir * 0.3f, ground);
            b = new Vector2(goalPos.X - dir * 0.8f, GroundUnder(root, goalPos) + 0.05f);
        }
        float len = Vector2.Distance(a, b);
        if (len > ink) b = a + (b - a) * (ink / len);
        return new List<Vector2> { a, b };
    }

    /// <summary>Solid, still colliders of the level that are not part of a car.</summary>
    private static IEnumerable<Rect> Ground(SceneObject root) =>
        root.GetComponentsInChildren<Collider>()
            .Where(c => !c.IsTrigger && c is not EdgeCollider && c.GetComponentInParent<CarController>() is null)
            .Select(c => c.Bounds);

    /// <summary>The far edge (towards the goal) of the solid ground a car at <paramref name="x"/> stands on, or null when it stands on none.</summary>
    private static float? ShelfEdge(SceneObject root, float x, float ground, float dir)
    {
        float? edge = null;
        foreach (var r in Ground(root))
        {
            if (x < r.X - 0.2f || x > r.XMax + 0.2f || MathF.Abs(r.YMax - ground) > 0.4f) continue;
            float e = dir > 0 ? r.XMax : r.X;
            if (edge is null || e * dir > edge.Value * dir) edge = e;
        }
        return edge;
    }

    /// <summary>The top of the highest ground under a goal (not above its middle), or the goal's foot when there is none.</summary>
    private static float GroundUnder(SceneObject root, Vector2 goal)
    {
        float best = float.NegativeInfinity;
        foreach (var r in Ground(root))
            if (goal.X >= r.X && goal.X <= r.XMax && r.YMax <= goal.Y + 0.2f) best = MathF.Max(best, r.YMax);
        return float.IsNegativeInfinity(best) ? goal.Y - 1.5f : best;
    }

    // ---- side-mode lists ------------------------------------------------------------------------

    public static IEnumerable<object[]> SideModeLevels() => OrPlaceholder(LevelLoader.AllLevelPaths(LevelHarness.Resources)
        .Where(p => new[] { LevelKind.Portal.Folder, LevelKind.Bomb.Folder, LevelKind.Dazzle.Folder }
            .Any(f => p.StartsWith(f + "/", StringComparison.Ordinal))));

    private static readonly Regex SideModeName = new(@"^[PBD]\d{2}$", RegexOptions.CultureInvariant);

    /// <summary>
    /// The side-mode folders are shown whole, sorted by name, so every file in them must be a level of that mode:
    /// a portal level holds a portal pair and is solved by drawing; a bomb level is opened as one (pen off, the
    /// bomb controller on) and solved by bombs, not strokes; a dazzle level is busy (three or more cars with their
    /// own goals, portals) and solved by drawing. The names sort into the intended order.
    /// </summary>
    [Theory]
    [MemberData(nameof(SideModeLevels))]
    public void Every_level_of_a_side_mode_folder_is_a_level_of_that_mode(string level)
    {
        if (level == NoLevelYet) return;
        var name = ShortName(level);
        var file = name[(name.IndexOf('/') + 1)..];
        Assert.Matches(SideModeName, file);
        using var w = new PlayWorldHost(level);
        var root = w.Level ?? throw new InvalidOperationException($"{level} did not load");
        w.Frames(2);
        var portals = root.GetComponentsInChildren<Portal>(includeInactive: true).Count;
        var strokes = LevelHint.Strokes(root).Count;
        var spots = BombHint.Spots(root).Count;
        var goalColours = root.GetComponentsInChildren<FinalLine>().Select(g => g.targetCarID).Distinct().Count();
        var facts = $"{name}: index {w.Session.levelIdx}, {portals} portals, {w.Cars.Count} cars, {goalColours} goal colours, {strokes} hint strokes, {spots} bomb spots";
        if (level.StartsWith(LevelKind.Bomb.Folder + "/", StringComparison.Ordinal))
        {
            Assert.True(w.Session.levelIdx == LevelKinds.Bomb && BombLevelController.Instance is not null && !w.Pen.canDraw, facts);
            Assert.True(file[0] == 'B' && spots > 0 && strokes == 0, facts);
            return;
        }
        Assert.True(w.Pen.canDraw && strokes > 0 && spots == 0, facts);
        if (level.StartsWith(LevelKind.Portal.Folder + "/", StringComparison.Ordinal))
            Assert.True(file[0] == 'P' && w.Session.levelIdx == LevelKinds.Portal && portals >= 2, facts);
        else
            Assert.True(file[0] == 'D' && w.Session.levelIdx == LevelKinds.Dazzle && portals >= 2 && w.Cars.Count >= 3 && goalColours >= 3, facts);
    }

    // ---- framing --------------------------------------------------------------------------------

    public static IEnumerable<object[]> Screens() => new[] { new object[] { 960, 540 }, new object[] { 1280, 720 }, new object[] { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void The_camera_frame_shows_every_car_goal_portal_and_hint_stroke_clear_of_the_controls(string level)
    {
        if (level == NoLevelYet) return;
        foreach (var size in Screens())
        {
            int width = (int)size[0], height = (int)size[1];
            using var w = new PlayWorldHost(level, width, height);
            var root = w.Level ?? throw new InvalidOperationException($"{level} did not load");
            w.Frames(2);
            Canvas.ForceUpdateCanvases();
            var view = w.Camera.ViewRect();
            var inner = new Rect(view.X + 0.2f, view.Y + 0.2f, view.Width - 0.4f, view.Height - 0.4f);
            var at = $"{level} at {width}x{height} (frame {view})";

            var things = new List<(string what, Vector2[] corners)>();
            var cars = w.Cars;
            foreach (var car in cars)
            {
                var t = (car.carBody ?? car.Owner).Transform;
                things.Add(($"car {car.carID}", LevelSights.Box(t, LevelSights.CarHalfSize)));
            }
            foreach (var goal in root.GetComponentsInChildren<FinalLine>())
                things.Add(($"goal {goal.targetCarID}", LevelSights.Box(goal.Transform, LevelSights.GoalHalfSize)));
            foreach (var portal in root.GetComponentsInChildren<Portal>())
                things.Add(($"portal {portal.Owner.Name}", LevelSights.Box(portal.Transform, LevelSights.PortalHalfSize)));
            foreach (var s in w.StartButtons)
                Assert.True(cars.Any(c => c.carID == s.targetCarID), $"{at}: start button for '{s.targetCarID}' has no car");

            // The ink bar is no control (a press on it draws), but what sits under it is hidden all the same.
            var inkBar = root.GetComponentsInChildren<InkBar>().SelectMany(b => b.GetComponentsInChildren<RectBox>()).Select(r => r.ScreenRect).ToList();
            bool Covered(Vector2 world)
            {
                var screen = w.ToScreen(world);
                return UiEvents.Current.IsOverControl(screen) || inkBar.Any(r => r.Contains(screen));
            }

            foreach (var (what, corners) in things)
                foreach (var p in corners)
                {
                    Assert.True(inner.Contains(p), $"{at}: {what} reaches {p}, outside the frame");
                    Assert.False(Covered(p), $"{at}: {what} at {p} sits under a control or the ink bar");
                }

            int n = 0;
            foreach (var stroke in LevelHint.Strokes(root))
            {
                n++;
                foreach (var p in stroke) Assert.True(inner.Contains(p), $"{at}: hint stroke {n} reaches {p}, outside the frame");
                Assert.False(Covered(stroke[0]) || Covered(stroke[^1]), $"{at}: hint stroke {n} starts or ends under a control or the ink bar");
            }
        }
    }

    private static string ShortName(string path) => path[(path.LastIndexOf("/Levels/", StringComparison.Ordinal) + 8)..];
}
