using System.Text.Json;

namespace Analytics;

/// <summary>
/// What the game knows about the player in this run, sent as the platform's user properties.
/// The gold and ink amounts are tallies of what was reported since the app started, not balances.
/// </summary>
public sealed class UserStateData
{
    public string? user_id;
    public int gold_amount;
    public int ink_amount;
    public Dictionary<string, bool> equipped_decorations = new();
    public Dictionary<string, bool> equipped_boxes = new();
    public Dictionary<string, string> equipped_personalization = new();
    public int current_level_id;
    public string? current_level_internal_id;
    public int current_level_index;
    public string? current_level_mode;
    public int last_played_level_id;
    public string? last_played_level_internal_id;
    public int last_played_level_index;
    public string? last_played_level_mode;
    public long login_time;
    public long logout_time;
    public long session_duration;
    public long first_login_time;
    public int custom_level_create_count;
    public Dictionary<string, int> click_count_session = new();
    public Dictionary<string, int> click_count_total = new();

    /// <summary>Compact JSON of every field, null texts written as null.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, AnalyticsJson.RecordOptions);
}
