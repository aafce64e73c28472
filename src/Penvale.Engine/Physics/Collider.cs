using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using Vector2 = System.Numerics.Vector2;

namespace Penvale.Engine;

/// <summary>
/// Base of box, circle and edge colliders. A collider belongs to the nearest rigid body up its parents
/// (<see cref="AttachedBody"/>); without one it is static and follows its transform. Its layer is its
/// object's layer. Enabling, disabling, destroying and deactivating add and remove it from the world.
/// </summary>
public abstract class Collider : Component
{
    private Vector2 offset;
    private bool isTrigger;
    private PhysicsMaterial? material;
    internal PhysicsWorld? world;
    internal Fixture? fixture;
    internal ABody? ownStatic;
    internal RigidBody? boundBody;
    internal Matrix3x2 builtRel;
    internal bool poseDirty;
    internal int appliedLayer = -1;
    internal int listIndex = -1;

    public Vector2 Offset { get => offset; set { offset = value; Rebuild(); } }

    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; Rebuild(); } }

    public PhysicsMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            var f = fixture;
            if (f is not null) world!.Run(() => { if (fixture == f) ApplyMaterial(f); });
        }
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedBody => fixture is not null ? boundBody.OrNone() : FindAttachedBody();

    /// <summary>True while the collider has a fixture in the world.</summary>
    public bool IsInWorld => fixture is not null;

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public Rect Bounds
    {
        get
        {
            // Asked every frame by drawables that cull by it: the outline goes into a scratch list.
            var pts = ListPool<Vector2>.Rent();
            try
            {
                WorldOutline(pts);
                if (pts.Count == 0) return new Rect(Transform.Position.X, Transform.Position.Y, 0, 0);
                var min = pts[0]; var max = pts[0];
                foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
                float r = WorldRadius();
                return Rect.FromMinMax(min - new Vector2(r), max + new Vector2(r));
            }
            finally { ListPool<Vector2>.Return(pts); }
        }
    }

    /// <summary>The point of the shape closest to the given world point (the point itself when inside).</summary>
    public abstract Vector2 ClosestPoint(Vector2 point);

    /// <summary>True when the world point lies inside (or, for edges, on) the shape.</summary>
    public bool OverlapPoint(Vector2 point) => Vector2.DistanceSquared(ClosestPoint(point), point) < 1e-8f;

    // ---- lifecycle ------------------------------------------------------------------

    protected internal override void OnCreate() { world = Engine.Current.Physics; world.Register(this); }
    protected internal override void OnEnable() => Rebuild();
    protected internal override void OnDisable() => world?.RemoveFixture(this);
    protected internal override void OnDestroy() { world?.RemoveFixture(this); world?.Unregister(this); }

    internal override void OnTransformChangedInternal()
    {
        // A collider without a fixture (degenerate shape, e.g. scaled to zero) is retried when its transform changes.
        if (world is null || world.WritingPoses || poseDirty || (fixture is null && !IsActiveAndEnabled)) return;
        poseDirty = true;
        world.MarkColliderDirty(this);
    }

    /// <summary>Rebuilds the fixture from the current settings (after the step when the world is busy).</summary>
    protected void Rebuild()
    {
        if (world is null || destroyed) return;
        world.Run(() => world.BuildFixture(this));
    }

    internal RigidBody? FindAttachedBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.Owner.GetComponent<RigidBody>();
            if (rb is not null && rb.body is not null) return rb;
        }
        return null;
    }

    internal void ApplyMaterial(Fixture f)
    {
        f.Friction = material?.Friction ?? 0.4f;
        f.Restitution = material?.Bounciness ?? 0f;
    }

    /// <summary>The shape in the host body's frame; <paramref name="rel"/> maps this object's local space into it.</summary>
    internal abstract Shape? CreateShape(Matrix3x2 rel, float density);

    /// <summary>Outline points in world space (corners, centre, polyline).</summary>
    internal List<Vector2> WorldOutline()
    {
        var list = new List<Vector2>();
        WorldOutline(list);
        return list;
    }

    /// <summary>Adds the outline points in world space to <paramref name="into"/>.</summary>
    internal abstract void WorldOutline(List<Vector2> into);
    internal virtual float WorldRadius() => 0f;

    /// <summary>Closest point of a polyline (or closed outline) grown by a radius; a point within it is its own answer.</summary>
    internal static Vector2 ClosestOnOutline(List<Vector2> pts, bool closed, Vector2 point, float radius)
    {
        Vector2 best = pts[0]; float bestD = float.MaxValue;
        int segments = closed ? pts.Count : pts.Count - 1;
        for (int i = 0; i < segments; i++)
        {
            var q = Mathx.ClosestOnSegment(point, pts[i], pts[(i + 1) % pts.Count]);
            float d = Vector2.DistanceSquared(q, point);
            if (d < bestD) { bestD = d; best = q; }
        }
        if (radius > 0)
        {
            float dist = MathF.Sqrt(bestD);
            if (dist <= radius) return point;
            best += (point - best) / dist * radius;
        }
        return best;
    }

    internal static float MaxScale(Matrix3x2 m) =>
        MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    internal static bool Mirrored(Matrix3x2 m) => m.M11 * m.M22 - m.M12 * m.M21 < 0;
}

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Collider.Offset"/>; <see cref="EdgeRadius"/> rounds and grows it.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;
    private float edgeRadius;

    public Vector2 Size { get => size; set { size = value; Rebuild(); } }
    public float EdgeRadius { get => edgeRadius; set { edgeRadius = Math.Max(0f, value); Rebuild(); } }

    private Vector2[] LocalCorners()
    {
        var h = size / 2;
        return new[] { Offset + new Vector2(-h.X, -h.Y), Offset + new Vector2(h.X, -h.Y), Offset + new Vector2(h.X, h.Y), Offset + new Vector2(-h.X, h.Y) };
    }

    internal override Shape? CreateShape(Matrix3x2 rel, float density)
    {
        var c = edgeRadius > 0 ? RoundedOutline() : LocalCorners();
        var v = new Vertices(c.Length);
        foreach (var p in c) v.Add(Vector2.Transform(p, rel).ToAether());
        if (Mirrored(rel)) v.Reverse();
        float area = 0;
        for (int i = 0; i < v.Count; i++) { var a = v[i]; var b = v[(i + 1) % v.Count]; area += a.X * b.Y - a.Y * b.X; }
        if (area < 1e-6f) return null;
        return new PolygonShape(v, density);
    }

    /// <summary>
    /// The box grown by the edge radius with its corners cut at 45 degrees (an octagon within a centimetre of
    /// the rounded outline for the radii we use). A polygon's own rounding radius is not used for this: the
    /// physics library's edge and chain contacts ignore it, so a rounded box on a stroke would sink into its
    /// skin, lose the contact, fall and bounce back for ever.
    /// </summary>
    private Vector2[] RoundedOutline()
    {
        var h = size / 2;
        float r = edgeRadius;
        return new[]
        {
            Offset + new Vector2(-h.X, -h.Y - r), Offset + new Vector2(h.X, -h.Y - r),
            Offset + new Vector2(h.X + r, -h.Y), Offset + new Vector2(h.X + r, h.Y),
            Offset + new Vector2(h.X, h.Y + r), Offset + new Vector2(-h.X, h.Y + r),
            Offset + new Vector2(-h.X - r, h.Y), Offset + new Vector2(-h.X - r, -h.Y),
        };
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

/// <summary>A circle of <see cref="Radius"/> centred on <see cref="Collider.Offset"/> (scaled by the larger axis scale).</summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    public float Radius { get => radius; set { radius = Math.Max(0f, value); Rebuild(); } }

    internal override Shape? CreateShape(Matrix3x2 rel, float density)
    {
        float r = radius * MaxScale(rel);
        if (r < 1e-4f) return null;
        return new CircleShape(r, density) { Position = Vector2.Transform(Offset, rel).ToAether() };
    }

    internal override void WorldOutline(List<Vector2> into) => into.Add(Transform.TransformPoint(Offset));
    internal override float WorldRadius() => radius * MaxScale(Transform.WorldMatrix);

    public Vector2 WorldCenter => Transform.TransformPoint(Offset);

    public override Vector2 ClosestPoint(Vector2 point)
    {
        var c = WorldCenter; float r = WorldRadius();
        var d = point - c; float len = d.Length();
        if (len <= r) return point;
        return c + d / len * r;
    }
}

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
