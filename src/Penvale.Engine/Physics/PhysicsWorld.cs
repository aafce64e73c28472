using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Penvale.Engine;

/// <summary>
/// The engine's 2D physics world: one library world per engine, the bodies, fixtures and joints made from
/// components, transform sync around each step, contact bookkeeping for trigger and collision callbacks
/// (queued during the step, delivered after it), and the queries behind <see cref="Physics"/>.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Engine engine;
    internal readonly AWorld World;
    private bool disposed;
    private int stepIndex;

    private readonly List<RigidBody> bodies = new();
    // Removed bodies leave their slot until the next walk over the list: a level of many bodies torn down one
    // by one would otherwise shift the whole list for each.
    private int removedBodies;
    private bool bodiesOrderDirty;
    private readonly List<RigidBody> gravityBodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<RigidBody> dirtyBodies = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<RigidBody> moves = new();
    private readonly List<WheelJoint> joints = new();
    private readonly List<Action> pending = new();
    private int appliedMatrixVersion = -1;

    /// <summary>True while body poses are being written to transforms (those writes are not game moves).</summary>
    internal bool WritingPoses { get; private set; }

    private static bool settingsApplied;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        ApplySettings();
        World = new AWorld(new AVec(0f, -9.81f));
        World.ContactManager.BeginContact = OnBeginContact;
        World.ContactManager.EndContact = OnEndContact;
    }

    /// <summary>The library's settings are process-wide statics: set them once.</summary>
    internal static void ApplySettings()
    {
        if (settingsApplied) return;
        settingsApplied = true;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = true;
        nkast.Aether.Physics2D.Settings.UseConvexHullPolygons = true;
        nkast.Aether.Physics2D.Settings.AllowSleep = true;
        nkast.Aether.Physics2D.Settings.VelocityIterations = 8;
        nkast.Aether.Physics2D.Settings.PositionIterations = 3;
    }

    public Vector2 Gravity
    {
        get => World.Gravity.ToNumerics();
        set { World.Gravity = value.ToAether(); DropRemovedBodies(); foreach (var rb in bodies) if (rb.body is { } b && b.BodyType == BodyType.Dynamic) b.Awake = true; }
    }

    /// <summary>Whether queries report triggers when the caller does not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int BodyCount => World.BodyList.Count;
    public int ContactCount => World.ContactCount;

    /// <summary>Runs a change to the library world now, or right after the step when the world is locked.</summary>
    /// <summary>Whether <see cref="Run"/> would run a change at once.</summary>
    internal bool CanChangeNow => !disposed && !World.IsLocked;

    internal void Run(Action change)
    {
        if (disposed) return;
        if (World.IsLocked) pending.Add(change);
        else change();
    }

    private void RunPending()
    {
        for (int guard = 0; pending.Count > 0 && guard < 16; guard++)
        {
            var list = pending.ToArray();
            pending.Clear();
            foreach (var a in list)
            {
                try { a(); }
                catch (Exception ex) { Log.Error("Physics change failed: " + ex.Message); Log.Exception(ex); }
            }
        }
    }

    // ---- bodies ------------------------------------------------------------------------

    internal void CreateBody(RigidBody rb)
    {
        if (disposed) return;
        // At once when the world allows it: a level makes its bodies by the thousand, a deferred closure each.
        if (World.IsLocked) DeferCreateBody(rb);
        else CreateBodyNow(rb);
    }

    // Closures kept out of the methods that usually run at once: their captures are made on entry to the method.
    private void DeferCreateBody(RigidBody rb) => pending.Add(() => CreateBodyNow(rb));
    private void DeferRemoveFixture(Collider c) => pending.Add(() => RemoveFixture(c));
    private void DeferDestroyBody(RigidBody rb) => pending.Add(() => DestroyBodyNow(rb));

    private void CreateBodyNow(RigidBody rb)
    {
        if (rb.body is not null || rb.destroyed || disposed) return;
        var t = rb.Transform;
        var b = SlimBodies.Create(World, t.Position.ToAether(), t.Rotation * Mathx.Deg2Rad, RigidBody.ToAether(rb.Kind));
        rb.InitBody(b);
        rb.lastWrittenPos = t.Position; rb.lastWrittenRot = b.Rotation;
        b.Enabled = rb.ShouldBeEnabled;
        DropRemovedBodies();
        // Parents come before children in the list; a body no deeper than the last one keeps it so without a
        // sort, which would walk every body of a level for each one it adds.
        int depth = Depth(t);
        if (bodies.Count > 0 && depth < bodies[^1].depth) bodiesOrderDirty = true;
        rb.depth = depth;
        bodies.Add(rb);
        UpdateGravityMembership(rb);
        // Colliders already on this object or below now belong to the new body.
        RebindColliders(t);
        rb.ApplyMassOverrides();
        foreach (var j in joints) j.MarkDirty();
    }

    /// <summary>Rebuilds the fixtures, on this transform and below, of colliders now attached to another body.</summary>
    private void RebindColliders(Transform t)
    {
        var comps = t.Owner.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && !c.destroyed && c.world is not null && c.IsActiveAndEnabled && !ReferenceEquals(c.FindAttachedBody(), c.boundBody))
                BuildFixture(c);
        var kids = t.ChildList;
        for (int i = 0; i < kids.Count; i++) RebindColliders(kids[i]);
    }

    internal void DestroyBody(RigidBody rb)
    {
        if (disposed) return;
        if (World.IsLocked) DeferDestroyBody(rb);
        else DestroyBodyNow(rb);
    }

    private void DestroyBodyNow(RigidBody rb)
    {
        var b = rb.body;
        if (b is null) return;
        foreach (var j in joints)
            if (ReferenceEquals(j.builtBody, rb) || ReferenceEquals(j.builtConnected, rb)) RemoveJoint(j);
        // The colliders bound to this body are the ones whose fixtures it holds.
        var bound = ListPool<Collider>.Rent();
        try
        {
            foreach (var f in b.FixtureList) if (f.Tag is Collider c && ReferenceEquals(c.boundBody, rb) && ReferenceEquals(c.fixture, f)) bound.Add(c);
            foreach (var c in bound) RemoveFixture(c);
            if (rb.inGravityList) { gravityBodies.Remove(rb); rb.inGravityList = false; }
            rb.body = null;
            removedBodies++;
            // Once most of the list is empty slots (a level torn down), they go at once rather than at the next
            // walk, which would be the next level's build walking the last one's bodies.
            if (removedBodies > 4096 && removedBodies * 2 > bodies.Count) DropRemovedBodies();
            World.Remove(b);
            foreach (var c in bound) if (!c.destroyed && c.IsActiveAndEnabled) BuildFixture(c);
        }
        finally { ListPool<Collider>.Return(bound); }
    }

    private void DropRemovedBodies()
    {
        if (removedBodies == 0) return;
        removedBodies = 0;
        bodies.RemoveAll(rb => rb.body is null);
    }

    internal void UpdateGravityMembership(RigidBody rb)
    {
        bool want = rb.body is not null && rb.Kind == BodyKind.Dynamic && rb.GravityScale != 1f;
        if (want == rb.inGravityList) return;
        rb.inGravityList = want;
        if (want) gravityBodies.Add(rb); else gravityBodies.Remove(rb);
    }

    internal void MarkBodyDirty(RigidBody rb) => dirtyBodies.Add(rb);
    internal void MarkColliderDirty(Collider c) => dirtyColliders.Add(c);
    internal void RequestMove(RigidBody rb) { if (!moves.Contains(rb)) moves.Add(rb); }

    /// <summary>Moves the body to its transform's pose, keeping its velocity.</summary>
    internal void SyncBodyPose(RigidBody rb)
    {
        var b = rb.body;
        if (b is null) return;
        var t = rb.Transform;
        var p = t.Position.ToAether();
        float r = t.Rotation * Mathx.Deg2Rad;
        b.SetTransformIgnoreContacts(ref p, r);
        rb.lastWrittenPos = t.Position; rb.lastWrittenRot = r;
        if (b.BodyType != BodyType.Static && b.Enabled) b.Awake = true;
        // A game move may have changed the scale below a joint's body (a mirror): let the joint check its frames.
        foreach (var j in joints) if (ReferenceEquals(j.builtBody, rb) || ReferenceEquals(j.builtConnected, rb)) j.checkFrames = true;
        bodiesOrderDirty = true;
    }

    // ---- colliders ---------------------------------------------------------------------

    internal void Register(Collider c) { c.listIndex = colliders.Count; colliders.Add(c); }

    internal void Unregister(Collider c)
    {
        int i = c.listIndex;
        if (i < 0 || i >= colliders.Count || !ReferenceEquals(colliders[i], c)) { i = colliders.IndexOf(c); if (i < 0) return; }
        var last = colliders[^1];
        colliders[i] = last; last.listIndex = i;
        colliders.RemoveAt(colliders.Count - 1);
        c.listIndex = -1;
    }

    private static Matrix3x2 BodyFrame(Transform t) =>
        Matrix3x2.CreateRotation(t.Rotation * Mathx.Deg2Rad) * Matrix3x2.CreateTranslation(t.Position);

    private static Matrix3x2 RelativeTo(Transform shapeOwner, Matrix3x2 frame)
    {
        Matrix3x2.Invert(frame, out var inv);
        return shapeOwner.WorldMatrix * inv;
    }

    /// <summary>(Re)creates the collider's fixture on its attached body, or on a static body of its own.</summary>
    internal void BuildFixture(Collider c)
    {
        if (disposed) return;
        RemoveFixture(c);
        c.poseDirty = false;
        if (c.destroyed || !c.IsActiveAndEnabled) return;
        var rb = c.FindAttachedBody();
        ABody host;
        Matrix3x2 frame;
        if (rb is not null)
        {
            host = rb.body!;
            frame = BodyFrame(rb.Transform);
        }
        else
        {
            var t = c.Transform;
            host = SlimBodies.Create(World, t.Position.ToAether(), t.Rotation * Mathx.Deg2Rad, BodyType.Static);
            host.IgnoreCCD = true;
            host.Tag = c;
            c.ownStatic = host;
            frame = BodyFrame(t);
        }
        var rel = RelativeTo(c.Transform, frame);
        c.builtRel = rel;
        c.boundBody = rb;
        Shape? shape;
        try { shape = c.CreateShape(rel, c.IsTrigger ? 0f : 1f); }
        catch (Exception ex) { Log.Warning($"Collider on {c.Owner.Name} has an unusable shape: {ex.Message}"); shape = null; }
        if (shape is null) return;
        var f = SharedShapes.NewFixture(host, shape);
        f.Tag = c;
        f.IsSensor = c.IsTrigger;
        c.ApplyMaterial(f);
        ApplyLayer(c, f, fresh: true);
        c.fixture = f;
        rb?.ApplyMassOverrides();
        if (host.BodyType != BodyType.Static && host.Enabled) host.Awake = true;
        if (c.IsTrigger) WakeOverlapping(f);
    }

    /// <summary>Removes the collider's fixture; the library ends its contacts, which raises the exits.</summary>
    internal void RemoveFixture(Collider c)
    {
        if (World.IsLocked) { DeferRemoveFixture(c); return; }
        var f = c.fixture;
        c.fixture = null;
        if (f is not null && f.Body is { } host && host.World is not null)
        {
            host.Remove(f);
            if (host.Tag is RigidBody rb) rb.ApplyMassOverrides();
        }
        if (c.ownStatic is { } own)
        {
            c.ownStatic = null;
            if (own.World is not null) World.Remove(own);
        }
        c.boundBody = null;
    }

    private static void ApplyLayer(Collider c, Fixture f, bool fresh = false)
    {
        int layer = Math.Clamp(c.Owner.Layer, 0, Layers.Count - 1);
        c.appliedLayer = layer;
        var categories = (Category)(1 << layer);
        var collidesWith = (Category)Layers.CollisionMask(layer);
        if (fresh) { FixtureFilter.SetOnNew(f, categories, collidesWith); return; }
        f.CollisionCategories = categories;
        f.CollidesWith = collidesWith;
    }

    /// <summary>Sensors do not wake what they overlap; a trigger switched on over a sleeping body must.</summary>
    private void WakeOverlapping(Fixture f)
    {
        var host = f.Body;
        for (int i = 0; i < f.ProxyCount; i++)
        {
            var aabb = f.Proxies[i].AABB;
            World.QueryAABB(other =>
            {
                if (other.Body != host && other.Body.BodyType != BodyType.Static) other.Body.Awake = true;
                return true;
            }, ref aabb);
        }
    }

    private int appliedLayerChanges = -1;

    private void ApplyLayers()
    {
        bool all = appliedMatrixVersion != Layers.MatrixVersion;
        // Nothing to re-read when no object changed its layer since the last look (the usual step).
        if (!all && appliedLayerChanges == SceneObject.LayerChanges) return;
        appliedLayerChanges = SceneObject.LayerChanges;
        appliedMatrixVersion = Layers.MatrixVersion;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.fixture is { } f && (all || c.Owner.Layer != c.appliedLayer)) ApplyLayer(c, f);
        }
    }

    // ---- joints -------------------------------------------------------------------------

    internal void RegisterJoint(WheelJoint j) { if (!joints.Contains(j)) joints.Add(j); j.MarkDirty(); }

    internal void UnregisterJoint(WheelJoint j) => Run(() => { RemoveJoint(j); joints.Remove(j); });

    private void RemoveJoint(WheelJoint j)
    {
        var aj = j.joint;
        j.joint = null; j.builtBody = null; j.builtConnected = null;
        j.MarkDirty();
        if (aj is not null && aj.World is not null) World.Remove(aj);
    }

    private void BuildJoint(WheelJoint j)
    {
        RemoveJoint(j);
        if (!j.IsActiveAndEnabled) { j.dirty = false; return; }
        var a = j.AttachedBody;
        var b = j.ConnectedBody;
        if (a?.body is null || b is null || b.body is null || ReferenceEquals(a, b)) return; // stays dirty, retried next step
        j.dirty = false;
        j.CaptureAutoAnchor();
        // A wheel turning fast against a thin stroke is what tunnels first: keep both bodies swept.
        a.ContinuousCollision = true;
        b.ContinuousCollision = true;
        var aj = new AWheelJoint(a.body, b.body, j.WorldAnchor.ToAether(), j.WorldAxis.ToAether(), true);
        aj.LocalAnchorB = b.body.GetLocalPoint(j.WorldConnectedAnchor.ToAether());
        aj.CollideConnected = false;
        j.checkFrames = false;
        j.builtRelA = RelativeTo(j.Transform, BodyFrame(a.Transform));
        j.builtRelB = RelativeTo(b.Transform, BodyFrame(b.Transform));
        j.joint = aj; j.builtBody = a; j.builtConnected = b;
        World.Add(aj);
        j.Push();
    }

    private void SyncJoints()
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.destroyed) continue;
            if (!j.dirty && j.joint is null) continue;
            if (!j.dirty)
            {
                if (!j.checkFrames) continue;
                j.checkFrames = false;
                if (!FrameChanged(j)) continue;
            }
            BuildJoint(j);
        }
    }

    /// <summary>
    /// Whether the joint's object or the wheel moved relative to its body since the joint was built (a change
    /// of scale such as a mirror, or a re-parenting): its anchors and axis in the bodies' frames are stale then.
    /// </summary>
    private static bool FrameChanged(WheelJoint j)
    {
        var a = j.builtBody; var b = j.builtConnected;
        if (a is null || b is null) return true;
        return !SameFrame(RelativeTo(j.Transform, BodyFrame(a.Transform)), j.builtRelA) ||
               !SameFrame(RelativeTo(b.Transform, BodyFrame(b.Transform)), j.builtRelB);
    }

    /// <summary>Equal up to rounding; the offset is compared loosely, it is recomputed from world positions.</summary>
    private static bool SameFrame(Matrix3x2 a, Matrix3x2 b) =>
        MathF.Abs(a.M11 - b.M11) < 1e-4f && MathF.Abs(a.M12 - b.M12) < 1e-4f && MathF.Abs(a.M21 - b.M21) < 1e-4f &&
        MathF.Abs(a.M22 - b.M22) < 1e-4f && MathF.Abs(a.M31 - b.M31) < 1e-3f && MathF.Abs(a.M32 - b.M32) < 1e-3f;

    // ---- the step ---------------------------------------------------------------------

    /// <summary>Pushes game moves of transforms into bodies and fixtures; runs before each step and before queries.</summary>
    internal void SyncTransforms()
    {
        if (disposed || World.IsLocked) return;
        if (dirtyBodies.Count > 0)
        {
            var list = dirtyBodies.ToArray();
            dirtyBodies.Clear();
            foreach (var rb in list)
            {
                rb.poseDirty = false;
                if (!rb.destroyed && rb.body is not null) SyncBodyPose(rb);
            }
        }
        if (dirtyColliders.Count > 0)
        {
            var list = dirtyColliders.ToArray();
            dirtyColliders.Clear();
            foreach (var c in list)
            {
                c.poseDirty = false;
                if (c.destroyed) continue;
                if (c.fixture is null) { if (c.IsActiveAndEnabled) BuildFixture(c); continue; }
                var rb = c.FindAttachedBody();
                if (!ReferenceEquals(rb, c.boundBody)) { BuildFixture(c); continue; }
                var frame = rb is not null ? BodyFrame(rb.Transform) : BodyFrame(c.Transform);
                var rel = RelativeTo(c.Transform, frame);
                if (!Close(rel, c.builtRel)) { BuildFixture(c); continue; }
                if (c.ownStatic is { } own)
                {
                    var p = c.Transform.Position.ToAether();
                    own.SetTransformIgnoreContacts(ref p, c.Transform.Rotation * Mathx.Deg2Rad);
                }
            }
        }
        SyncJoints();
    }

    private static bool Close(Matrix3x2 a, Matrix3x2 b)
    {
        const float e = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e &&
               MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }

    internal void Step(float dt)
    {
        if (disposed || dt <= 0f) return;
        stepIndex++;
        RunPending();
        ApplyLayers();
        SyncTransforms();
        BeginMoves(dt);
        ApplyScaledGravity();
        try { World.Step(dt); }
        catch (Exception ex) { Log.Error("Physics step failed: " + ex.Message); Log.Exception(ex); }
        RunPending();
        EndMoves();
        WritePoses();
        QueueStays();
    }

    private void ApplyScaledGravity()
    {
        if (gravityBodies.Count == 0) return;
        var g = World.Gravity;
        for (int i = 0; i < gravityBodies.Count; i++)
        {
            var rb = gravityBodies[i];
            var b = rb.body;
            if (b is null || !b.Enabled || !b.Awake || b.BodyType != BodyType.Dynamic) continue;
            float s = rb.GravityScale;
            if (s == 0f) continue;
            b.ApplyForce(new AVec(g.X * b.Mass * s, g.Y * b.Mass * s));
        }
    }

    private void BeginMoves(float dt)
    {
        foreach (var rb in moves)
        {
            var b = rb.body;
            if (b is null || rb.destroyed) continue;
            rb.Extras.SavedVelocity = b.LinearVelocity.ToNumerics();
            rb.Extras.SavedAngular = b.AngularVelocity;
            if (rb.MoveTarget is Vector2 target) b.LinearVelocity = ((target - b.Position.ToNumerics()) / dt).ToAether();
            if (rb.RotateTarget is float deg) b.AngularVelocity = (deg * Mathx.Deg2Rad - b.Rotation) / dt;
            b.Awake = true;
        }
    }

    private void EndMoves()
    {
        if (moves.Count == 0) return;
        foreach (var rb in moves)
        {
            var b = rb.body;
            if (b is not null && !rb.destroyed)
            {
                if (b.BodyType == BodyType.Kinematic)
                {
                    var p = rb.MoveTarget?.ToAether() ?? b.Position;
                    float r = rb.RotateTarget is float deg ? deg * Mathx.Deg2Rad : b.Rotation;
                    b.SetTransformIgnoreContacts(ref p, r);
                }
                if (rb.MoveTarget is not null) b.LinearVelocity = rb.Extras.SavedVelocity.ToAether();
                if (rb.RotateTarget is not null) b.AngularVelocity = rb.Extras.SavedAngular;
            }
            rb.Extras.MoveTarget = null; rb.Extras.RotateTarget = null;
        }
        moves.Clear();
    }

    /// <summary>Writes the poses of moving bodies to their transforms, parents before children.</summary>
    private void WritePoses()
    {
        DropRemovedBodies();
        if (bodiesOrderDirty)
        {
            SortBodiesByDepth();
            bodiesOrderDirty = false;
        }
        WritingPoses = true;
        try
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                var b = rb.body;
                if (b is null || !b.Enabled || b.BodyType == BodyType.Static) continue;
                var p = b.Position.ToNumerics();
                float r = b.Rotation;
                if (p == rb.lastWrittenPos && r == rb.lastWrittenRot) continue;
                rb.lastWrittenPos = p; rb.lastWrittenRot = r;
                rb.Transform.SetPoseFromPhysics(p, r * Mathx.Rad2Deg);
            }
        }
        finally { WritingPoses = false; }
    }

    /// <summary>
    /// Parents before children: a stable counting sort by depth, one pass however many bodies a level adds (depths
    /// are few; bodies of one depth keep the order they had).
    /// </summary>
    private void SortBodiesByDepth()
    {
        int maxDepth = 0, last = 0;
        bool inOrder = true;
        foreach (var rb in bodies)
        {
            int d = rb.depth = Depth(rb.Transform);
            if (d < last) inOrder = false;
            last = d;
            if (d > maxDepth) maxDepth = d;
        }
        if (inOrder) return;
        // Kept between sorts: a game move of a body asks for one, and that may be every step.
        if (depthStarts.Length < maxDepth + 2) depthStarts = new int[maxDepth + 2];
        if (bodySortScratch.Length < bodies.Count) bodySortScratch = new RigidBody[bodies.Count];
        var starts = depthStarts;
        Array.Clear(starts, 0, maxDepth + 2);
        foreach (var rb in bodies) starts[rb.depth + 1]++;
        for (int d = 1; d <= maxDepth + 1; d++) starts[d] += starts[d - 1];
        int n = bodies.Count;
        foreach (var rb in bodies) bodySortScratch[starts[rb.depth]++] = rb;
        for (int i = 0; i < n; i++) bodies[i] = bodySortScratch[i];
        Array.Clear(bodySortScratch, 0, n);
    }

    private int[] depthStarts = Array.Empty<int>();
    private RigidBody[] bodySortScratch = Array.Empty<RigidBody>();

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        events.Clear();
        pairs.Clear();
        contactPairs.Clear();
        triggerPairs.Clear();
        try { World.Clear(); } catch (Exception ex) { Log.Warning("Physics world clear: " + ex.Message); }
    }
}
