using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Penvale.Engine;

/// <summary>
/// An open polyline in local space (<see cref="Points"/>), two-sided, usually static. Points closer together
/// than <see cref="MinPointDistance"/> are dropped when the shape is built; fewer than two left builds nothing.
/// </summary>
public sealed class EdgeCollider : Collider
{
    /// <summary>Points closer than this (world units) to the last kept one are skipped.</summary>
    public const float MinPointDistance = 0.02f;
    private Vector2[] points = { new(-0.5f, 0), new(0.5f, 0) };
    private float edgeRadius;

    public IReadOnlyList<Vector2> Points { get => points; set => SetPoints(value); }
    public int PointCount => points.Length;

    /// <summary>Replaces the polyline and rebuilds the shape.</summary>
    public void SetPoints(IReadOnlyList<Vector2> newPoints)
    {
        points = newPoints.ToArray();
        Rebuild();
    }

    /// <summary>Thickness around the line (world units before scale).</summary>
    public float EdgeRadius { get => edgeRadius; set { edgeRadius = Math.Max(0f, value); Rebuild(); } }

    internal override Shape? CreateShape(Matrix3x2 rel, float density)
    {
        var v = new Vertices(points.Length);
        Vector2 last = default;
        foreach (var p in points)
        {
            var q = Vector2.Transform(p + Offset, rel);
            if (v.Count > 0 && Vector2.DistanceSquared(q, last) < MinPointDistance * MinPointDistance) continue;
            v.Add(q.ToAether()); last = q;
        }
        if (v.Count < 2) return null;
        Shape shape = v.Count == 2 ? new EdgeShape(v[0], v[1]) : new ChainShape(v, false);
        float r = edgeRadius * MaxScale(rel);
        if (r > nkast.Aether.Physics2D.Settings.PolygonRadius) shape.Radius = r;
        return shape;
    }

    internal override void WorldOutline(List<Vector2> into)
    {
        var m = Transform.WorldMatrix;
        foreach (var p in points) into.Add(Vector2.Transform(p + Offset, m));
    }

    internal override float WorldRadius() => edgeRadius * MaxScale(Transform.WorldMatrix);

    public override Vector2 ClosestPoint(Vector2 point)
    {
        var w = WorldOutline();
        if (w.Count == 0) return Transform.Position;
        if (w.Count == 1) return w[0];
        return ClosestOnOutline(w, closed: false, point, WorldRadius());
    }
}
