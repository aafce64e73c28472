using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using CustomLevel;
using Penvale.Engine;

namespace Services;

/// <summary>A map stored as two parallel lists "keys" and "values"; on reading, a later duplicate key wins.</summary>
public sealed class SerializableDictionary<TKey, TValue> where TKey : notnull
{
    public List<TKey> keys = new();
    public List<TValue> values = new();

    public void Add(TKey key, TValue value)
    {
        keys.Add(key);
        values.Add(value);
    }

    /// <summary>Pairs up to the shorter list; a later duplicate key wins, surplus entries are ignored.</summary>
    public Dictionary<TKey, TValue> ToDictionary()
    {
        var map = new Dictionary<TKey, TValue>();
        if (keys is null || values is null) return map;
        int n = Math.Min(keys.Count, values.Count);
        for (int i = 0; i < n; i++)
        {
            if (keys[i] is null) continue;
            map[keys[i]] = values[i];
        }
        return map;
    }

    public static SerializableDictionary<TKey, TValue> FromDictionary(Dictionary<TKey, TValue>? map)
    {
        var d = new SerializableDictionary<TKey, TValue>();
        if (map is null) return d;
        foreach (var (k, v) in map) d.Add(k, v);
        return d;
    }
}

/// <summary>The save document: four typed maps and the player's own levels.</summary>
public sealed partial class GameSaveData
{
    private static readonly string[] MapMembers = { "stringData", "intData", "floatData", "boolData" };

    // Read and written at every start: source-generated, with the engine's stored-file settings, so the
    // document's bytes are those of Json.Compact / Json.Indented and no serializer is built by reflection.
    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(GameSaveData))]
    private sealed partial class DocumentJson : JsonSerializerContext;

    private static JsonTypeInfo<GameSaveData>? compactForm, indentedForm;

    /// <summary>The document's metadata for reading (and compact writing).</summary>
    internal static JsonTypeInfo<GameSaveData> CompactForm => compactForm ??= new DocumentJson(Json.ForContext(indented: false)).GameSaveData;

    /// <summary>The document's metadata for the indented form the store keeps.</summary>
    internal static JsonTypeInfo<GameSaveData> IndentedForm => indentedForm ??= new DocumentJson(Json.ForContext(indented: true)).GameSaveData;

    public SerializableDictionary<string, string> stringData = new();
    public SerializableDictionary<string, int> intData = new();
    public SerializableDictionary<string, float> floatData = new();
    public SerializableDictionary<string, bool> boolData = new();
    public List<CustomLevelData> customLevels = new();

    /// <summary>
    /// What a document's text holds that reading it into this shape leaves out (members of other names,
    /// maps not in the keys/values form, keys without values), or null when everything is taken.
    /// Call it on text that reads without error.
    /// </summary>
    public static string? DescribeUnreadParts(string text)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(text, new System.Text.Json.JsonDocumentOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
        });
        var root = doc.RootElement;
        if (root.ValueKind != System.Text.Json.JsonValueKind.Object) return "the document is not an object";
        var problems = new List<string>();
        foreach (var m in root.EnumerateObject())
        {
            if (m.Name == "customLevels") continue;
            if (Array.IndexOf(MapMembers, m.Name) < 0) { problems.Add($"unknown member \"{m.Name}\""); continue; }
            if (m.Value.ValueKind != System.Text.Json.JsonValueKind.Object) continue; // null, or an error when read
            int keys = -1, values = -1;
            foreach (var part in m.Value.EnumerateObject())
            {
                int length = part.Value.ValueKind == System.Text.Json.JsonValueKind.Array ? part.Value.GetArrayLength() : 0;
                if (part.Name == "keys") keys = length;
                else if (part.Name == "values") values = length;
                else problems.Add($"\"{m.Name}\" has an unknown member \"{part.Name}\"");
            }
            if (Math.Max(keys, 0) != Math.Max(values, 0))
                problems.Add($"\"{m.Name}\" has {Math.Max(keys, 0)} keys and {Math.Max(values, 0)} values");
        }
        return problems.Count == 0 ? null : string.Join("; ", problems);
    }
}
