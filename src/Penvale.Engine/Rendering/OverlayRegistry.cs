using Penvale.Engine.UI;

namespace Penvale.Engine;

/// <summary>The registered screen overlays; drawing and UI hit-testing go through this list.</summary>
public sealed class OverlayRegistry
{
    private readonly List<IScreenOverlay> items = new();
    private int changes;

    public void Register(IScreenOverlay o)
    {
        if (items.Contains(o)) return;
        items.Add(o);
        changes++;
    }

    public void Unregister(IScreenOverlay o) { if (items.Remove(o)) changes++; }

    /// <summary>Visible overlays from the lowest sorting order to the highest (stable for ties).</summary>
    public List<IScreenOverlay> InDrawOrder()
    {
        var list = new List<IScreenOverlay>(items.Count);
        InDrawOrder(list);
        return list;
    }

    // The last order worked out, and what it depended on. When every overlay is a canvas, whether one shows and
    // where it sorts changes only with the list, a canvas's sorting switches or the hierarchy (a canvas enabled,
    // disabled, made, re-parented: each one a layout change); the frame asks for the order two or three times.
    private readonly List<IScreenOverlay> ordered = new();
    private int orderedChanges = -1, orderedCanvases = -1, orderedLayout = -1;

    /// <summary>Bumped whenever the order is worked out afresh: the same number, the same overlays in the same order.</summary>
    internal int OrderVersion { get; private set; }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the visible overlays in draw order, without allocating.</summary>
    public void InDrawOrder(List<IScreenOverlay> into)
    {
        into.Clear();
        if (orderedChanges == changes && orderedCanvases == Canvas.SortingChanges && orderedLayout == UiLayout.Version)
        {
            into.AddRange(ordered);
            return;
        }
        OrderVersion++;
        bool canvasesOnly = true;
        foreach (var o in items)
        {
            if (o is not Canvas) canvasesOnly = false;
            if (o.OverlayVisible) into.Add(o);
        }
        // Insertion sort: stable (ties keep registration order), and linear for the usual already sorted list.
        for (int i = 1; i < into.Count; i++)
        {
            var o = into[i];
            int order = o.SortingOrder, j = i - 1;
            while (j >= 0 && into[j].SortingOrder > order) { into[j + 1] = into[j]; j--; }
            into[j + 1] = o;
        }
        ordered.Clear();
        if (!canvasesOnly) { orderedChanges = -1; return; }
        ordered.AddRange(into);
        orderedChanges = changes; orderedCanvases = Canvas.SortingChanges; orderedLayout = UiLayout.Version;
    }
}
