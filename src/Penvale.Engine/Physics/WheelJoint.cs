using System.Numerics;
using AWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;

namespace Penvale.Engine;

/// <summary>
/// A wheel with suspension and an optional motor. Put it on the car body (the object whose attached rigid
/// body carries the chassis); <see cref="ConnectedBody"/> is the wheel. <see cref="Anchor"/> is a point in
/// this object's local space, <see cref="ConnectedAnchor"/> one in the wheel's local space (derived from the
/// anchor while <see cref="AutoConfigureConnectedAnchor"/> is on), <see cref="Axis"/> the suspension direction
/// in this object's local space. Local values follow the object's scale, so a mirrored car keeps its wheels in
/// place. The derived connected anchor is taken once, when the joint is first built (and again after the anchor,
/// the wheel or the setting changes), so rebuilding the joint after a scale change never moves where the wheel
/// is held. <see cref="MotorSpeed"/> is in the world's turning sense (positive counter-clockwise) like every
/// other velocity: a change of scale leaves it alone; whoever mirrors a car's motion reverses it too.
/// </summary>
public sealed class WheelJoint : Component
{
    private RigidBody? connectedBody;
    private Vector2 anchor, connectedAnchor;
    private Vector2 axis = Vector2.UnitY;
    private bool autoConnected = true;
    private bool useMotor;
    private float motorSpeed, maxMotorTorque = 1000f, frequency = 4f, dampingRatio = 0.7f;
    internal AWheelJoint? joint;
    internal RigidBody? builtBody, builtConnected;
    /// <summary>The derived connected anchor in the wheel's local space, once taken.</summary>
    internal Vector2? autoAnchor;
    /// <summary>This object's and the wheel's frames relative to their bodies when the joint was built.</summary>
    internal System.Numerics.Matrix3x2 builtRelA, builtRelB;
    internal bool dirty = true, checkFrames;
    internal PhysicsWorld? world;

    public RigidBody? ConnectedBody { get => connectedBody; set { connectedBody = value; autoAnchor = null; MarkDirty(); } }
    public Vector2 Anchor { get => anchor; set { anchor = value; autoAnchor = null; MarkDirty(); } }

    public Vector2 ConnectedAnchor
    {
        get => autoConnected && connectedBody is not null ? autoAnchor ?? connectedBody.Transform.InverseTransformPoint(Transform.TransformPoint(anchor)) : connectedAnchor;
        set { connectedAnchor = value; autoConnected = false; autoAnchor = null; MarkDirty(); }
    }

    public bool AutoConfigureConnectedAnchor { get => autoConnected; set { autoConnected = value; autoAnchor = null; MarkDirty(); } }
    public Vector2 Axis { get => axis; set { axis = value; MarkDirty(); } }
    public bool UseMotor { get => useMotor; set { useMotor = value; Push(); } }
    /// <summary>Degrees per second of the wheel relative to the body, positive counter-clockwise in the world.</summary>
    public float MotorSpeed { get => motorSpeed; set { motorSpeed = value; Push(); } }
    public float MaxMotorTorque { get => maxMotorTorque; set { maxMotorTorque = value; Push(); } }
    /// <summary>Suspension spring frequency in Hz (0 makes it rigid).</summary>
    public float Frequency { get => frequency; set { frequency = value; Push(); } }
    public float DampingRatio { get => dampingRatio; set { dampingRatio = value; Push(); } }

    /// <summary>The wheel's turning speed relative to the body in degrees per second (same sense as <see cref="MotorSpeed"/>).</summary>
    public float JointSpeed => joint is null ? 0f : joint.JointSpeed * Mathx.Rad2Deg;

    /// <summary>The body this joint's object belongs to.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rb = t.Owner.GetComponent<RigidBody>();
                if (rb is not null) return rb;
            }
            return null;
        }
    }

    public bool IsConnected => joint is not null;

    protected internal override void OnCreate() { world = Engine.Current.Physics; }
    protected internal override void OnEnable() { world?.RegisterJoint(this); MarkDirty(); }
    protected internal override void OnDisable() => world?.UnregisterJoint(this);
    protected internal override void OnDestroy() => world?.UnregisterJoint(this);

    internal void MarkDirty() { dirty = true; }

    /// <summary>Copies motor and spring settings to the built joint.</summary>
    internal void Push()
    {
        var j = joint;
        if (j is null || world is null) return;
        world.Run(() =>
        {
            if (joint != j) return;
            j.MotorEnabled = useMotor;
            j.MotorSpeed = motorSpeed * Mathx.Deg2Rad;
            j.MaxMotorTorque = maxMotorTorque;
            j.Frequency = frequency;
            j.DampingRatio = dampingRatio;
            j.BodyA.Awake = true; j.BodyB.Awake = true;
        });
    }

    internal Vector2 WorldAnchor => Transform.TransformPoint(anchor);
    internal Vector2 WorldConnectedAnchor =>
        connectedBody is null ? WorldAnchor
        : autoConnected ? (autoAnchor is Vector2 a ? connectedBody.Transform.TransformPoint(a) : WorldAnchor)
        : connectedBody.Transform.TransformPoint(connectedAnchor);

    /// <summary>Takes the derived connected anchor from where the wheel is now, unless already taken.</summary>
    internal void CaptureAutoAnchor()
    {
        if (autoConnected && autoAnchor is null && connectedBody is not null)
            autoAnchor = connectedBody.Transform.InverseTransformPoint(WorldAnchor);
    }
    internal Vector2 WorldAxis
    {
        get
        {
            var a = Transform.TransformVector(axis);
            return a.LengthSquared() > 1e-12f ? Vector2.Normalize(a) : Vector2.UnitY;
        }
    }
}
