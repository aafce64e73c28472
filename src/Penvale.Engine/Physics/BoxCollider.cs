using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Penvale.Engine;

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Collider.Offset"/>; <see cref="EdgeRadius"/> rounds and grows it.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;
    private float edgeRadius;

    public Vector2 Size { get => size; set { size = value; Rebuild(); } }
    public float EdgeRadius { get => edgeRadius; set { edgeRadius = Math.Max(0f, value); Rebuild(); } }

    internal override Shape? CreateShape(Matrix3x2 rel, float density)
    {
        Span<Vector2> outline = stackalloc Vector2[8];
        var c = edgeRadius > 0 ? RoundedOutline(outline) : LocalCorners(outline);
        for (int i = 0; i < c.Length; i++) c[i] = Vector2.Transform(c[i], rel);
        if (Mirrored(rel)) c.Reverse();
        float area = 0;
        for (int i = 0; i < c.Length; i++) { var a = c[i]; var b = c[(i + 1) % c.Length]; area += a.X * b.Y - a.Y * b.X; }
        if (area < 1e-6f) return null;
        return PolygonMemo.Get(c, density);
    }

    private Span<Vector2> LocalCorners(Span<Vector2> into)
    {
        var h = size / 2;
        into[0] = Offset + new Vector2(-h.X, -h.Y); into[1] = Offset + new Vector2(h.X, -h.Y);
        into[2] = Offset + new Vector2(h.X, h.Y); into[3] = Offset + new Vector2(-h.X, h.Y);
        return into[..4];
    }

    /// <summary>
    /// The box grown by the edge radius with its corners cut at 45 degrees (an octagon within a centimetre of
    /// the rounded outline for the radii we use). A polygon's own rounding radius is not used for this: the
    /// physics library's edge and chain contacts ignore it, so a rounded box on a stroke would sink into its
    /// skin, lose the contact, fall and bounce back for ever.
    /// </summary>
    private Span<Vector2> RoundedOutline(Span<Vector2> into)
    {
        var h = size / 2;
        float r = edgeRadius;
        into[0] = Offset + new Vector2(-h.X, -h.Y - r); into[1] = Offset + new Vector2(h.X, -h.Y - r);
        into[2] = Offset + new Vector2(h.X + r, -h.Y); into[3] = Offset + new Vector2(h.X + r, h.Y);
        into[4] = Offset + new Vector2(h.X, h.Y + r); into[5] = Offset + new Vector2(-h.X, h.Y + r);
        into[6] = Offset + new Vector2(-h.X - r, h.Y); into[7] = Offset + new Vector2(-h.X - r, -h.Y);
        return into[..8];
    }

    internal override void WorldOutline(List<Vector2> into)
    {
        var m = Transform.WorldMatrix;
        var h = size / 2;
        into.Add(Vector2.Transform(Offset + new Vector2(-h.X, -h.Y), m));
        into.Add(Vector2.Transform(Offset + new Vector2(h.X, -h.Y), m));
        into.Add(Vector2.Transform(Offset + new Vector2(h.X, h.Y), m));
        into.Add(Vector2.Transform(Offset + new Vector2(-h.X, h.Y), m));
    }

    internal override float WorldRadius() => edgeRadius * MaxScale(Transform.WorldMatrix);

    public override Vector2 ClosestPoint(Vector2 point)
    {
        var c = WorldOutline();
        if (PointInConvex(c, point)) return point;
        return ClosestOnOutline(c, closed: true, point, WorldRadius());
    }

    private static bool PointInConvex(List<Vector2> c, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < c.Count; i++)
        {
            var a = c[i]; var b = c[(i + 1) % c.Count];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            int s = cross > 1e-7f ? 1 : cross < -1e-7f ? -1 : 0;
            if (s == 0) continue;
            if (sign == 0) sign = s; else if (s != sign) return false;
        }
        return true;
    }
}
