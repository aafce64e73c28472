namespace Penvale.Engine;

/// <summary>
/// The engine's list of world drawables. Collects the visible ones for a camera, sorted by sorting
/// layer, then sorting order, then creation, and draws them through an <see cref="IRenderer"/>.
/// </summary>
public sealed class WorldRenderer : IFrameSystem
{
    private readonly List<Drawable> drawables = new();
    private readonly List<Drawable> scratch = new();

    /// <summary>The world renderer of an engine (created on first use).</summary>
    public static WorldRenderer For(Engine engine) => engine.GetOrAddSystem(static _ => new WorldRenderer());

    // The list is kept in draw order and sorted again only when a drawable joins or one's layer or order (or a
    // layer's place) changes; removing one keeps the rest in order.
    private bool unsorted;
    private int sortedDrawables = -1, sortedLayers = -1;

    // Membership is a mark on the drawable rather than a set beside the list: a level's looks join by the ten
    // thousand, and hashing each into a set as large as the level cost more than the rest of joining.
    internal void Add(Drawable d) { if (d.drawnBy != this) { d.drawnBy = this; drawables.Add(d); unsorted = true; } }
    internal void Remove(Drawable d) { if (d.drawnBy == this) { d.drawnBy = null; drawables.Remove(d); } }

    public int Count => drawables.Count;

    /// <summary>Sorting comparison: layer order, sorting order, creation.</summary>
    public static int Compare(Drawable a, Drawable b)
    {
        int c = SortingLayers.OrderOf(a.SortingLayer).CompareTo(SortingLayers.OrderOf(b.SortingLayer));
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.CreationOrder.CompareTo(b.CreationOrder);
    }

    /// <summary>Visible drawables inside the view (all of them when view is null), in draw order.</summary>
    public List<Drawable> Collect(Rect? view, int cullingMask = ~0)
    {
        var list = new List<Drawable>();
        CollectInto(list, view, cullingMask);
        return list;
    }

    private static readonly Comparison<Drawable> compare = Compare;

    private void CollectInto(List<Drawable> list, Rect? view, int cullingMask)
    {
        if (unsorted || sortedDrawables != Drawable.OrderVersion || sortedLayers != SortingLayers.Version)
        {
            drawables.Sort(compare);
            unsorted = false;
            sortedDrawables = Drawable.OrderVersion;
            sortedLayers = SortingLayers.Version;
        }
        foreach (var d in drawables)
        {
            if (!d.IsActiveAndEnabled || !d.Visible) continue;
            if ((cullingMask & (1 << (d.Owner.Layer & 31))) == 0) continue;
            if (view is Rect v && !v.Overlaps(d.WorldBounds)) continue;
            list.Add(d);
        }
    }

    /// <summary>Draws what the camera sees, inside an already begun world pass.</summary>
    public void Draw(IRenderer renderer, Camera camera)
    {
        scratch.Clear();
        CollectInto(scratch, camera.ViewRect(renderer.Width, renderer.Height), camera.CullingMask);
        foreach (var d in scratch)
        {
            try { d.Draw(renderer); }
            catch (Exception ex) { Log.ErrorOnce(d, $"Exception drawing {d.GetType().Name} on {d.Owner.Name}: {ex.Message}", ex); }
            renderer.SetBlend(BlendStyle.Alpha);
        }
        scratch.Clear();
    }
}
