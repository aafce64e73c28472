namespace CustomLevel;

/// <summary>A string map stored as two parallel lists, "keys" and "values" (JSON writers of the document know no maps).</summary>
public sealed class SerializableStringDictionary
{
    public List<string> keys = new();
    public List<string> values = new();

    public void Add(string key, string value)
    {
        keys.Add(key);
        values.Add(value);
    }

    /// <summary>Pairs up to the shorter list; empty keys are skipped and a later duplicate wins.</summary>
    public Dictionary<string, string> ToDictionary()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (keys is null || values is null) return map;
        int n = Math.Min(keys.Count, values.Count);
        for (int i = 0; i < n; i++)
        {
            if (string.IsNullOrEmpty(keys[i])) continue;
            map[keys[i]] = values[i] ?? "";
        }
        return map;
    }

    public static SerializableStringDictionary FromDictionary(Dictionary<string, string>? map)
    {
        var d = new SerializableStringDictionary();
        if (map is null) return d;
        foreach (var (k, v) in map) d.Add(k, v ?? "");
        return d;
    }
}
