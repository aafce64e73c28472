using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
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
            if (fixture is { } f) ReapplyMaterial(f);
        }
    }

    // Apart from the setter: the closure's capture would be made on every set, fixture or not.
    private void ReapplyMaterial(Fixture f) => world!.Run(() => { if (fixture == f) ApplyMaterial(f); });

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
        if (world.CanChangeNow) world.BuildFixture(this); // no deferred closure for each collider a level builds
        else world.Run(() => world.BuildFixture(this));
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
