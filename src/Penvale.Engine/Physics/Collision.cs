using System.Numerics;

namespace Penvale.Engine;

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
