using Penvale.Engine;

namespace PlayWorld;

/// <summary>
/// Base of the level elements that act on what enters their trigger area. Every rigid body is handed to
/// the element at most once in the element's life, told whether it belongs to a car.
/// </summary>
public abstract class TriggerEffect : Component
{
    /// <summary>Bodies already handed to this element; it only grows.</summary>
    public readonly HashSet<RigidBody> hasTriggered = new();

    protected override void OnTriggerEnter(Collider other) => HandleEntry(other);

    internal void HandleEntry(Collider other)
    {
        var rb = other.Owner.GetComponent<RigidBody>();
        if (rb is null) return;
        if (!hasTriggered.Add(rb)) return;
        var car = GetCarController(other);
        if (car is not null) ApplyEffect(rb, car);
        else ApplyEffect(rb);
    }

    public abstract void ApplyEffect(RigidBody rb, CarController car);
    public abstract void ApplyEffect(RigidBody rb);

    /// <summary>The car on the collider's direct parent, or null.</summary>
    public static CarController? GetCarController(Collider collider)
    {
        var parent = collider.Owner.Parent;
        return parent?.GetComponent<CarController>();
    }
}
