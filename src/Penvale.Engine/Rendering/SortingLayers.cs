namespace Penvale.Engine;

/// <summary>
/// Named sorting layers with an order: world drawables sort by their layer's order first, then by
/// their own sorting order, then by creation. Unknown names sort as "Default".
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static readonly Dictionary<string, int> orders = new(StringComparer.Ordinal)
    {
        ["Background"] = -100,
        ["Default"] = 0,
        ["Foreground"] = 100,
        ["UI"] = 200,
    };
    private static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>Adds or moves a layer.</summary>
    public static void Register(string name, int order)
    {
        lock (orders) { orders[name] = order; Version++; }
    }

    /// <summary>Bumped when a layer is added or moved.</summary>
    public static int Version { get; private set; }

    public static bool Exists(string name)
    {
        lock (orders) return orders.ContainsKey(name);
    }

    public static int OrderOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        lock (orders)
        {
            if (orders.TryGetValue(name, out int o)) return o;
            if (warned.Add(name)) Log.Warning($"Unknown sorting layer '{name}', drawn as Default.");
            return 0;
        }
    }

    /// <summary>Layer names from back to front.</summary>
    public static IReadOnlyList<string> Names
    {
        get { lock (orders) return orders.OrderBy(kv => kv.Value).Select(kv => kv.Key).ToList(); }
    }
}
