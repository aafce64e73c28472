using System.Numerics;
using Penvale.Engine;

namespace PlayWorld;

/// <summary>
/// A stroke that turns solid through a car or a loose body: left there, the contacts push the body out along
/// segments that point every way, and it is either pinned on the stroke for good or thrown off at a speed no
/// drop could give it. So when a stroke is finished, each body it passes through is set beside it first, moved
/// the shortest way out (up against its own gravity when that is nearly as short, so a road drawn through a
/// waiting car's wheels carries the car) into room that is free. A body with no free room within reach is left
/// where it is.
/// </summary>
public static class StrokeClearance
{
    /// <summary>How close (m) a body may lie to the stroke, and the farthest it is moved.</summary>
    public const float Margin = 0.03f, MaxMove = 1.3f;

    private const float SampleStep = 0.05f, MoveStep = 0.02f, UpPreference = 0.25f;

    private sealed record Unit(Transform Root, List<Collider> Parts, List<RigidBody> Bodies);

    /// <summary>Sets every car and loose body the stroke passes through beside it.</summary>
    public static void ClearBodies(EdgeCollider stroke)
    {
        var samples = Samples(stroke);
        if (samples.Count == 0) return;
        foreach (var unit in UnitsThrough(stroke, samples))
        {
            var near = NearSamples(unit, samples);
            var move = BestMove(unit, near, stroke);
            if (move is not { } d) continue;
            var targets = unit.Bodies.Select(b => b.Position + d).ToList();
            unit.Root.Position += d;
            for (int i = 0; i < unit.Bodies.Count; i++) unit.Bodies[i].Position = targets[i];
            Log.Info($"[Penvale] 线条穿过 {unit.Root.Owner.Name}，将其移到线旁 ({d.X:0.00}, {d.Y:0.00})");
        }
    }

    private static List<Vector2> Samples(EdgeCollider stroke)
    {
        var t = stroke.Transform;
        var pts = stroke.Points.Select(t.TransformPoint).ToList();
        var list = new List<Vector2>();
        for (int i = 1; i < pts.Count; i++)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(pts[i - 1], pts[i]) / SampleStep));
            for (int k = 0; k < n; k++) list.Add(Vector2.Lerp(pts[i - 1], pts[i], k / (float)n));
        }
        if (pts.Count > 0) list.Add(pts[^1]);
        return list;
    }

    /// <summary>
    /// The cars (held or running: a held car is out of the physics world, so its shapes are asked directly) and
    /// the loose bodies the stroke passes through.
    /// </summary>
    private static List<Unit> UnitsThrough(EdgeCollider stroke, List<Vector2> samples)
    {
        var units = new List<Unit>();
        var seen = new HashSet<Transform>();
        foreach (var car in SceneObject.FindObjectsOfType<CarController>())
        {
            var parts = car.GetComponentsInChildren<Collider>().Where(c => c.Enabled && !c.IsTrigger).ToList();
            var unit = new Unit(car.Transform, parts, car.GetComponentsInChildren<RigidBody>().ToList());
            seen.Add(car.Transform);
            if (Overlaps(unit, samples, Vector2.Zero)) units.Add(unit);
        }
        foreach (var s in samples)
            foreach (var c in Physics.OverlapCircleAll(s, Margin, Layers.All, includeTriggers: false))
            {
                if (c == stroke || c.AttachedBody is not { Kind: BodyKind.Dynamic } rb) continue;
                if (rb.Owner.GetComponentInParent<CarController>(includeInactive: true) is not null || !seen.Add(rb.Transform)) continue;
                var parts = rb.GetComponentsInChildren<Collider>().Where(p => p.Enabled && !p.IsTrigger && p.AttachedBody == rb).ToList();
                units.Add(new Unit(rb.Transform, parts, new List<RigidBody> { rb }));
            }
        return units;
    }

    private static List<Vector2> NearSamples(Unit unit, List<Vector2> samples)
    {
        var box = unit.Parts.Select(p => p.Bounds).Aggregate((a, b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max)));
        float reach = MaxMove + Margin;
        return samples.Where(s => s.X > box.X - reach && s.X < box.XMax + reach && s.Y > box.Y - reach && s.Y < box.YMax + reach).ToList();
    }

    /// <summary>True when some part moved by <paramref name="d"/> comes within the margin of a sample.</summary>
    private static bool Overlaps(Unit unit, List<Vector2> samples, Vector2 d)
    {
        foreach (var part in unit.Parts)
        {
            var b = part.Bounds;
            foreach (var s in samples)
            {
                var q = s - d;
                if (q.X < b.X - Margin || q.X > b.XMax + Margin || q.Y < b.Y - Margin || q.Y > b.YMax + Margin) continue;
                if (Vector2.DistanceSquared(part.ClosestPoint(q), q) < Margin * Margin) return true;
            }
        }
        return false;
    }

    private static Vector2? BestMove(Unit unit, List<Vector2> near, EdgeCollider stroke)
    {
        var centre = unit.Root.Position;
        var gravity = Physics.Gravity.LengthSquared() > 1e-6f ? Vector2.Normalize(Physics.Gravity) : -Vector2.UnitY;
        float scale = unit.Bodies.FirstOrDefault(b => b.GravityScale != 0f)?.GravityScale ?? 1f;
        var up = scale < 0 ? gravity : -gravity;
        var closest = near.OrderBy(s => Vector2.DistanceSquared(s, centre)).First();
        var along = Tangent(near, closest);
        var normal = new Vector2(-along.Y, along.X);
        Vector2? best = null;
        float bestLength = float.MaxValue, upLength = float.MaxValue;
        foreach (var dir in new[] { up, -up, normal, -normal })
        {
            if (dir.LengthSquared() < 0.5f) continue;
            for (float t = MoveStep; t <= MaxMove; t += MoveStep)
            {
                var d = dir * t;
                if (Overlaps(unit, near, d)) continue;
                if (!RoomIsFree(unit, d, stroke)) break;
                if (dir == up) upLength = t;
                if (t < bestLength) { bestLength = t; best = d; }
                break;
            }
        }
        if (upLength <= bestLength + UpPreference) return up * upLength;
        return best;
    }

    private static Vector2 Tangent(List<Vector2> samples, Vector2 at)
    {
        int i = samples.IndexOf(at);
        var a = samples[Math.Max(0, i - 2)];
        var b = samples[Math.Min(samples.Count - 1, i + 2)];
        var t = b - a;
        return t.LengthSquared() > 1e-8f ? Vector2.Normalize(t) : Vector2.UnitX;
    }

    /// <summary>No solid thing but the unit itself and the stroke lies where the unit's parts would be after the move.</summary>
    private static bool RoomIsFree(Unit unit, Vector2 d, EdgeCollider stroke)
    {
        foreach (var part in unit.Parts)
        {
            var b = part.Bounds;
            var hits = part is CircleCollider circle
                ? Physics.OverlapCircleAll(circle.WorldCenter + d, MathF.Max(0.01f, b.Width / 2f - Margin), Layers.All, includeTriggers: false)
                : part is BoxCollider box
                    ? Physics.OverlapBoxAll(box.Transform.TransformPoint(box.Offset) + d, box.Size * Vector2.Abs(box.Transform.LossyScale) - new Vector2(Margin), box.Transform.Rotation, Layers.All, includeTriggers: false)
                    : new List<Collider>();
            foreach (var h in hits)
                if (h != stroke && !unit.Parts.Contains(h)) return false;
        }
        return true;
    }
}
