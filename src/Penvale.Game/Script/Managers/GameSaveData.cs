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
public sealed class GameSaveData
{
    public SerializableDictionary<string, string> stringData = new();
    public SerializableDictionary<string, int> intData = new();
    public SerializableDictionary<string, float> floatData = new();
    public SerializableDictionary<string, bool> boolData = new();
    public List<CustomLevelData> customLevels = new();
}
