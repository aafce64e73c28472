namespace Penvale.Engine;

/// <summary>
/// The one way a service reads, takes and gives up its <c>Instance</c>. The slot lives on the running engine
/// (<see cref="Engine.Services"/>) and the rule comes from the service's <see cref="ServiceRule{T}"/>: a
/// service's getter calls <see cref="Get{T}"/> (or <see cref="GetOrCreate{T}"/>), its creation step
/// <see cref="Take{T}"/> and its destroy step <see cref="Release{T}"/>. Nothing else writes a slot.
/// </summary>
public static class Singleton
{
    private static ServiceSlots Slots => Engine.Current.Services;

    /// <summary>
    /// The live instance, or none. A service found in the scene is looked up among the loaded objects when
    /// the slot is empty, and the copy found takes the slot.
    /// </summary>
    public static T? Get<T>(ServiceRule<T> rule) where T : Component
    {
        var slots = Slots;
        var held = slots.Slot<T>();
        if (held.IsAlive) return held;
        if (rule.Reach != ServiceReach.FoundInScene) return null;
        var found = SceneObject.FindObjectOfType<T>();
        slots.SetSlot(found);
        return found;
    }

    /// <summary>
    /// The live instance; when none holds the slot, a copy among the loaded objects (active or not), else a
    /// new object named after the type (kept across loads when the rule says so).
    /// </summary>
    public static T GetOrCreate<T>(ServiceRule<T> rule) where T : Component, new()
    {
        if (rule.Reach != ServiceReach.CreatedOnFirstUse)
            throw new InvalidOperationException($"{typeof(T).Name} is not created on first use ({rule}).");
        var slots = Slots;
        var held = slots.Slot<T>();
        if (held.IsAlive) return held;
        var existing = SceneObject.FindObjectOfType<T>(includeInactive: true);
        if (existing is not null) { slots.SetSlot(existing); return existing; }
        var o = new SceneObject(typeof(T).Name);
        if (rule.KeptAcrossLoads) SceneObject.KeepAcrossLoads(o);
        var created = o.AddComponent<T>();
        // Its creation step has normally taken the slot already; a deferred one has not yet.
        held = slots.Slot<T>();
        if (held.IsAlive) return held;
        slots.SetSlot(created);
        return created;
    }

    /// <summary>
    /// The creation step: the newcomer takes the slot by the rule's lifetime. False when a live first copy
    /// stays (keep-the-first); the newcomer's object is then destroyed and its creation should stop.
    /// </summary>
    public static bool Take<T>(T self, ServiceRule<T> rule) where T : Component
    {
        var slots = Slots;
        var held = slots.Slot<T>();
        bool other = held.IsAlive && !ReferenceEquals(held, self);
        switch (rule.Lifetime)
        {
            case ServiceLifetime.KeepFirst when other:
                SceneObject.Destroy(self.Owner);
                return false;
            case ServiceLifetime.ReplaceOlder when other:
                SceneObject.Destroy(held!.Owner);
                break;
        }
        slots.SetSlot(self);
        if (rule.KeptAcrossLoads) SceneObject.KeepAcrossLoads(self.Owner);
        return true;
    }

    /// <summary>The destroy step: empties the slot when it holds this copy, so a later one may take over.</summary>
    public static void Release<T>(T self, ServiceRule<T> rule) where T : Component
    {
        ArgumentNullException.ThrowIfNull(rule);
        var slots = Slots;
        if (ReferenceEquals(slots.Slot<T>(), self)) slots.SetSlot<T>(null);
    }

    /// <summary>Whether this copy is the one its slot holds (a later copy that destroyed itself is not).</summary>
    public static bool Holds<T>(T self, ServiceRule<T> rule) where T : Component
    {
        ArgumentNullException.ThrowIfNull(rule);
        return ReferenceEquals(Slots.Slot<T>(), self);
    }
}
