namespace Analytics;

/// <summary>A logout record; part of the record set, not created by the game.</summary>
public class LogoutEventData : AnalyticsEventData
{
    public int last_played_level_id;
    public int last_played_level_index;
    public int gold_amount;
    public int ink_amount;
    public Dictionary<string, bool> equipped_items = new();

    public LogoutEventData(string eventName) : base(eventName) { }
}
