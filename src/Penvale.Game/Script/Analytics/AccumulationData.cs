using System.Text.Json;

namespace Analytics;

/// <summary>In-memory running totals of the run; nothing sends them, they feed log lines and diagnostics.</summary>
public sealed class AccumulationData
{
    public string? user_id;
    public int total_gold_earned;
    public int total_gold_spent;
    public Dictionary<string, int> gold_spent_by_category = new();
    public GoldSpentDetailData gold_spent_detail = new();
    public int total_stamina_consumed;
    public int total_stamina_recovered;
    public Dictionary<string, int> stamina_consumed_by_source = new();
    public Dictionary<string, int> stamina_recovered_by_source = new();
    public int total_levels_completed;
    public int total_custom_levels_created;
    public int total_custom_levels_published;
    public int total_custom_levels_played;
    public int total_ad_watches;
    public Dictionary<string, int> ad_watches_by_type = new();

    public string ToJson() => JsonSerializer.Serialize(this, AnalyticsJson.RecordOptions);

    /// <summary>Adds to a per-key counter; a key without an entry counts from 0.</summary>
    internal static void Add(Dictionary<string, int> map, string? key, int amount)
    {
        key ??= "";
        map.TryGetValue(key, out int v);
        map[key] = v + amount;
    }
}
