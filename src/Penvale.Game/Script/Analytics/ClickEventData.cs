/*
 * Carries one click's analytics record; the constructor sets only the event name and click type,
 * leaving counts and level details at defaults until assigned.
 */
namespace Analytics;

public class ClickEventData : AnalyticsEventData
{
    public string? click_type;
    public int click_count_session;
    public int click_count_total;
    public int level_id;
    public string? level_internal_id;
    public int level_index;
    public string? level_mode;
    public int ink_consumed;
    public int attempt_count;

    public ClickEventData(string eventName, string clickType) : base(eventName) => click_type = clickType;
}
