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
    private float? massOverride, inertiaOverride;
    private Vector2? centerOverride;
    private Vector2 pendingVelocity; private float pendingAngular; // kept until the body exists
    internal ABody? body;
    internal PhysicsWorld? world;
    internal bool poseDirty;
    internal bool inGravityList;
    internal int depth;
    internal Vector2 lastWrittenPos; internal float lastWrittenRot;
    internal Vector2? moveTarget; internal float? rotateTarget;
    internal Vector2 savedVelocity; internal float savedAngular;

    // ---- settings ----------------------------------------------------------------

    /// <summary>Dynamic, kinematic or static; may be switched at any time (inside callbacks too).</summary>
    public BodyKind Kind
    {
        get => kind;
        set
        {
            if (kind == value) return;
            kind = value;
            Apply(b =>
            {
                b.BodyType = ToAether(value);
                if (value == BodyKind.Static) b.IgnoreCCD = true; else b.IgnoreCCD = false;
                ApplyMassOverrides();
                world!.UpdateGravityMembership(this);
                if (value != BodyKind.Static) b.Awake = true;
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
            Apply(b => { b.IgnoreGravity = value != 1f; world!.UpdateGravityMembership(this); b.Awake = true; });
        }
    }

    public float Mass
    {
        get => body is { BodyType: BodyType.Dynamic } b ? b.Mass : massOverride ?? 0f;
        set { massOverride = Math.Max(value, 1e-4f); Apply(_ => ApplyMassOverrides()); }
    }

    /// <summary>Rotational inertia about the centre of mass (kg·m²).</summary>
    public float Inertia
    {
        get => body is { BodyType: BodyType.Dynamic } b ? b.Inertia - b.Mass * b.LocalCenter.LengthSquared() : inertiaOverride ?? 0f;
        set { inertiaOverride = value > 0 ? value : null; Apply(_ => ApplyMassOverrides()); }
    }

    /// <summary>Centre of mass in this object's local space (scale and mirroring apply); may be set every step.</summary>
    public Vector2 CenterOfMass
    {
        get
        {
            if (body is null) return centerOverride ?? Vector2.Zero;
            return Transform.InverseTransformPoint(body.WorldCenter.ToNumerics());
        }
        set { centerOverride = value; Apply(reapplyMass ??= _ => ApplyMassOverrides()); }
    }

    /// <summary>Forgets a set mass, inertia and centre of mass, going back to the ones computed from the colliders.</summary>
    public void ResetMass()
    {
        massOverride = null; inertiaOverride = null; centerOverride = null;
        Apply(b => { b.ResetMassData(); ApplyMassOverrides(); });
    }

    public Vector2 WorldCenterOfMass => body?.WorldCenter.ToNumerics() ?? Transform.TransformPoint(centerOverride ?? Vector2.Zero);

    /// <summary>
    /// Continuous collision against everything it meets, however fast it moves or turns (thin strokes
    /// included). Static bodies skip the sweep test among themselves and against ordinary bodies, which
    /// keeps crowded scenes cheap; bodies that must never pass through a stroke switch this on. Both
    /// bodies of a wheel joint (a car's body and its wheels) get it when the joint is built.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { if (continuous == value) return; continuous = value; Apply(b => b.IsBullet = value); }
    }
    private bool continuous;

    public bool FreezeRotation
    {
        get => freezeRotation;
        set { if (freezeRotation == value) return; freezeRotation = value; Apply(b => { b.FixedRotation = value; ApplyMassOverrides(); }); }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = value; Apply(b => b.LinearDamping = value); }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = value; Apply(b => b.AngularDamping = value); }
    }

    // ---- state ---------------------------------------------------------------------

    public Vector2 Velocity
    {
        get => body?.LinearVelocity.ToNumerics() ?? pendingVelocity;
        set { pendingVelocity = value; Apply(b => b.LinearVelocity = value.ToAether()); }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => body is null ? pendingAngular : body.AngularVelocity * Mathx.Rad2Deg;
        set { pendingAngular = value; Apply(b => b.AngularVelocity = value * Mathx.Deg2Rad); }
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
    public void WakeUp() => Apply(b => b.Awake = true);
    public void Sleep() => Apply(b => b.Awake = false);

    /// <summary>True when the body exists and takes part in the simulation.</summary>
    public bool IsSimulating => body is not null && body.Enabled;

    // ---- forces ----------------------------------------------------------------------

    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force) => Apply(b =>
    {
        if (mode == ForceMode.Force) b.ApplyForce(force.ToAether());
        else b.ApplyLinearImpulse(force.ToAether());
    });

    public void AddForceAtPosition(Vector2 force, Vector2 worldPosition, ForceMode mode = ForceMode.Force) => Apply(b =>
    {
        if (mode == ForceMode.Force) b.ApplyForce(force.ToAether(), worldPosition.ToAether());
        else b.ApplyLinearImpulse(force.ToAether(), worldPosition.ToAether());
    });

    /// <summary>Torque in N·m (or an angular impulse in N·m·s), counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force) => Apply(b =>
    {
        if (mode == ForceMode.Force) b.ApplyTorque(torque);
        else b.ApplyAngularImpulse(torque);
    });

    /// <summary>Moves the body to the position during the next step, sweeping through what lies between.</summary>
    public void MovePosition(Vector2 position) { moveTarget = position; world?.RequestMove(this); }

    /// <summary>Turns the body to the rotation (degrees) during the next step.</summary>
    public void MoveRotation(float degrees) { rotateTarget = degrees; world?.RequestMove(this); }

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

    internal void RefreshEnabled() => Apply(b =>
    {
        bool on = ShouldBeEnabled;
        if (b.Enabled == on) return;
        if (on) world!.SyncBodyPose(this);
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
        if (massOverride is null && inertiaOverride is null && centerOverride is null) return;
        if (massOverride is float m)
        {
            float autoMass = b.Mass;
            float autoInertiaAtCenter = b.Inertia - autoMass * b.LocalCenter.LengthSquared();
            b.Mass = m;
            if (inertiaOverride is null && !b.FixedRotation && autoMass > 0 && autoInertiaAtCenter > 0)
                b.Inertia = autoInertiaAtCenter * (m / autoMass) + m * b.LocalCenter.LengthSquared();
        }
        if (centerOverride is Vector2 c)
        {
            float iAtCenter = b.Inertia - b.Mass * b.LocalCenter.LengthSquared();
            var world = Transform.TransformPoint(c);
            b.LocalCenter = b.GetLocalPoint(world.ToAether());
            if (!b.FixedRotation && iAtCenter > 0) b.Inertia = iAtCenter + b.Mass * b.LocalCenter.LengthSquared();
        }
        if (inertiaOverride is float i && !b.FixedRotation)
            b.Inertia = i + b.Mass * b.LocalCenter.LengthSquared();
    }

    /// <summary>Runs a change on the body now, or after the step when the world is busy; before the body exists it is kept in the fields.</summary>
    private void Apply(Action<ABody> change)
    {
        if (body is null || world is null) return;
        // Straight away when the world allows it: no deferred closure (the car moves its centre of mass every step).
        if (world.CanChangeNow) { change(body); return; }
        Defer(world, body, change);
    }

    private void Defer(PhysicsWorld w, ABody b, Action<ABody> change) => w.Run(() => { if (body == b) change(b); });

    private Action<ABody>? reapplyMass;

    internal static BodyType ToAether(BodyKind k) => k switch
    {
        BodyKind.Kinematic => BodyType.Kinematic,
        BodyKind.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
