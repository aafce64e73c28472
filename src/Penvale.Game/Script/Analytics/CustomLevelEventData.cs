/*
 * Carries a player-made level's analytics record, whose level_id is text, unlike the numeric
 * level_id of LevelEventData.
 */
namespace Analytics;

public class CustomLevelEventData : AnalyticsEventData
{
    public string? level_id;
    public string? level_unique_id;
    public int gold_amount;
    public bool is_published;

    public CustomLevelEventData(string eventName, string levelId) : base(eventName) => level_id = levelId;
}
