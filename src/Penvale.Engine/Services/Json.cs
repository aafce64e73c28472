using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Penvale.Engine;

/// <summary>
/// JSON over System.Text.Json for stored files and server bodies. Public fields and properties are
/// written under their exact names, in declaration order (fields after properties, so data types keep
/// to one or the other); 2D vectors are {"x": .., "y": ..}; enums are numbers; non-ASCII text is kept
/// as is. Reading is tolerant: malformed input is logged and gives null or the default.
/// </summary>
public static class Json
{
    /// <summary>Compact writing, field-based, exact member names.</summary>
    public static JsonSerializerOptions Compact { get; } = Make(indented: false);
    /// <summary>Indented writing, otherwise as <see cref="Compact"/>.</summary>
    public static JsonSerializerOptions Indented { get; } = Make(indented: true);

    /// <summary>
    /// Options with the settings of <see cref="Compact"/> (or <see cref="Indented"/>), not yet read-only and
    /// without a resolver: the options a source-generated context is made with, so that what it writes is
    /// byte for byte what the reflection-based options write. Its type metadata is built at compile time,
    /// so reading and writing the stored files builds no serializer by reflection at start.
    /// </summary>
    public static JsonSerializerOptions ForContext(bool indented = false) => Settings(indented);

    private static JsonSerializerOptions Make(bool indented)
    {
        var o = Settings(indented);
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    private static JsonSerializerOptions Settings(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = false,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        };
        o.Converters.Add(new Vector2Converter());
        return o;
    }

    public static string Serialize<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? Indented : Compact);

    /// <summary>As <see cref="Serialize{T}(T, bool)"/>, through a source-generated context's metadata.</summary>
    public static string Serialize<T>(T value, JsonTypeInfo<T> info) => JsonSerializer.Serialize(value, info);

    /// <summary>Parses the text; malformed text or a failing conversion is logged (with <paramref name="context"/>) and gives null.</summary>
    public static T? Deserialize<T>(string? text, string context = "JSON") where T : class
    {
        return TryDeserialize<T>(text, out var v, context) ? v : null;
    }

    /// <summary>Parses the text into a value; false (logged) on empty or malformed input.</summary>
    public static bool TryDeserialize<T>(string? text, out T? value, string context = "JSON", bool logFailure = true) =>
        TryRead(text, t => JsonSerializer.Deserialize<T>(t, Compact), out value, context, logFailure);

    /// <summary>As <see cref="TryDeserialize{T}(string?, out T, string, bool)"/>, through a source-generated context's metadata.</summary>
    public static bool TryDeserialize<T>(string? text, JsonTypeInfo<T> info, out T? value, string context = "JSON", bool logFailure = true) =>
        TryRead(text, t => JsonSerializer.Deserialize(t, info), out value, context, logFailure);

    private static bool TryRead<T>(string? text, Func<string, T?> read, out T? value, string context, bool logFailure)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            if (logFailure) Log.Warning($"[Json] {context}: empty text");
            return false;
        }
        try
        {
            value = read(text);
            return value is not null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            if (logFailure) Log.Warning($"[Json] {context}: could not read ({ex.Message})");
            return false;
        }
    }

    /// <summary>Parses a JSON document for reading by member name; null (logged) when malformed.</summary>
    public static JsonDocument? Parse(string? text, string context = "JSON")
    {
        if (string.IsNullOrWhiteSpace(text)) { Log.Warning($"[Json] {context}: empty text"); return null; }
        try { return JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException ex) { Log.Warning($"[Json] {context}: could not read ({ex.Message})"); return null; }
    }
}
