namespace Analytics;

/// <summary>
/// An ordered property map: a key set a second time keeps its place and takes the new value, a new key
/// goes to the end.
/// </summary>
internal sealed class PropertyMap : IEnumerable<KeyValuePair<string, object?>>
{
    private readonly List<KeyValuePair<string, object?>> entries = new();

    public int Count => entries.Count;

    public void Add(string key, object? value)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Key == key) { entries[i] = new(key, value); return; }
        }
        entries.Add(new(key, value));
    }

    public void Merge(IDictionary<string, object>? extra)
    {
        if (extra is null) return;
        foreach (var (k, v) in extra) if (k is not null) Add(k, v);
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => entries.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
