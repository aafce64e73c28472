using System.Numerics;

namespace Penvale.Engine;

public enum BodyKind { Dynamic, Kinematic, Static }

public enum ForceMode { Force, Impulse }

/// <summary>Surface properties of a collider. Changes after assignment take effect when the collider is rebuilt
/// or the material is assigned again.</summary>
public sealed class PhysicsMaterial
{
    public float Friction { get; set; } = 0.4f;
    public float Bounciness { get; set; }

    public PhysicsMaterial() { }
    public PhysicsMaterial(float friction, float bounciness) { Friction = friction; Bounciness = bounciness; }
}

/// <summary>A ray or shape-cast result.</summary>
public readonly struct RaycastHit
{
    public Collider Collider { get; init; }
    /// <summary>The collider's attached body, or null for a static collider.</summary>
    public RigidBody? RigidBody { get; init; }
    public Vector2 Point { get; init; }
    public Vector2 Normal { get; init; }
    public float Distance { get; init; }
    /// <summary>Distance as a fraction of the cast length (0 when the ray started inside).</summary>
    public float Fraction { get; init; }
    public Transform Transform => Collider.Transform;
}

/// <summary>
/// A contact as seen by one side. <see cref="Collider"/> and <see cref="RigidBody"/> are the other side;
/// <see cref="Normal"/> points from the other collider toward this one; <see cref="RelativeVelocity"/> is
/// this side's velocity minus the other's, taken when the contact began.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider own, Collider other, RigidBody? otherBody, Vector2[] points, Vector2 normal, Vector2 relativeVelocity)
    {
        OwnCollider = own;
        Collider = other;
        RigidBody = otherBody;
        Contacts = points;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    /// <summary>The collider on the receiving side.</summary>
    public Collider OwnCollider { get; }
    /// <summary>The other collider's attached body (null when it is static).</summary>
    public RigidBody? RigidBody { get; }
    public SceneObject Object => Collider.Owner;
    public Transform Transform => Collider.Transform;
    /// <summary>World contact points (empty for exits).</summary>
    public IReadOnlyList<Vector2> Contacts { get; }
    public int ContactCount => Contacts.Count;
    public Vector2 Normal { get; }
    public Vector2 RelativeVelocity { get; }
}
