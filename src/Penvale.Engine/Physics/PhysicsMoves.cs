using System.Numerics;

namespace Penvale.Engine;

/// <summary>Moves of whole hierarchies with their bodies (cars with wheels).</summary>
public static class PhysicsMoves
{
    /// <summary>Shifts the object and every body in its hierarchy by the offset; velocities are kept.</summary>
    public static void Teleport(SceneObject root, Vector2 offset)
    {
        root.Transform.Position += offset;
        Engine.Current.Physics.SyncTransforms();
    }
}
