namespace Penvale.Engine;

/// <summary>The 2D physics world of the engine (placeholder until the Aether-backed world lands).</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Engine engine;
    internal PhysicsWorld(Engine engine) => this.engine = engine;
    internal void Step(float dt) { }
    internal void DeliverCallbacks() { }
    public void Dispose() { }
}

/// <summary>Base of box, circle and edge colliders.</summary>
public abstract class Collider : Component
{
}

/// <summary>A contact reported to collision callbacks.</summary>
public sealed class Collision
{
}
