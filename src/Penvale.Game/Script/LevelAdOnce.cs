using Penvale.Engine;

namespace Ads;

/// <summary>
/// What adverts have already given during the current level entry: the hint video, the ink bought, and when
/// the entry began. An entry survives restarts of the same level; the level session starts a new one, and a
/// new engine starts with none given.
/// </summary>
public static class LevelAdOnce
{
    private sealed class State
    {
        public bool innerRestart;
        public float entryTime;
        public bool watched;
        public float inkAdded;
        public int entry;
    }

    private static State S => Engine.Current.Services.State<State>();

    /// <summary>A hint video was watched to the end in this entry.</summary>
    public static bool WatchedThisEntry => S.watched;

    /// <summary>Ink added by videos in this entry (drawn-length units), never negative.</summary>
    public static float TotalInkAdded => S.inkAdded;

    /// <summary>Real seconds since the entry began; keeps counting while the game is paused.</summary>
    public static float SecondsSinceEntry => Time.RealTime - S.entryTime;

    /// <summary>Counts the entries of this run: an advert's answer tells by it whether its entry is still on.</summary>
    public static int EntryNumber => S.entry;

    public static void ResetForNewEntry()
    {
        var s = S;
        s.entry++;
        s.watched = false;
        s.inkAdded = 0f;
        s.innerRestart = false;
        s.entryTime = Time.RealTime;
    }

    /// <summary>The entry is over without a new one (the play scene closed).</summary>
    public static void EndEntry() => S.entry++;

    public static void MarkWatched() => S.watched = true;

    public static void AddInk(float amount)
    {
        if (amount > 0f) S.inkAdded += amount;
    }

    public static float GetTotalInkAdded() => S.inkAdded;

    public static void ResetInkAdded() => S.inkAdded = 0f;

    /// <summary>The level about to be unloaded is being restarted in place.</summary>
    public static void MarkInnerRestart() => S.innerRestart = true;

    public static bool ConsumeInnerRestartFlag()
    {
        var s = S;
        bool was = s.innerRestart;
        s.innerRestart = false;
        return was;
    }
}
