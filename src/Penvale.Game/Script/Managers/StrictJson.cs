using System.Text.Json;

namespace Services;

/// <summary>
/// Members of a shipped data file read from its document the way the serializer reads them into typed
/// members, for the files read before the first picture (no serializer is set up for them): numbers only as
/// numbers, texts or null, true or false, enums by name only (any case, never a number); anything else throws
/// <see cref="JsonException"/>, as the serializer would.
/// </summary>
internal static class StrictJson
{
    public static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static int Int(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw Wrong(e, "a whole number");

    public static float Float(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float v) && float.IsFinite(v) ? v : throw Wrong(e, "a number");

    public static bool Bool(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(e, "true or false"),
    };

    public static string? Text(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Null => null,
        _ => throw Wrong(e, "a text"),
    };

    public static T Name<T>(JsonElement e) where T : struct, Enum
    {
        if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s
            && !(char.IsAsciiDigit(s.TrimStart()[0]) || s.TrimStart()[0] is '-' or '+')
            && Enum.TryParse(s, ignoreCase: true, out T v)) return v;
        throw Wrong(e, "one of the names of " + typeof(T).Name);
    }

    /// <summary>The object's members, or null for a JSON null; anything else throws.</summary>
    public static JsonElement.ObjectEnumerator? Members(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject(),
        JsonValueKind.Null => null,
        _ => throw Wrong(e, "an object"),
    };

    private static JsonException Wrong(JsonElement e, string wanted) => new($"expected {wanted}, found {e.GetRawText()}");
}
