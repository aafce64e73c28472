using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Analytics;

/// <summary>JSON writing shared by the manager, the records and the provider.</summary>
internal static partial class AnalyticsJson
{
    // Readable texts in the event log (player names, Chinese answers); the output is never put into HTML.
    internal static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    // The records are written from the first start on (the login record): their metadata is generated at
    // compile time, with the values a properties map holds. A value of another type is still written, by
    // reflection, as before.
    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(AnalyticsEventData))]
    [JsonSerializable(typeof(ClickEventData))]
    [JsonSerializable(typeof(CustomLevelEventData))]
    [JsonSerializable(typeof(DetailedClickEventData))]
    [JsonSerializable(typeof(ExposureEventData))]
    [JsonSerializable(typeof(LevelEventData))]
    [JsonSerializable(typeof(LogoutEventData))]
    [JsonSerializable(typeof(PurchaseEventData))]
    [JsonSerializable(typeof(AccumulationData))]
    [JsonSerializable(typeof(UserStateData))]
    [JsonSerializable(typeof(ClickCounter.CountWrapper))]
    [JsonSerializable(typeof(string))]
    [JsonSerializable(typeof(bool))]
    [JsonSerializable(typeof(int))]
    [JsonSerializable(typeof(long))]
    [JsonSerializable(typeof(float))]
    [JsonSerializable(typeof(double))]
    [JsonSerializable(typeof(JsonElement))]
    [JsonSerializable(typeof(Dictionary<string, object?>))]
    [JsonSerializable(typeof(List<object?>))]
    private sealed partial class RecordJson : JsonSerializerContext;

    internal static readonly JsonSerializerOptions RecordOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = Encoder,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(RecordJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>The stored click totals, read as the default options read them (no fields, exact names).</summary>
    internal static JsonTypeInfo<ClickCounter.CountWrapper> CountsForm => RecordJson.Default.CountWrapper;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false, Encoder = Encoder };

    /// <summary>
    /// Writes a property map as one compact JSON object, keeping the order of its entries. Throws on a
    /// value JSON cannot hold (NaN, infinity, an unknown type): callers turn that into their fallback.
    /// </summary>
    internal static string WriteMap(IEnumerable<KeyValuePair<string, object?>> map)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var (key, value) in map)
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// A plain record (the login record of every start) written as the serializer writes it, without setting the
    /// serializer up: its name, its properties, its time. Null when a property holds a value of a kind
    /// <see cref="WriteValue"/> does not write as the serializer would; the caller then uses the serializer.
    /// </summary>
    internal static string? TryWritePlainRecord(string? eventName, Dictionary<string, object?> properties, long timestamp)
    {
        if (properties is null || !properties.Values.All(WrittenAsSerialized)) return null;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("event_name", eventName);
            w.WritePropertyName("properties");
            w.WriteStartObject();
            foreach (var (key, value) in properties)
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
            w.WriteEndObject();
            w.WriteNumber("timestamp", timestamp);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static bool WrittenAsSerialized(object? value) => value switch
    {
        null or string or bool or int or long or float or double or JsonElement => true,
        Dictionary<string, object?> map => map.Values.All(WrittenAsSerialized),
        List<object?> list => list.All(WrittenAsSerialized),
        _ => false,
    };

    internal static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short sh: w.WriteNumberValue(sh); break;
            case byte by: w.WriteNumberValue(by); break;
            case uint ui: w.WriteNumberValue(ui); break;
            case ulong ul: w.WriteNumberValue(ul); break;
            // As a float: widened to double it would be written with the noise of its binary form (0.1f as 0.10000000149011612).
            case float f: w.WriteNumberValue(float.IsFinite(f) ? f : (float)Finite(f)); break;
            case double d: w.WriteNumberValue(Finite(d)); break;
            case decimal m: w.WriteNumberValue(m); break;
            case JsonElement e: e.WriteTo(w); break;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    w.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    WriteValue(w, entry.Value);
                }
                w.WriteEndObject();
                break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default: throw new NotSupportedException($"cannot write a value of type {value.GetType().Name}");
        }
    }

    private static double Finite(double d) =>
        double.IsFinite(d) ? d : throw new ArgumentException($"the number {d.ToString(CultureInfo.InvariantCulture)} cannot be written as JSON");

    /// <summary>Parses a JSON object into an ordered map of its members; null when the text is not an object.</summary>
    internal static List<KeyValuePair<string, JsonElement>>? ParseObject(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
        var list = new List<KeyValuePair<string, JsonElement>>();
        foreach (var p in doc.RootElement.EnumerateObject()) list.Add(new(p.Name, p.Value.Clone()));
        return list;
    }
}
