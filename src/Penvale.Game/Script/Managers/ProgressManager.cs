using Penvale.Engine;
using TessorGames.Storage;

namespace Session;

/// <summary>The highest campaign level number the player has cleared ("Main_Cleared_Max"); it only grows.</summary>
public static class ProgressManager
{
    public const string KEY_MAIN_MAX = "Main_Cleared_Max";

    /// <summary>Raised when the highest cleared campaign level grows.</summary>
    public static event Action? OnProgressChanged;

    public static int GetMainClearedMax() => KeyValueDataManagerBase.Instance?.GetInt(KEY_MAIN_MAX, 0) ?? 0;

    /// <summary>Raises the stored value to <paramref name="levelIndex"/> (a 1-based level number).</summary>
    public static void MarkMainLevelCleared(int levelIndex)
    {
        var store = KeyValueDataManagerBase.Instance;
        if (store is null || levelIndex <= 0 || GetMainClearedMax() >= levelIndex) return;
        store.SetInt(KEY_MAIN_MAX, levelIndex);
        store.Save();
        OnProgressChanged?.Invoke();
    }

    public static bool HasUnlockedTutorial(int requiredMainLevels) => GetMainClearedMax() >= Math.Max(requiredMainLevels, 1);
}
