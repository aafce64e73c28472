using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn in screen space after the world. Root canvases and canvases that
/// override sorting are drawn (and hit-tested) on their own, in sorting order; a nested canvas that
/// does not override sorting is drawn as part of the canvas above it.
/// </summary>
public sealed class Canvas : Component, IScreenOverlay
{
    public const string TopOverlayName = "__TopOverlayCanvas";

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenOverlay;
    /// <summary>Sorting order as authored; it counts when the canvas is drawn on its own (root or overriding).</summary>
    public int SortingOrder { get => sortingOrder; set { if (sortingOrder == value) return; sortingOrder = value; SortingChanges++; } }
    private int sortingOrder;
    /// <summary>A nested canvas with this set sorts by its own order instead of its parent's.</summary>
    public bool OverrideSorting { get => overrideSorting; set { if (overrideSorting == value) return; overrideSorting = value; SortingChanges++; UiDraw.RepaintAll(); } }
    private bool overrideSorting;
    /// <summary>Bumped by every change of a canvas's sorting order or override, and by every canvas made or removed.</summary>
    internal static int SortingChanges;
    /// <summary>Bumped by every change of what this layer draws (see <see cref="UiDraw.Repaint"/>).</summary>
    internal int PaintVersion;
    /// <summary>Bumped by every change this layer patches in its kept list (layers nested in it draw afresh).</summary>
    internal int PatchVersion;
    /// <summary>The calls this layer made when last drawn, replayed while nothing it shows has changed.</summary>
    internal UiDrawList? DrawList;
    /// <summary>
    /// The objects of this layer patched on their own since the pointer was last hit-tested against it, so that a
    /// pointer at rest tests only them; <see cref="HitMovedOverflow"/> once more than a few were.
    /// </summary>
    internal readonly List<SceneObject> HitMoved = new();
    internal bool HitMovedOverflow;
    /// <summary>The event system's last hit in this layer and the stamp it was found at (kept here, not in a table beside).</summary>
    internal int KeptHitEpoch, KeptHitStamp, KeptHitPatch;
    internal SceneObject? KeptHitLast;

    // The canvases on this object and up its parents (whose versions make up the layer's stamp), those above it
    // alone, and the boxes above it that clip (a clip switched on or off, added or removed is a layout change
    // too): kept between changes of the hierarchy (a layout change) and of the canvases (made, removed,
    // re-sorted). Every layer is asked each frame, for its stamp and for drawing.
    private Canvas[] stampCanvases = Array.Empty<Canvas>(), outerCanvases = Array.Empty<Canvas>();
    private RectBox[] outerClips = Array.Empty<RectBox>();
    private int ancestryLayout = -1, ancestrySorting = -1;

    private void RefreshAncestry()
    {
        if (ancestryLayout == UiLayout.Version && ancestrySorting == SortingChanges) return;
        var own = new List<Canvas>();
        var outer = new List<Canvas>();
        var boxes = new List<RectBox>();
        for (var p = OwnerOrNull; p is not null; p = p.Parent)
        {
            bool above = !ReferenceEquals(p, OwnerOrNull);
            var comps = p.Components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is Canvas c) (above ? outer : own).Add(c);
            if (above && p.GetComponent<RectClip>() is { Enabled: true } && p.GetComponent<RectBox>() is { } b) boxes.Add(b);
        }
        outerCanvases = outer.Count == 0 ? Array.Empty<Canvas>() : outer.ToArray();
        stampCanvases = [.. own, .. outer];
        outerClips = boxes.Count == 0 ? Array.Empty<RectBox>() : boxes.ToArray();
        ancestryLayout = UiLayout.Version;
        ancestrySorting = SortingChanges;
    }

    internal Canvas[] StampCanvases()
    {
        RefreshAncestry();
        return stampCanvases;
    }

    internal void Outer(out Canvas[] canvases, out RectBox[] clipBoxes)
    {
        RefreshAncestry();
        canvases = outerCanvases;
        clipBoxes = outerClips;
    }
    /// <summary>Whether a root canvas gets a <see cref="UiRaycaster"/> when created without one.</summary>
    public bool AddRaycasterOnCreate { get; set; } = true;

    // The canvas above, kept between changes of the hierarchy: a component added or removed, an object moved,
    // switched on or off is a layout change, and a canvas made or destroyed bumps the sorting changes. Every
    // layer asks for it several times a frame (is it a layer of its own, its scale, its stamp).
    private Canvas? parentCanvas;
    private int parentLayout = -1, parentSorting = -1;

    public Canvas? ParentCanvas
    {
        get
        {
            if (parentLayout == UiLayout.Version && parentSorting == SortingChanges) return parentCanvas;
            Canvas? found = null;
            for (var p = Owner.Parent; p is not null && found is null; p = p.Parent) found = p.GetComponent<Canvas>();
            parentCanvas = found;
            parentLayout = UiLayout.Version;
            parentSorting = SortingChanges;
            return found;
        }
    }

    public bool IsRootCanvas => ParentCanvas is null;
    /// <summary>Drawn as its own layer (root, or overriding the sorting of its parents).</summary>
    public bool IsSeparatelySorted => OverrideSorting || IsRootCanvas;

    /// <summary>The canvas whose layer this one draws in (itself when separately sorted).</summary>
    public Canvas SortingCanvas
    {
        get
        {
            var c = this;
            while (!c.IsSeparatelySorted) c = c.ParentCanvas!;
            return c;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p is not null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>The order of the layer this canvas draws in.</summary>
    public int EffectiveSortingOrder => SortingCanvas.SortingOrder;
    public bool OverlayVisible => IsActiveAndEnabled && IsSeparatelySorted;

    /// <summary>Canvas units to screen pixels (from the scaler of the root canvas).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.GetComponent<CanvasScaler>();
            return scaler is null || !scaler.Enabled ? 1f : scaler.ComputeScale(Engine.Current.Screen.Width, Engine.Current.Screen.Height);
        }
    }

    /// <summary>Size of the root canvas in canvas units.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            float s = ScaleFactor;
            var scr = Engine.Current.Screen;
            return new Vector2(scr.Width / s, scr.Height / s);
        }
    }

    internal BoxFrame RootFrame()
    {
        float s = RootCanvas.ScaleFactor;
        var scr = Engine.Current.Screen;
        var size = new Vector2(scr.Width / s, scr.Height / s);
        return new BoxFrame(size / 2, Vector2.One, new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y), s, scr.Height);
    }

    public RectBox Box => Owner.GetComponent<RectBox>() ?? Owner.AddComponent<RectBox>();

    protected internal override void OnCreate()
    {
        // A canvas above others makes them nested (see ParentCanvas).
        SortingChanges++;
        _ = Box;
        if (AddRaycasterOnCreate && IsRootCanvas && Owner.GetComponent<UiRaycaster>() is null) Owner.AddComponent<UiRaycaster>();
    }

    protected internal override void OnEnable()
    {
        Engine.Current.Overlays.Register(this);
        UiEvents.Ensure();
    }

    protected internal override void OnDisable() => Engine.Current.Overlays.Unregister(this);
    protected internal override void OnDestroy()
    {
        SortingChanges++;
        Engine.Current.Overlays.Unregister(this);
    }

    public void DrawScreen(IRenderer renderer) => UiDraw.DrawCanvas(this, renderer);

    /// <summary>Brings every canvas's layout up to date at once.</summary>
    public static void ForceUpdateCanvases() => UiLayout.UpdateAll(force: true);

    /// <summary>
    /// The shared overlay canvas kept across scene loads, found by name or created (screen overlay,
    /// own sorting, order 32760, with a raycaster).
    /// </summary>
    public static Canvas TopOverlay
    {
        get
        {
            var obj = SceneObject.FindByName(TopOverlayName);
            var canvas = obj?.GetComponent<Canvas>();
            if (obj is null)
            {
                obj = new SceneObject(TopOverlayName);
                SceneObject.KeepAcrossLoads(obj);
            }
            if (canvas is null)
            {
                canvas = obj.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = 32760; });
                if (obj.GetComponent<CanvasScaler>() is null) obj.AddComponent<CanvasScaler>();
            }
            if (obj.GetComponent<UiRaycaster>() is null) obj.AddComponent<UiRaycaster>();
            return canvas;
        }
    }

    /// <summary>Every canvas drawn on its own, from the bottom layer to the top.</summary>
    public static List<Canvas> LayersInDrawOrder()
    {
        var overlays = ListPool<IScreenOverlay>.Rent();
        try
        {
            Engine.Current.Overlays.InDrawOrder(overlays);
            var list = new List<Canvas>(overlays.Count);
            foreach (var o in overlays) if (o is Canvas c) list.Add(c);
            return list;
        }
        finally { ListPool<IScreenOverlay>.Return(overlays); }
    }
}
