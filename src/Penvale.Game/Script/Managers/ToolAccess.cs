namespace Session;

/// <summary>Which in-level tools a kind of level offers and whether they cost coins.</summary>
public enum ToolAccess
{
    /// <summary>The tools the player has unlocked, at their price.</summary>
    Unlocked,
    /// <summary>The tools the player has unlocked, free.</summary>
    UnlockedFree,
    /// <summary>Only the tool the level teaches, free.</summary>
    TaughtOnlyFree,
}
