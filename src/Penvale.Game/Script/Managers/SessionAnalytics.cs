using Penvale.Engine;

/// <summary>The level session's reports to analytics, in one place.</summary>
public static class SessionAnalytics
{
    public static void LevelStart(int levelId, int levelIndex, string mode, string internalId) =>
        Log.Info($"[Analytics] level_start {levelId} {levelIndex} {mode} {internalId}");

    public static void LevelComplete(int levelId, int levelIndex, float duration, Dictionary<string, object>? props) =>
        Log.Info($"[Analytics] level_complete {levelId} {levelIndex} {duration:0.00}");

    public static void LevelFail(int levelId, int levelIndex, float duration) =>
        Log.Info($"[Analytics] level_fail {levelId} {levelIndex} {duration:0.00}");

    public static void LevelRestart(int levelId, int levelIndex, int attempts, bool failed) =>
        Log.Info($"[Analytics] level_restart {levelId} {levelIndex} {attempts} {failed}");

    public static void Milestone(int levelIndex, float totalTime) =>
        Log.Info($"[Analytics] achievement_level_milestone {levelIndex} {totalTime:0.00}");

    public static void GoldEarned(int amount, string source) =>
        Log.Info($"[Analytics] gold_earned {amount} {source}");

    public static void StaminaConsumed(int amount, string source) =>
        Log.Info($"[Analytics] stamina_consumed {amount} {source}");
}
