/*
 * Answers ray, point, circle and box queries against the library world. Each query first has
 * PrepareQuery push waiting transform moves into the bodies, then Candidates collects the fixtures
 * whose bounds meet a search box and that pass Accept, and an exact shape test decides. Rays use
 * the library's ray cast, with Candidates only for colliders around the origin. Queries share the
 * lists behind Candidates, so one result must be used up before the next query starts.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using Vector2 = System.Numerics.Vector2;

namespace Penvale.Engine;

// Queries. Each accepts a layer mask (of the collider's object layer) and whether triggers count.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Caps an infinite distance, which would otherwise give a ray end that is not finite.
    /// </summary>
    private const float MaxRayLength = 100000f;
    private readonly HashSet<Fixture> seen = new();
    private readonly List<Fixture> found = new();

    private static bool Accept(Fixture f, int mask, bool triggers, out Collider c)
    {
        c = null!;
        // A collider is reported only through its current fixture, so one it has already given up
        // is passed over.
        if (f.Tag is not Collider col || !ReferenceEquals(col.fixture, f)) return false;
        // Tests the layer last applied to the fixture, so a changed object layer counts only after
        // ApplyLayers or a rebuild. Layer 3 tests bit 8.
        if ((mask & (1 << col.appliedLayer)) == 0) return false;
        if (!triggers && f.IsSensor) return false;
        c = col;
        return true;
    }

    private void PrepareQuery()
    {
        // Without this, queries would see old poses. While the world is locked the sync returns at
        // once and the query uses the poses as they stand.
        if (dirtyBodies.Count > 0 || dirtyColliders.Count > 0) SyncTransforms();
    }

    /// <summary>Fixtures whose proxies overlap the box, each once.</summary>
    private List<Fixture> Candidates(AABB box, int mask, bool triggers)
    {
        seen.Clear();
        found.Clear();
        World.QueryAABB(f =>
        {
            // A chain has a proxy for each segment, so the same fixture can be reported several
            // times.
            if (seen.Add(f) && Accept(f, mask, triggers, out _)) found.Add(f);
            return true;
        }, ref box);
        return found;
    }

    public RaycastHit? Raycast(Vector2 origin, Vector2 direction, float distance, int mask, bool triggers)
    {
        var all = Cast(origin, direction, distance, mask, triggers, firstOnly: true);
        return all.Count > 0 ? all[0] : null;
    }

    public List<RaycastHit> RaycastAll(Vector2 origin, Vector2 direction, float distance, int mask, bool triggers) =>
        Cast(origin, direction, distance, mask, triggers, firstOnly: false);

    private List<RaycastHit> Cast(Vector2 origin, Vector2 direction, float distance, int mask, bool triggers, bool firstOnly)
    {
        var hits = new List<RaycastHit>();
        // A zero direction cannot be normalized. Distance 0 is allowed and finds only solid
        // colliders around the origin.
        if (disposed || direction.LengthSquared() < 1e-12f || float.IsNaN(distance) || distance < 0) return hits;
        PrepareQuery();
        var dir = System.Numerics.Vector2.Normalize(direction);
        float len = Math.Min(distance, MaxRayLength);
        var best = new Dictionary<Collider, RaycastHit>();

        // A ray that starts inside a solid collider hits it at once.
        var o = origin.ToAether();
        foreach (var f in Candidates(new AABB(o, 2e-4f, 2e-4f), mask, triggers))
        {
            if (f.Shape.ShapeType is ShapeType.Chain or ShapeType.Edge) continue;
            if (!f.TestPoint(ref o)) continue;
            var c = (Collider)f.Tag;
            // No surface was crossed, so the normal simply points back along the ray.
            best[c] = new RaycastHit { Collider = c, RigidBody = c.boundBody, Point = origin, Normal = -dir, Distance = 0, Fraction = 0 };
        }

        // Nothing can be nearer than distance 0, so a first-only query skips the cast.
        if (len > 0 && !(firstOnly && best.Count > 0))
        {
            var end = (origin + dir * len).ToAether();
            World.RayCast((f, point, normal, fraction) =>
            {
                // Returning -1 makes the library ignore this fixture and go on with the ray
                // unchanged.
                if (!Accept(f, mask, triggers, out var c)) return -1f;
                float d = fraction * len;
                // A chain can be hit on several segments; the nearest is kept, and a start inside
                // at distance 0 stays.
                if (!best.TryGetValue(c, out var prev) || d < prev.Distance)
                    best[c] = new RaycastHit { Collider = c, RigidBody = c.boundBody, Point = point.ToNumerics(), Normal = normal.ToNumerics(), Distance = d, Fraction = fraction };
                // Returning the fraction shortens the ray to this hit, so farther fixtures drop
                // out; 1 keeps its full length. A hit at 0.25 of a ray of 8 leaves 2 to search.
                return firstOnly ? fraction : 1f;
            }, o, end);
        }
        hits.AddRange(best.Values);
        // The library reports hits in no set order, so a farther one may have been stored before
        // the nearest.
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        if (firstOnly && hits.Count > 1) hits.RemoveRange(1, hits.Count - 1);
        return hits;
    }

    public Collider? OverlapPoint(Vector2 point, int mask, bool triggers)
    {
        if (disposed) return null;
        PrepareQuery();
        var p = point.ToAether();
        // The first match wins, in the order of the broad phase, not by depth or distance.
        foreach (var f in Candidates(new AABB(p, 2e-4f, 2e-4f), mask, triggers))
        {
            if (f.Shape.ShapeType is ShapeType.Chain or ShapeType.Edge)
            {
                if (SegmentsWithin(f, point, 0f)) return (Collider)f.Tag;
            }
            else if (f.TestPoint(ref p)) return (Collider)f.Tag;
        }
        return null;
    }

    public List<Collider> OverlapCircleAll(Vector2 center, float radius, int mask, bool triggers, bool firstOnly = false)
    {
        var result = new List<Collider>();
        if (disposed || radius < 0) return result;
        PrepareQuery();
        var c = center.ToAether();
        // Radius 0 still needs a real shape, so it becomes a tiny circle.
        var circle = new CircleShape(Math.Max(radius, 1e-5f), 0f);
        var xf = new ATransform(c, 0f);
        foreach (var f in Candidates(new AABB(c, radius * 2 + 1e-4f, radius * 2 + 1e-4f), mask, triggers))
        {
            bool hit;
            // The overlap test below checks only child 0, which would miss the other segments of a
            // chain.
            if (f.Shape.ShapeType is ShapeType.Chain or ShapeType.Edge) hit = SegmentsWithin(f, center, radius);
            else
            {
                f.Body.GetTransform(out var bxf);
                hit = ACollision.TestOverlap(circle, 0, f.Shape, 0, ref xf, ref bxf);
            }
            if (!hit) continue;
            var col = (Collider)f.Tag;
            if (!result.Contains(col)) result.Add(col);
            if (firstOnly) break;
        }
        return result;
    }

    public List<Collider> OverlapBoxAll(Vector2 center, Vector2 size, float angleDeg, int mask, bool triggers, bool firstOnly = false)
    {
        var result = new List<Collider>();
        if (disposed) return result;
        PrepareQuery();
        // Half sizes: a negative size counts as positive, and a flat box keeps a little thickness
        // so the polygon stays valid.
        var hx = Math.Max(Math.Abs(size.X) / 2, 1e-4f);
        var hy = Math.Max(Math.Abs(size.Y) / 2, 1e-4f);
        var box = new PolygonShape(PolygonTools.CreateRectangle(hx, hy), 0f);
        var xf = new ATransform(center.ToAether(), angleDeg * Mathx.Deg2Rad);
        // The search bounds must cover the turned box: 2 by 2 at 45 degrees needs about 2.83 each
        // way.
        box.ComputeAABB(out var aabb, ref xf, 0);
        foreach (var f in Candidates(aabb, mask, triggers))
        {
            f.Body.GetTransform(out var bxf);
            bool hit = false;
            // Each chain segment is a child of its own, so all are tried until one overlaps.
            for (int i = 0; i < f.Shape.ChildCount && !hit; i++)
                hit = ACollision.TestOverlap(box, 0, f.Shape, i, ref xf, ref bxf);
            if (!hit) continue;
            var col = (Collider)f.Tag;
            if (!result.Contains(col)) result.Add(col);
            if (firstOnly) break;
        }
        return result;
    }

    /// <summary>True when any segment of an edge or chain fixture lies within radius (plus the edge's own radius) of the point.</summary>
    private static bool SegmentsWithin(Fixture f, Vector2 point, float radius)
    {
        f.Body.GetTransform(out var xf);
        // The floor of 0.001 lets a point query, with radius 0, still hit a thin line.
        float reach = radius + Math.Max(f.Shape.Radius, 1e-3f);
        float reach2 = reach * reach;
        if (f.Shape is EdgeShape e)
        {
            // Vertices are stored in the body's frame and must be moved to world space, where the
            // point is.
            var a = ATransform.Multiply(e.Vertex1, ref xf).ToNumerics();
            var b = ATransform.Multiply(e.Vertex2, ref xf).ToNumerics();
            return System.Numerics.Vector2.DistanceSquared(Mathx.ClosestOnSegment(point, a, b), point) <= reach2;
        }
        if (f.Shape is ChainShape chain)
        {
            var v = chain.Vertices;
            var prev = ATransform.Multiply(v[0], ref xf).ToNumerics();
            for (int i = 1; i < v.Count; i++)
            {
                var cur = ATransform.Multiply(v[i], ref xf).ToNumerics();
                if (System.Numerics.Vector2.DistanceSquared(Mathx.ClosestOnSegment(point, prev, cur), point) <= reach2) return true;
                // Each segment starts where the last ended, so every vertex is transformed once.
                prev = cur;
            }
        }
        return false;
    }
}
