namespace Penvale.Engine;

/// <summary>Surface properties of a collider. Changes after assignment take effect when the collider is rebuilt
/// or the material is assigned again.</summary>
public sealed class PhysicsMaterial
{
    public float Friction { get; set; } = 0.4f;
    public float Bounciness { get; set; }

    public PhysicsMaterial() { }
    public PhysicsMaterial(float friction, float bounciness) { Friction = friction; Bounciness = bounciness; }
}
