using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>
/// The layout pass: size fitters (children before parents), then layout groups (parents before
/// children), twice so that sizes that depend on a parent's arrangement settle; then boxes whose size
/// changed hear about it. The event system runs it every frame before pointer handling and before
/// drawing; <see cref="Canvas.ForceUpdateCanvases"/> runs it on demand.
/// </summary>
public static class UiLayout
{
    private static int version, laidOutVersion = -1, laidOutObjects = -1, laidOutWidth = -1, laidOutHeight = -1;
    private static Engine? laidOutEngine;

    /// <summary>
    /// Marks the layout stale: anything that can move or resize a box calls it (box and layout settings, a
    /// moved or re-parented UI object, a text, an object or component switched on or off, added or removed).
    /// </summary>
    public static void Invalidate() { version++; Changes++; SharedChanges++; }

    /// <summary>The count of <see cref="Invalidate"/> calls (a canvas drawn from its kept list checks it).</summary>
    internal static int Version => version;

    /// <summary>
    /// Notes that a box moved, scaled or turned without a change of any size: no layout pass is needed (frames
    /// are computed from the boxes when asked), but what was under the pointer may have changed.
    /// </summary>
    public static void Moved() { Changes++; SharedChanges++; }

    /// <summary>The same for a move of this object (and so of everything under it): its canvas layer draws afresh.</summary>
    public static void Moved(SceneObject obj) { Changes++; if (!UiDraw.Repaint(obj)) SharedChanges++; }

    /// <summary>Bumped by every change to a box, laid out or not (for caches of what the boxes cover).</summary>
    public static int Changes { get; private set; }

    /// <summary>
    /// The changes that no single canvas layer takes note of: all but the moves of one object inside a layer,
    /// which bump that layer's own versions (so a cache per layer can keep the layers nothing moved in).
    /// </summary>
    internal static int SharedChanges { get; private set; }

    /// <summary>How many times a layout pass actually ran (for tests and diagnostics).</summary>
    public static int Passes { get; private set; }

    /// <summary>Lays out every root canvas when something changed since the last pass (always when forced).</summary>
    public static void UpdateAll() => UpdateAll(force: false);

    public static void UpdateAll(bool force)
    {
        if (!Engine.HasCurrent) return;
        var engine = Engine.Current;
        var all0 = engine.AllObjects;
        if (!force && version == laidOutVersion && ReferenceEquals(engine, laidOutEngine) && all0.Count == laidOutObjects &&
            engine.Screen.Width == laidOutWidth && engine.Screen.Height == laidOutHeight) return;
        Passes++;
        var roots = ListPool<SceneObject>.Rent();
        try
        {
            var all = Engine.Current.AllObjects;
            for (int i = 0; i < all.Count; i++)
            {
                var o = all[i];
                if (!o.ActiveInHierarchy) continue;
                var c = o.GetComponent<Canvas>();
                if (c is not null && c.IsRootCanvas) roots.Add(o);
            }
            foreach (var root in roots) Arrange(root);
            // What the pass itself moved is laid out; size-change handlers that change more mark it stale again.
            laidOutVersion = version; laidOutEngine = engine; laidOutObjects = all0.Count;
            laidOutWidth = engine.Screen.Width; laidOutHeight = engine.Screen.Height;
            foreach (var root in roots) NotifySizes(root);
        }
        finally { ListPool<SceneObject>.Return(roots); }
    }

    private static void Arrange(SceneObject root)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            Fit(root);
            ArrangeDown(root);
        }
    }

    /// <summary>Lays out one subtree.</summary>
    public static void Update(SceneObject root)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            Fit(root);
            ArrangeDown(root);
        }
        NotifySizes(root);
    }

    private static void Fit(SceneObject o)
    {
        foreach (var t in Children(o)) if (t.Owner.ActiveInHierarchy) Fit(t.Owner);
        if (o.GetComponent<SizeFitter>() is { Enabled: true } f) f.Apply();
    }

    private static void ArrangeDown(SceneObject o)
    {
        if (o.GetComponent<LayoutGroup>() is { Enabled: true } g)
        {
            try { g.Arrange(); }
            catch (Exception ex) { Log.ErrorOnce(g, $"Layout of {o.Name} failed: {ex.Message}", ex); }
        }
        foreach (var t in Children(o)) if (t.Owner.ActiveInHierarchy) ArrangeDown(t.Owner);
    }

    private static List<Transform> Children(SceneObject o) => o.Transform.ChildList;

    private static void NotifySizes(SceneObject o)
    {
        var box = o.GetComponent<RectBox>();
        if (box is not null)
        {
            var size = box.Size;
            var last = box.lastSize;
            box.lastSize = size;
            if (!float.IsNaN(last.X) && Vector2.DistanceSquared(last, size) > 1e-10f)
                foreach (var c in o.Components.ToArray())
                    if (c is IUiRectChanged h && c.IsActiveAndEnabled) h.OnRectSizeChanged();
        }
        var children = o.Transform.Children;
        if (children.Count == 0) return;
        // A copy, since size handlers may rearrange the hierarchy.
        var copy = ListPool<Transform>.Rent();
        try
        {
            copy.AddRange(children);
            foreach (var t in copy) if (t.Owner.ActiveInHierarchy) NotifySizes(t.Owner);
        }
        finally { ListPool<Transform>.Return(copy); }
    }
}
