using System.Numerics;
using Penvale.Engine;

namespace PlayWorld;

/// <summary>
/// Makes a stroke (line renderer + edge collider) cuttable: <see cref="CutCircle"/> removes the points inside
/// a circle and splits what is left into separate strokes.
/// </summary>
public sealed class ErasableLine : Component
{
    public LineRenderer? lr;
    public EdgeCollider? ec;

    protected override void OnCreate()
    {
        lr ??= GetComponent<LineRenderer>();
        ec ??= GetComponent<EdgeCollider>();
    }

    public static ErasableLine GetOrAdd(SceneObject obj) => obj.GetComponent<ErasableLine>() ?? obj.AddComponent<ErasableLine>();

    /// <summary>Splits the stroke's vertices into runs outside the circle (points on the circle count as inside).</summary>
    public static List<List<Vector2>> Runs(IReadOnlyList<Vector2> worldPoints, Vector2 center, float radius)
    {
        var runs = new List<List<Vector2>>();
        var run = new List<Vector2>();
        float r2 = radius * radius;
        foreach (var p in worldPoints)
        {
            if (Vector2.DistanceSquared(p, center) > r2)
            {
                if (run.Count == 0 || Vector2.DistanceSquared(p, run[^1]) > 0.000001f) run.Add(p);
            }
            else
            {
                if (run.Count >= 2) runs.Add(run);
                run = new List<Vector2>();
            }
        }
        if (run.Count >= 2) runs.Add(run);
        return runs;
    }

    /// <summary>True once a cut left nothing of the line (its object is being destroyed).</summary>
    public bool CutAway { get; private set; }

    /// <summary>Cuts the circle out of the line; returns the pieces split off as new lines.</summary>
    public List<SceneObject> CutCircle(Vector2 center, float radius)
    {
        var pieces = new List<SceneObject>();
        lr ??= GetComponent<LineRenderer>();
        ec ??= GetComponent<EdgeCollider>();
        if (!lr.IsAlive || lr.PositionCount < 2) { CutAway = true; SceneObject.Destroy(Owner); return pieces; }
        var world = lr.WorldPoints().ToArray();
        var runs = Runs(world, center, radius);
        if (runs.Count == 0) { CutAway = true; SceneObject.Destroy(Owner); return pieces; }

        Rebuild(runs[0]);
        for (int i = 1; i < runs.Count; i++) pieces.Add(MakeSibling(runs[i]));
        return pieces;
    }

    private void Rebuild(List<Vector2> run)
    {
        lr!.UseWorldSpace = true;
        lr.SetPositions(run);
        if (ec.IsAlive)
        {
            ec.SetPoints(run.Select(Transform.InverseTransformPoint).ToArray());
            ec.Enabled = true;
        }
    }

    private SceneObject MakeSibling(List<Vector2> run)
    {
        var src = lr!;
        var o = new SceneObject("Line") { Layer = Owner.Layer };
        if (Owner.Parent is not null) o.Transform.SetParent(Owner.Parent.Transform, keepWorld: true);
        o.Transform.Position = Vector2.Zero;
        o.AddComponent<LineRenderer>(r =>
        {
            r.Material = src.Material;
            LineLook.Copy(src, r);
            r.UseWorldSpace = true;
            r.SetPositions(run);
        });
        var t = o.Transform;
        o.AddComponent<EdgeCollider>(e =>
        {
            e.SetPoints(run.Select(t.InverseTransformPoint).ToArray());
            // A piece of a stroke grips like the stroke it was cut from.
            e.Material = ec?.Material;
        });
        o.AddComponent<ErasableLine>();
        return o;
    }
}
