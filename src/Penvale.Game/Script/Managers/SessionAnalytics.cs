/*
 * Passes the level session's events straight on to the analytics manager and keeps no state, so
 * callers supply every value; a restart alone produces two reports.
 */
using Analytics;

namespace Session;

/// <summary>The level session's reports to analytics, in one place.</summary>
public static class SessionAnalytics
{
    /// <summary>
    /// Read again for each report, so no manager reference is held here between calls.
    /// </summary>
    private static AnalyticsManager A => AnalyticsManager.Instance;

    public static void LevelStart(int levelId, int levelIndex, string mode, string internalId) => A.TrackLevelStart(levelId, levelIndex, mode, internalId);

    public static void LevelComplete(int levelId, int levelIndex, float duration, Dictionary<string, object>? props) =>
        A.TrackLevelComplete(levelId, levelIndex, duration, props);

    /// <summary>
    /// The null stands where LevelComplete passes its props, so a failure carries no extra
    /// properties.
    /// </summary>
    public static void LevelFail(int levelId, int levelIndex, float duration) => A.TrackLevelFail(levelId, levelIndex, duration, null);

    public static void LevelRestart(int levelId, int levelIndex, int attempts, bool failed)
    {
        // Only this click report carries the failed flag; both reports get the same attempts
        // value, unchanged.
        A.TrackLevelRestartClick(levelId, levelIndex, attempts, failed);
        A.TrackLevelRestart(levelId, levelIndex, attempts);
    }

    public static void Milestone(int levelIndex, float totalTime) => A.TrackLevelMilestone(levelIndex, totalTime);

    public static void GoldEarned(int amount, string source) => A.TrackGoldEarned(amount, source);

    public static void CustomLevelPlay(string levelId) => A.TrackCustomLevelPlay(levelId);
}
