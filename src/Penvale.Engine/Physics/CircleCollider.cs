/*
 * Builds a circle shape in the host body's frame and answers outline and closest-point queries in
 * world space, both from the same radius and offset.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vector2 = System.Numerics.Vector2;

namespace Penvale.Engine;

/// <summary>A circle of <see cref="Radius"/> centred on <see cref="Collider.Offset"/> (scaled by the larger axis scale).</summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    public float Radius { get => radius; set { radius = Math.Max(0f, value); Rebuild(); } }

    internal override Shape? CreateShape(Matrix3x2 rel, float density)
    {
        float r = radius * MaxScale(rel);
        // A circle scaled to almost nothing gets no shape; the base class retries when the
        // transform changes.
        if (r < 1e-4f) return null;
        return new CircleShape(r, density) { Position = Vector2.Transform(Offset, rel).ToAether() };
    }

    /// <summary>
    /// Only the centre is added; Bounds widens it by WorldRadius on each side.
    /// </summary>
    internal override void WorldOutline(List<Vector2> into) => into.Add(Transform.TransformPoint(Offset));
    internal override float WorldRadius() => radius * MaxScale(Transform.WorldMatrix);

    public Vector2 WorldCenter => Transform.TransformPoint(Offset);

    public override Vector2 ClosestPoint(Vector2 point)
    {
        var c = WorldCenter; float r = WorldRadius();
        var d = point - c; float len = d.Length();
        // This also catches a point at the centre, where len is 0 and the division below would
        // give NaN.
        if (len <= r) return point;
        return c + d / len * r;
    }
}
