namespace Penvale.Engine;

/// <summary>
/// Base of components drawn in the world (sprites, lines). Enabled ones on active objects are
/// registered with the engine's <see cref="WorldRenderer"/> and drawn sorted by sorting layer,
/// then sorting order, then creation.
/// </summary>
public abstract class Drawable : Component
{
    private string sortingLayer = SortingLayers.Default;

    public string SortingLayer
    {
        get => sortingLayer;
        set
        {
            var v = string.IsNullOrEmpty(value) ? SortingLayers.Default : value;
            if (string.Equals(v, sortingLayer, StringComparison.Ordinal)) return;
            sortingLayer = v;
            OrderVersion++;
        }
    }

    public int SortingOrder { get => sortingOrder; set { if (sortingOrder == value) return; sortingOrder = value; OrderVersion++; } }
    private int sortingOrder;

    /// <summary>The world renderer this drawable is listed in, if any.</summary>
    internal WorldRenderer? drawnBy;

    /// <summary>Bumped whenever a drawable's layer or order changes: the draw list is sorted again only then.</summary>
    internal static int OrderVersion;

    /// <summary>Drawn only when true (besides being enabled and active).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Creation order, the last tie-breaker of sorting.</summary>
    public long CreationOrder => Seq;

    /// <summary>World-space bounds, used for culling against the camera's view.</summary>
    public abstract Rect WorldBounds { get; }

    /// <summary>Draws into a world pass (y up, world units).</summary>
    public abstract void Draw(IRenderer renderer);

    protected internal override void OnEnable() => WorldRenderer.For(Engine.Current).Add(this);
    protected internal override void OnDisable() => WorldRenderer.For(Engine.Current).Remove(this);

    internal static Rect BoundsOf(ReadOnlySpan<System.Numerics.Vector2> points, float pad)
    {
        if (points.Length == 0) return default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            if (p.X < x0) x0 = p.X; if (p.X > x1) x1 = p.X;
            if (p.Y < y0) y0 = p.Y; if (p.Y > y1) y1 = p.Y;
        }
        return new Rect(x0 - pad, y0 - pad, x1 - x0 + 2 * pad, y1 - y0 + 2 * pad);
    }
}
