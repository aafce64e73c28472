namespace Penvale.Engine;

/// <summary>The registered screen overlays; drawing and UI hit-testing go through this list.</summary>
public sealed class OverlayRegistry
{
    private readonly List<IScreenOverlay> items = new();
    public void Register(IScreenOverlay o) { if (!items.Contains(o)) items.Add(o); }
    public void Unregister(IScreenOverlay o) => items.Remove(o);

    /// <summary>Visible overlays from the lowest sorting order to the highest (stable for ties).</summary>
    public List<IScreenOverlay> InDrawOrder()
    {
        var list = new List<IScreenOverlay>(items.Count);
        InDrawOrder(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the visible overlays in draw order, without allocating.</summary>
    public void InDrawOrder(List<IScreenOverlay> into)
    {
        into.Clear();
        foreach (var o in items) if (o.OverlayVisible) into.Add(o);
        // Insertion sort: stable (ties keep registration order), and linear for the usual already sorted list.
        for (int i = 1; i < into.Count; i++)
        {
            var o = into[i];
            int order = o.SortingOrder, j = i - 1;
            while (j >= 0 && into[j].SortingOrder > order) { into[j + 1] = into[j]; j--; }
            into[j + 1] = o;
        }
    }
}
