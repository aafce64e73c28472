namespace Analytics;

/// <summary>A click record with the ad and restart details; part of the record set, not created by the game.</summary>
public class DetailedClickEventData : AnalyticsEventData
{
    public string? click_type;
    public int click_count_session;
    public int click_count_total;
    public string? ad_reward_type;
    public int level_id;
    public int level_index;
    public int attempt_count;
    public string? restart_reason;

    public DetailedClickEventData(string eventName, string clickType) : base(eventName) => click_type = clickType;
}
