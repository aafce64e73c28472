using Penvale.Engine;

/// <summary>
/// What adverts have already given during the current level entry: the hint video, the ink bought, and when
/// the entry began. An entry survives restarts of the same level; the level session starts a new one.
/// </summary>
public static class LevelAdOnce
{
    private static bool innerRestart;
    private static float entryTime;

    /// <summary>A hint video was watched to the end in this entry.</summary>
    public static bool WatchedThisEntry { get; private set; }

    /// <summary>Ink added by videos in this entry (drawn-length units), never negative.</summary>
    public static float TotalInkAdded { get; private set; }

    /// <summary>Real seconds since the entry began; keeps counting while the game is paused.</summary>
    public static float SecondsSinceEntry => (Engine.HasCurrent ? Time.RealTime : 0f) - entryTime;

    public static void ResetForNewEntry()
    {
        WatchedThisEntry = false;
        TotalInkAdded = 0f;
        innerRestart = false;
        entryTime = Engine.HasCurrent ? Time.RealTime : 0f;
    }

    public static void MarkWatched() => WatchedThisEntry = true;

    public static void AddInk(float amount)
    {
        if (amount > 0f) TotalInkAdded += amount;
    }

    public static float GetTotalInkAdded() => TotalInkAdded;

    public static void ResetInkAdded() => TotalInkAdded = 0f;

    /// <summary>The level about to be unloaded is being restarted in place.</summary>
    public static void MarkInnerRestart() => innerRestart = true;

    public static bool ConsumeInnerRestartFlag()
    {
        bool was = innerRestart;
        innerRestart = false;
        return was;
    }
}
