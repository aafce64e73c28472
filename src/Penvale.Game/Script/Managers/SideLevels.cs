using PlayWorld;
using TessorGames.Storage;

namespace Session;

/// <summary>
/// The three side lists (portal, bomb and dazzle levels) as the menus read them: the templates of each folder
/// sorted by name (ordinal), their records and first clears (keyed by name), their advert unlocks (keyed by
/// position), the list's current index and the level the mode hub enters.
/// </summary>
public static class SideLevels
{
    private static KeyValueDataManagerBase? Store => KeyValueDataManagerBase.Instance;

    /// <summary>The template names of a side list in its order; empty for a missing folder.</summary>
    public static string[] Names(int kind) => LevelManager.GetSortedLevels(kind).Select(LevelManager.TemplateNameOf).ToArray();

    /// <summary>The side mode of a <c>levelIdx</c>; the bomb list answers for any other index.</summary>
    private static LevelKind KindOf(int kind) => LevelKind.SideOf(kind) ?? LevelKind.Bomb;

    public static string AdUnlockKey(int kind, int position) => KindOf(kind).Keys.AdUnlock + position;

    public static bool IsAdUnlocked(int kind, int position) => Store?.GetInt(AdUnlockKey(kind, position), 0) == 1;

    /// <summary>The record key of a level: remaining ink for portal and dazzle levels, bombs left for bomb levels.</summary>
    public static string RecordKey(int kind, string name) => KindOf(kind).Keys.Record + name;

    /// <summary>The stored record, NaN when there is none.</summary>
    public static float Record(int kind, string name)
    {
        var store = Store;
        var key = RecordKey(kind, name);
        return store is not null && store.HasKey(key) ? store.GetFloat(key, float.NaN) : float.NaN;
    }

    public static bool HasRecord(int kind, string name) => !float.IsNaN(Record(kind, name));

    public static bool FirstCleared(int kind, string name) => Store?.GetInt(KindOf(kind).Keys.FirstClear + name, 0) == 1;

    /// <summary>A portal or dazzle level is cleared once it has a record; a bomb level once its first clear is marked.</summary>
    public static bool IsCleared(int kind, string name) => KindOf(kind).ListByFirstClears ? FirstCleared(kind, name) : HasRecord(kind, name);

    /// <summary>−1 for an empty list; else the first position not cleared, or the last when all are.</summary>
    public static int CurrentIndex(int kind, string[] names)
    {
        if (names.Length == 0) return -1;
        for (int t = 0; t < names.Length; t++) if (!IsCleared(kind, names[t])) return t;
        return names.Length - 1;
    }

    /// <summary>
    /// The level the hub enters: walking from the top, the first unlocked level not yet cleared; when everything
    /// reachable is cleared, the last level. Null for an empty list.
    /// </summary>
    public static string? PickForHub(int kind)
    {
        var names = Names(kind);
        if (names.Length == 0) return null;
        if (KindOf(kind).ListByFirstClears)
        {
            int current = CurrentIndex(kind, names);
            for (int t = names.Length - 1; t >= 0; t--)
                if ((t <= current || IsAdUnlocked(kind, t)) && !FirstCleared(kind, names[t])) return names[t];
            return names[^1];
        }
        for (int t = names.Length - 1; t >= 0; t--)
        {
            bool unlocked = t == 0 || HasRecord(kind, names[t - 1]) || IsAdUnlocked(kind, t);
            if (unlocked && !HasRecord(kind, names[t])) return names[t];
        }
        return names[^1];
    }

    /// <summary>Levels cleared (records for portal and dazzle, first clears for bombs) and the list's size.</summary>
    public static (int done, int total) Progress(int kind)
    {
        var names = Names(kind);
        int done = names.Count(n => IsCleared(kind, n));
        return (done, names.Length);
    }
}
