using System.Numerics;
using AWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;

namespace Penvale.Engine;

/// <summary>
/// A wheel with suspension and an optional motor. Put it on the car body (the object whose attached rigid
/// body carries the chassis); <see cref="ConnectedBody"/> is the wheel. <see cref="Anchor"/> is a point in
/// this object's local space, <see cref="ConnectedAnchor"/> one in the wheel's local space (derived from the
/// anchor while <see cref="AutoConfigureConnectedAnchor"/> is on), <see cref="Axis"/> the suspension direction
/// in this object's local space. Local values follow the object's scale, so a mirrored car keeps its wheels in
/// place, and <see cref="MotorSpeed"/> is in the object's own turning sense: a mirrored car drives the other way.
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
    internal float builtMirror = 1f;
    internal bool dirty = true;
    internal PhysicsWorld? world;

    public RigidBody? ConnectedBody { get => connectedBody; set { connectedBody = value; MarkDirty(); } }
    public Vector2 Anchor { get => anchor; set { anchor = value; MarkDirty(); } }

    public Vector2 ConnectedAnchor
    {
        get => autoConnected && connectedBody is not null ? connectedBody.Transform.InverseTransformPoint(Transform.TransformPoint(anchor)) : connectedAnchor;
        set { connectedAnchor = value; autoConnected = false; MarkDirty(); }
    }

    public bool AutoConfigureConnectedAnchor { get => autoConnected; set { autoConnected = value; MarkDirty(); } }
    public Vector2 Axis { get => axis; set { axis = value; MarkDirty(); } }
    public bool UseMotor { get => useMotor; set { useMotor = value; Push(); } }
    /// <summary>Degrees per second of the wheel relative to the body.</summary>
    public float MotorSpeed { get => motorSpeed; set { motorSpeed = value; Push(); } }
    public float MaxMotorTorque { get => maxMotorTorque; set { maxMotorTorque = value; Push(); } }
    /// <summary>Suspension spring frequency in Hz (0 makes it rigid).</summary>
    public float Frequency { get => frequency; set { frequency = value; Push(); } }
    public float DampingRatio { get => dampingRatio; set { dampingRatio = value; Push(); } }

    /// <summary>The wheel's turning speed relative to the body in degrees per second (same sense as <see cref="MotorSpeed"/>).</summary>
    public float JointSpeed => joint is null ? 0f : joint.JointSpeed * Mathx.Rad2Deg * builtMirror;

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
            j.MotorSpeed = motorSpeed * Mathx.Deg2Rad * builtMirror;
            j.MaxMotorTorque = maxMotorTorque;
            j.Frequency = frequency;
            j.DampingRatio = dampingRatio;
            j.BodyA.Awake = true; j.BodyB.Awake = true;
        });
    }

    internal Vector2 WorldAnchor => Transform.TransformPoint(anchor);
    internal Vector2 WorldConnectedAnchor => autoConnected || connectedBody is null ? WorldAnchor : connectedBody.Transform.TransformPoint(connectedAnchor);
    internal Vector2 WorldAxis
    {
        get
        {
            var a = Transform.TransformVector(axis);
            return a.LengthSquared() > 1e-12f ? Vector2.Normalize(a) : Vector2.UnitY;
        }
    }
}
