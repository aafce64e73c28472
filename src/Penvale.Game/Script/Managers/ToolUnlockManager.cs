using Penvale.Engine;
using PlayWorld;
using TessorGames.Storage;

namespace Tools;

/// <summary>
/// Whether a tool may be used outside the tutorial: the rocket, engine, eraser and automatic pen once the tutorial
/// level of the same index holds a record, the bomb once the first bomb level was cleared.
/// </summary>
public static class ToolUnlockManager
{
    public const string KeyPrefix = "TOOL_UNLOCK_";
    public const string BombToolUnlockedKey = "BombToolUnlocked";

    // Made once, by value: the tool buttons ask for their tool's state every frame.
    private static readonly string?[] keys = MakeKeys();

    private static string?[] MakeKeys()
    {
        var all = Enum.GetValues<ToolId>();
        var k = new string?[all.Max(t => (int)t) + 1];
        foreach (var t in all) if ((int)t >= 0) k[(int)t] = KeyPrefix + t;
        return k;
    }

    public static string Key(ToolId id) => (uint)id < (uint)keys.Length && keys[(int)id] is { } k ? k : KeyPrefix + id;

    public static int GetTutorialLevelIndex(ToolId id) => (int)id is >= 0 and <= 4 ? (int)id : -1;

    public static bool IsUnlocked(ToolId id)
    {
        var store = KeyValueDataManagerBase.Instance;
        switch (id)
        {
            case ToolId.Rocket:
            case ToolId.Engine:
            case ToolId.Eraser:
            case ToolId.AutoPen:
                if (ToolContext.Loader is not null) return !float.IsNaN(ToolContext.TutorialRecord((int)id));
                return store is not null && store.GetInt(Key(id), 0) == 1;
            case ToolId.Bomb:
                return store is not null && store.GetInt(BombToolUnlockedKey, 0) == 1;
            default:
                return false;
        }
    }

    /// <summary>Notes that the tutorial of a tool was completed; the unlock itself follows the tutorial record.</summary>
    public static void MarkLearned(ToolId id)
    {
        var store = KeyValueDataManagerBase.Instance;
        if (store is null || store.GetInt(Key(id), 0) == 1) return;
        store.SetInt(Key(id), 1);
        store.Save();
        Log.Info($"[ToolUnlock] MarkLearned: {id} (实际解锁状态由教程关卡完成状态决定)");
    }
}
