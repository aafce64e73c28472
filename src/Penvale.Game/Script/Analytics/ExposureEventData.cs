/*
 * Carries the record of something shown to the player and for how long. The constructor leaves the
 * session times and level fields at 0 or null, so an unassigned level_id reads as 0.
 */
namespace Analytics;

public class ExposureEventData : AnalyticsEventData
{
    public string? exposure_type;
    public float duration_time;
    public long time_since_session_start;
    public long time_since_first_login;
    public bool is_first_time;
    public int level_id;
    public string? level_internal_id;
    public int level_index;
    public string? level_mode;

    public ExposureEventData(string eventName, string exposureType, float duration, bool isFirstTime) : base(eventName)
    {
        exposure_type = exposureType;
        duration_time = duration;
        is_first_time = isFirstTime;
    }
}
