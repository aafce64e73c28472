/*
 * Carries one level event, with the level's identity fixed by the constructor. Attempts, duration,
 * outcome and type are assigned afterwards; is_completed and is_failed are independent flags, both
 * false until set.
 */
namespace Analytics;

public class LevelEventData : AnalyticsEventData
{
    public int level_id;
    public string? level_internal_id;
    public int level_index;
    public string? level_mode;
    public int attempt_count;
    public float duration_time;
    public bool is_completed;
    public bool is_failed;
    public string? level_type;

    public LevelEventData(string eventName, int levelId, int levelIndex, string? levelMode, string? levelInternalId) : base(eventName)
    {
        level_id = levelId;
        level_index = levelIndex;
        level_mode = levelMode;
        level_internal_id = levelInternalId;
    }
}
