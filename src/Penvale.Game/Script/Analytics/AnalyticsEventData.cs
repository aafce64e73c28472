using System.Text.Json;

namespace Analytics;

/// <summary>An analytics event as a record: its name, creation time and free properties.</summary>
public class AnalyticsEventData
{
    public string? event_name;
    public Dictionary<string, object?> properties = new();
    public long timestamp;

    public AnalyticsEventData(string eventName)
    {
        event_name = eventName;
        timestamp = AnalyticsClock.Now();
    }

    /// <summary>Sets a property, replacing one with the same key.</summary>
    public void AddProperty(string key, object? value) => properties[key] = value;

    /// <summary>Compact JSON of the whole record, fields left at their defaults included.</summary>
    public virtual string ToJson() =>
        GetType() == typeof(AnalyticsEventData) && AnalyticsJson.TryWritePlainRecord(event_name, properties, timestamp) is { } plain
            ? plain
            : JsonSerializer.Serialize(this, GetType(), AnalyticsJson.RecordOptions);
}
