using System.Numerics;
using Penvale.Engine;
using PlayWorld;

namespace Levels;

/// <summary>
/// What of a level the player must see when it opens: every car, goal and portal as a whole box (a route that
/// runs through a portal off screen cannot be read), and the hint (its
/// strokes, or a bomb level's bomb spots). The camera frames these and keeps them clear of the level's
/// buttons and ink bar; the content checks hold every shipped level to the same boxes.
/// </summary>
public static class LevelSights
{
    /// <summary>Half size of a car's box around its chassis: body, wheels and a little air.</summary>
    public static readonly Vector2 CarHalfSize = new(0.9f, 0.75f);
    /// <summary>Half size of a goal's box around its centre: the pole, the flag and the dashed line.</summary>
    public static readonly Vector2 GoalHalfSize = new(0.5f, 1.5f);
    /// <summary>Half size of a portal's box around its centre: the ring, a little wider than its trigger.</summary>
    public static readonly Vector2 PortalHalfSize = new(0.3f, 0.95f);

    /// <summary>
    /// The points that must lie inside the frame (<paramref name="inside"/>: box corners and centres, every hint
    /// point) and those that must not sit under a control (<paramref name="clear"/>: box corners and centres, the
    /// ends of each hint stroke, the bomb spots, the ends of a hint tool's aiming drag), in world space.
    /// </summary>
    public static void Collect(SceneObject level, List<Vector2> inside, List<Vector2> clear)
    {
        foreach (var car in level.GetComponentsInChildren<CarController>())
            AddBox((car.carBody ?? car.Owner).Transform, CarHalfSize, inside, clear);
        foreach (var goal in level.GetComponentsInChildren<FinalLine>())
            AddBox(goal.Transform, GoalHalfSize, inside, clear);
        foreach (var portal in level.GetComponentsInChildren<Portal>())
            AddBox(portal.Transform, PortalHalfSize, inside, clear);
        foreach (var stroke in LevelHint.Strokes(level))
        {
            if (stroke.Length == 0) continue;
            inside.AddRange(stroke);
            clear.Add(stroke[0]);
            clear.Add(stroke[^1]);
        }
        foreach (var spot in BombHint.Spots(level))
        {
            inside.Add(spot);
            clear.Add(spot);
        }
        // A hint's tool is laid by a press and an aiming drag: both ends must be on screen and free to touch.
        foreach (var tool in ToolHint.Placements(level))
        {
            inside.Add(tool.From);
            inside.Add(tool.To);
            clear.Add(tool.From);
            clear.Add(tool.To);
        }
    }

    /// <summary>The centre and the four corners of a box of half-size <paramref name="half"/> around a transform, in world space.</summary>
    public static Vector2[] Box(Transform t, Vector2 half) => new[]
    {
        t.TransformPoint(Vector2.Zero),
        t.TransformPoint(new Vector2(-half.X, -half.Y)), t.TransformPoint(new Vector2(half.X, -half.Y)),
        t.TransformPoint(new Vector2(-half.X, half.Y)), t.TransformPoint(new Vector2(half.X, half.Y)),
    };

    private static void AddBox(Transform t, Vector2 half, List<Vector2> inside, List<Vector2> clear)
    {
        var box = Box(t, half);
        inside.AddRange(box);
        clear.AddRange(box);
    }
}
