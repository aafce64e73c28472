namespace Penvale.Engine;

/// <summary>
/// The rules of long-lived components, kept across scene loads: keep-the-first, replace-the-older and
/// created-on-first-use. A service keeps its instance in a private static slot that only these set.
/// </summary>
public static class Singleton
{
    /// <summary>
    /// Keep-the-first: when a live instance exists, the newcomer destroys its object and false comes
    /// back; otherwise the newcomer becomes the instance.
    /// </summary>
    public static bool KeepFirst<T>(T self, ref T? slot, bool keepAcrossLoads = true) where T : Component
    {
        if (slot is not null && slot.IsAlive && !ReferenceEquals(slot, self))
        {
            SceneObject.Destroy(self.Owner);
            return false;
        }
        slot = self;
        if (keepAcrossLoads) SceneObject.KeepAcrossLoads(self.Owner);
        return true;
    }

    /// <summary>Replace-the-older: the newcomer becomes the instance and the older one's object is destroyed.</summary>
    public static void ReplaceOlder<T>(T self, ref T? slot, bool keepAcrossLoads = true) where T : Component
    {
        if (slot is not null && slot.IsAlive && !ReferenceEquals(slot, self)) SceneObject.Destroy(slot.Owner);
        slot = self;
        if (keepAcrossLoads) SceneObject.KeepAcrossLoads(self.Owner);
    }

    /// <summary>Creates the instance on first use: a new object named after the type, kept across loads.</summary>
    public static T CreateOnFirstUse<T>(ref T? slot, bool keepAcrossLoads = true) where T : Component, new()
    {
        if (slot is not null && slot.IsAlive) return slot;
        var existing = SceneObject.FindObjectOfType<T>(includeInactive: true);
        if (existing is not null) return slot = existing;
        var o = new SceneObject(typeof(T).Name);
        if (keepAcrossLoads) SceneObject.KeepAcrossLoads(o);
        var created = o.AddComponent<T>();
        // Its creation step has normally taken the slot already; a deferred one has not yet.
        if (slot is null || !slot.IsAlive) slot = created;
        return slot;
    }

    /// <summary>Empties the slot when it holds this component (its destroy step), so a later copy may take over.</summary>
    public static void Release<T>(T self, ref T? slot) where T : Component
    {
        if (ReferenceEquals(slot, self)) slot = null;
    }
}
