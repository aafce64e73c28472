using System.Numerics;

namespace Penvale.Engine;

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
