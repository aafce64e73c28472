using System.Numerics;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Session;

namespace Penvale.Game.Tests.PlayWorld;

/// <summary>
/// What a player sees at a glance must not read as a bug: no goal line runs into the ground, and no piece of
/// the level's terrain hides under the ink bar or a start button. Checked on every shipped level at 1280 × 720.
/// </summary>
public sealed class LevelOverlapTests
{
    public static IEnumerable<object[]> EveryLevel() => LevelContentTests.EveryLevel();

    /// <summary>The level's terrain: solid box colliders that belong to no car and no stroke.</summary>
    private static List<(string name, Rect box)> Terrain(SceneObject root) =>
        root.GetComponentsInChildren<BoxCollider>()
            .Where(c => !c.IsTrigger && c.Enabled && c.GetComponentInParent<CarController>() is null)
            .Select(c => (c.Owner.Name, c.Bounds)).ToList();

    private static bool IsCrate(SceneObject root, string name) =>
        root.GetComponentsInChildren<BreakableCrate>().Any(c => c.Owner.Name == name);

    private static Rect Shrunk(Rect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void No_goal_line_runs_into_the_ground_and_no_terrain_hides_under_the_ink_bar_or_a_start_button(string level)
    {
        if (!level.Contains('/')) return;
        using var w = new PlayWorldHost(level);
        var root = w.Level ?? throw new InvalidOperationException($"{level} did not load");
        w.Frames(2);
        Canvas.ForceUpdateCanvases();
        var terrain = Terrain(root);
        var faults = new List<string>();

        foreach (var goal in root.GetComponentsInChildren<FinalLine>())
        {
            var c = goal.Transform.Position;
            var h = LevelSights.GoalHalfSize;
            // The pole stands on the ground: its foot may touch it, the rest of it stays clear.
            var pole = new Rect(c.X - 0.15f, c.Y - h.Y + 0.3f, 0.3f, 2 * h.Y - 0.6f);
            // A crate over a goal is a lid the player is meant to blast away.
            foreach (var (name, box) in terrain.Where(t => !t.name.StartsWith("Lid", StringComparison.Ordinal) && !IsCrate(root, t.name)))
                if (Shrunk(box, 0.02f).Overlaps(pole)) faults.Add($"goal {goal.targetCarID} at {c} runs into {name} {box}");
        }

        // Under the ink bar nothing of the terrain; under a start button no ground the cars drive on (its top
        // face: earth below a route may fill the corner).
        var controls = new List<(string what, Rect screen, bool surfaceOnly)>();
        foreach (var bar in root.GetComponentsInChildren<InkBar>())
            controls.Add(("the ink bar", bar.Owner.GetComponent<RectBox>()!.ScreenRect, false));
        foreach (var s in w.StartButtons.Where(s => s.Owner.ActiveInHierarchy))
            controls.Add(($"start button {s.targetCarID}", s.Owner.GetComponent<RectBox>()!.ScreenRect, true));
        foreach (var (what, screen, surfaceOnly) in controls)
        {
            var a = w.Camera.ScreenToWorld(new Vector2(screen.X, screen.Y));
            var b = w.Camera.ScreenToWorld(new Vector2(screen.XMax, screen.YMax));
            var world = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y));
            foreach (var (name, box) in terrain)
            {
                var seen = surfaceOnly ? new Rect(box.X + 0.02f, box.YMax - 0.1f, box.Width - 0.04f, 0.08f) : Shrunk(box, 0.02f);
                if (seen.Overlaps(world)) faults.Add($"{name} {box} lies under {what} {world}");
            }
        }
        Assert.True(faults.Count == 0, $"{level}: {string.Join("; ", faults)}");
    }

    /// <summary>
    /// A slope's driving face (the face of a tilted box whose normal points most upward) never runs below another
    /// piece of terrain: its end may meet the ground's top, but a ramp that carries on under the ground shows its
    /// edge through the earth. Its underside may sink in, as a ramp's foot does, and its end may be set into the side
    /// of a wall.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void No_slope_runs_below_the_ground(string level)
    {
        if (!level.Contains('/')) return;
        using var w = new PlayWorldHost(level);
        var root = w.Level ?? throw new InvalidOperationException($"{level} did not load");
        var solid = root.GetComponentsInChildren<BoxCollider>()
            .Where(c => !c.IsTrigger && c.Enabled && c.GetComponentInParent<CarController>() is null).ToList();
        var faults = new List<string>();
        foreach (var slope in solid)
        {
            float turned = ((slope.Transform.Rotation % 90f) + 90f) % 90f;
            if (turned < 0.5f || turned > 89.5f) continue;
            var face = DrivingFace(slope);
            foreach (var ground in solid.Where(g => g != slope))
            {
                float gt = ((ground.Transform.Rotation % 90f) + 90f) % 90f;
                if (gt > 0.5f && gt < 89.5f) continue;
                // Below the top by more than a skin; a ramp's end set into the side of a wall is a joint, not this.
                var b = ground.Bounds;
                var inner = new Rect(b.X + 0.2f, b.Y, b.Width - 0.4f, b.Height - 0.08f);
                foreach (var p in face)
                    if (inner.Contains(p)) faults.Add($"{slope.Owner.Name}'s face at {p} runs under {ground.Owner.Name} {ground.Bounds}");
            }
        }
        Assert.True(faults.Count == 0, $"{level}: {string.Join("; ", faults)}");
    }

    /// <summary>The two world corners of the box's face whose outward normal points most upward.</summary>
    private static Vector2[] DrivingFace(BoxCollider box)
    {
        var h = box.Size / 2;
        var local = new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) };
        var world = local.Select(p => box.Transform.TransformPoint(p + box.Offset)).ToArray();
        var centre = world.Aggregate(Vector2.Zero, (a, b) => a + b) / 4;
        return Enumerable.Range(0, 4).Select(i => (a: world[i], b: world[(i + 1) % 4]))
            .OrderByDescending(f => Vector2.Normalize((f.a + f.b) / 2 - centre).Y).Select(f => new[] { f.a, f.b }).First();
    }
}
