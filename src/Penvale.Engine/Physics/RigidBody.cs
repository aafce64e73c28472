using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Penvale.Engine;

/// <summary>
/// A rigid body. Colliders on this object and its children (down to the next rigid body) move with it.
/// Angles are degrees, world units are metres. Gravity is applied as mass × <see cref="Physics.Gravity"/> ×
/// <see cref="GravityScale"/> every step. Without <see cref="Mass"/> set, mass comes from the colliders' areas
/// (density 1).
/// </summary>
public sealed class RigidBody : Component
{
    private BodyKind kind = BodyKind.Dynamic;
    private bool simulated = true;
    private float gravityScale = 1f;
    private float linearDamping, angularDamping;
    private bool freezeRotation;
    private Vector2 pendingVelocity; private float pendingAngular; // kept until the body exists
    internal ABody? body;
    internal PhysicsWorld? world;
    internal bool poseDirty;
    internal bool inGravityList;
    internal int depth;
    internal Vector2 lastWrittenPos; internal float lastWrittenRot;

    /// <summary>
    /// What few bodies ever use, made on first use: a set mass, inertia or centre, and a move in progress. A level
    /// builds its bodies by the ten thousand and nearly all of them are static boxes that never use any of it.
    /// </summary>
    internal sealed class Rare
    {
        public float? MassOverride, InertiaOverride;
        public Vector2? CenterOverride;
        public Vector2? MoveTarget; public float? RotateTarget;
        public Vector2 SavedVelocity; public float SavedAngular;
    }

    private Rare? rare;
    internal Rare Extras => rare ??= new Rare();
    private float? MassOverride => rare?.MassOverride;
    private float? InertiaOverride => rare?.InertiaOverride;
    private Vector2? CenterOverride => rare?.CenterOverride;
    internal Vector2? MoveTarget => rare?.MoveTarget;
    internal float? RotateTarget => rare?.RotateTarget;

    // ---- settings ----------------------------------------------------------------

    /// <summary>Dynamic, kinematic or static; may be switched at any time (inside callbacks too).</summary>
    public BodyKind Kind
    {
        get => kind;
        set
        {
            if (kind == value) return;
            kind = value;
            Apply(value, static (rb, b, v) =>
            {
                b.BodyType = ToAether(v);
                b.IgnoreCCD = v == BodyKind.Static;
                rb.ApplyMassOverrides();
                rb.world!.UpdateGravityMembership(rb);
                if (v != BodyKind.Static) b.Awake = true;
            });
        }
    }

    /// <summary>An unsimulated body keeps its fixtures but takes no part in collisions or queries.</summary>
    public bool Simulated
    {
        get => simulated;
        set { if (simulated == value) return; simulated = value; RefreshEnabled(); }
    }

    public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (gravityScale == value) return;
            gravityScale = value;
            Apply(value, static (rb, b, v) => { b.IgnoreGravity = v != 1f; rb.world!.UpdateGravityMembership(rb); b.Awake = true; });
        }
    }

    public float Mass
    {
        get => body is { BodyType: BodyType.Dynamic } b ? b.Mass : MassOverride ?? 0f;
        set { Extras.MassOverride = Math.Max(value, 1e-4f); Apply(ReapplyMass); }
    }

    /// <summary>Rotational inertia about the centre of mass (kg·m²).</summary>
    public float Inertia
    {
        get => body is { BodyType: BodyType.Dynamic } b ? b.Inertia - b.Mass * b.LocalCenter.LengthSquared() : InertiaOverride ?? 0f;
        set { Extras.InertiaOverride = value > 0 ? value : null; Apply(ReapplyMass); }
    }

    /// <summary>Centre of mass in this object's local space (scale and mirroring apply); may be set every step.</summary>
    public Vector2 CenterOfMass
    {
        get
        {
            if (body is null) return CenterOverride ?? Vector2.Zero;
            return Transform.InverseTransformPoint(body.WorldCenter.ToNumerics());
        }
        set { Extras.CenterOverride = value; Apply(ReapplyMass); }
    }

    /// <summary>Forgets a set mass, inertia and centre of mass, going back to the ones computed from the colliders.</summary>
    public void ResetMass()
    {
        if (rare is not null) { rare.MassOverride = null; rare.InertiaOverride = null; rare.CenterOverride = null; }
        Apply(static (rb, b) => { b.ResetMassData(); rb.ApplyMassOverrides(); });
    }

    public Vector2 WorldCenterOfMass => body?.WorldCenter.ToNumerics() ?? Transform.TransformPoint(CenterOverride ?? Vector2.Zero);

    /// <summary>
    /// Continuous collision against everything it meets, however fast it moves or turns (thin strokes
    /// included). Static bodies skip the sweep test among themselves and against ordinary bodies, which
    /// keeps crowded scenes cheap; bodies that must never pass through a stroke switch this on. Both
    /// bodies of a wheel joint (a car's body and its wheels) get it when the joint is built.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { if (continuous == value) return; continuous = value; Apply(value, static (_, b, v) => b.IsBullet = v); }
    }
    private bool continuous;

    public bool FreezeRotation
    {
        get => freezeRotation;
        set { if (freezeRotation == value) return; freezeRotation = value; Apply(value, static (rb, b, v) => { b.FixedRotation = v; rb.ApplyMassOverrides(); }); }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = value; Apply(value, static (_, b, v) => b.LinearDamping = v); }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = value; Apply(value, static (_, b, v) => b.AngularDamping = v); }
    }

    // ---- state ---------------------------------------------------------------------

    public Vector2 Velocity
    {
        get => body?.LinearVelocity.ToNumerics() ?? pendingVelocity;
        set { pendingVelocity = value; Apply(value, static (_, b, v) => b.LinearVelocity = v.ToAether()); }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => body is null ? pendingAngular : body.AngularVelocity * Mathx.Rad2Deg;
        set { pendingAngular = value; Apply(value, static (_, b, v) => b.AngularVelocity = v * Mathx.Deg2Rad); }
    }

    /// <summary>World position of the body's origin (the object's position).</summary>
    public new Vector2 Position
    {
        get => body?.Position.ToNumerics() ?? Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => body is null ? Transform.Rotation : body.Rotation * Mathx.Rad2Deg;
        set => Transform.Rotation = value;
    }

    public bool IsSleeping => body is not null && !body.Awake;
    public void WakeUp() => Apply(static (_, b) => b.Awake = true);
    public void Sleep() => Apply(static (_, b) => b.Awake = false);

    /// <summary>True when the body exists and takes part in the simulation.</summary>
    public bool IsSimulating => body is not null && body.Enabled;

    // ---- forces ----------------------------------------------------------------------

    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force) => Apply((force, mode), static (_, b, a) =>
    {
        if (a.mode == ForceMode.Force) b.ApplyForce(a.force.ToAether());
        else b.ApplyLinearImpulse(a.force.ToAether());
    });

    public void AddForceAtPosition(Vector2 force, Vector2 worldPosition, ForceMode mode = ForceMode.Force) => Apply((force, worldPosition, mode), static (_, b, a) =>
    {
        if (a.mode == ForceMode.Force) b.ApplyForce(a.force.ToAether(), a.worldPosition.ToAether());
        else b.ApplyLinearImpulse(a.force.ToAether(), a.worldPosition.ToAether());
    });

    /// <summary>Torque in N·m (or an angular impulse in N·m·s), counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force) => Apply((torque, mode), static (_, b, a) =>
    {
        if (a.mode == ForceMode.Force) b.ApplyTorque(a.torque);
        else b.ApplyAngularImpulse(a.torque);
    });

    /// <summary>Moves the body to the position during the next step, sweeping through what lies between.</summary>
    public void MovePosition(Vector2 position) { Extras.MoveTarget = position; world?.RequestMove(this); }

    /// <summary>Turns the body to the rotation (degrees) during the next step.</summary>
    public void MoveRotation(float degrees) { Extras.RotateTarget = degrees; world?.RequestMove(this); }

    // ---- lifecycle ---------------------------------------------------------------------

    protected internal override void OnCreate()
    {
        world = Engine.Current.Physics;
        world.CreateBody(this);
    }

    protected internal override void OnEnable()
    {
        if (body is null && world is not null && !destroyed) world.CreateBody(this);
        RefreshEnabled();
    }

    protected internal override void OnDisable() => RefreshEnabled();

    protected internal override void OnDestroy() => world?.DestroyBody(this);

    internal override void OnTransformChangedInternal()
    {
        if (world is null || body is null || world.WritingPoses || poseDirty) return;
        poseDirty = true;
        world.MarkBodyDirty(this);
    }

    // ---- internals --------------------------------------------------------------------

    internal bool ShouldBeEnabled => simulated && IsActiveAndEnabled;

    internal void RefreshEnabled() => Apply(static (rb, b) =>
    {
        bool on = rb.ShouldBeEnabled;
        if (b.Enabled == on) return;
        if (on) rb.world!.SyncBodyPose(rb);
        b.Enabled = on;
        if (on) b.Awake = true;
    });

    internal void InitBody(ABody b)
    {
        body = b;
        b.BodyType = ToAether(kind);
        b.IgnoreCCD = kind == BodyKind.Static;
        b.IsBullet = continuous;
        b.IgnoreGravity = gravityScale != 1f;
        b.LinearDamping = linearDamping;
        b.AngularDamping = angularDamping;
        b.FixedRotation = freezeRotation;
        b.LinearVelocity = pendingVelocity.ToAether();
        b.AngularVelocity = pendingAngular * Mathx.Deg2Rad;
        b.Tag = this;
    }

    /// <summary>Re-applies a set mass, inertia and centre (the library recomputes them when fixtures change).</summary>
    internal void ApplyMassOverrides()
    {
        var b = body;
        if (b is null || b.BodyType != BodyType.Dynamic) return;
        if (MassOverride is null && InertiaOverride is null && CenterOverride is null) return;
        if (MassOverride is float m)
        {
            float autoMass = b.Mass;
            float autoInertiaAtCenter = b.Inertia - autoMass * b.LocalCenter.LengthSquared();
            b.Mass = m;
            if (InertiaOverride is null && !b.FixedRotation && autoMass > 0 && autoInertiaAtCenter > 0)
                b.Inertia = autoInertiaAtCenter * (m / autoMass) + m * b.LocalCenter.LengthSquared();
        }
        if (CenterOverride is Vector2 c)
        {
            float iAtCenter = b.Inertia - b.Mass * b.LocalCenter.LengthSquared();
            var world = Transform.TransformPoint(c);
            b.LocalCenter = b.GetLocalPoint(world.ToAether());
            if (!b.FixedRotation && iAtCenter > 0) b.Inertia = iAtCenter + b.Mass * b.LocalCenter.LengthSquared();
        }
        if (InertiaOverride is float i && !b.FixedRotation)
            b.Inertia = i + b.Mass * b.LocalCenter.LengthSquared();
    }

    /// <summary>
    /// Runs a change on the body now, or after the step when the world is busy; before the body exists it is kept
    /// in the fields. The changes are static and take what they need as arguments: a closure made for each setter
    /// called would be garbage on every object a level builds and on every force the car applies.
    /// </summary>
    private void Apply(Action<RigidBody, ABody> change)
    {
        var b = body;
        if (b is null || world is null) return;
        if (world.CanChangeNow) { change(this, b); return; }
        Defer(world, b, change);
    }

    private void Apply<T>(T arg, Action<RigidBody, ABody, T> change)
    {
        var b = body;
        if (b is null || world is null) return;
        if (world.CanChangeNow) { change(this, b, arg); return; }
        Defer(world, b, arg, change);
    }

    // Kept apart from Apply: a closure's captures are made on entry to the method that holds it.
    private void Defer(PhysicsWorld w, ABody b, Action<RigidBody, ABody> change) => w.Run(() => { if (body == b) change(this, b); });
    private void Defer<T>(PhysicsWorld w, ABody b, T arg, Action<RigidBody, ABody, T> change) => w.Run(() => { if (body == b) change(this, b, arg); });

    private static readonly Action<RigidBody, ABody> ReapplyMass = static (rb, _) => rb.ApplyMassOverrides();

    internal static BodyType ToAether(BodyKind k) => k switch
    {
        BodyKind.Kinematic => BodyType.Kinematic,
        BodyKind.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
