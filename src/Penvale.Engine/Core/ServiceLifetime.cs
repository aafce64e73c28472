namespace Penvale.Engine;

/// <summary>What a service's creation step does when its slot already holds a live copy.</summary>
public enum ServiceLifetime
{
    /// <summary>The newcomer destroys its own object; the first copy stays.</summary>
    KeepFirst,
    /// <summary>The newcomer takes the slot and the older copy's object is destroyed.</summary>
    ReplaceOlder,
    /// <summary>The newcomer takes the slot and the older copy lives on, no longer reached.</summary>
    TakeOver,
}
