namespace Penvale.Engine;

/// <summary>
/// Something drawn in screen space after the world, in sorting order (UI canvases). Register it with
/// <see cref="Engine.Overlays"/>; the frame renderer draws the visible ones from low to high order.
/// </summary>
public interface IScreenOverlay
{
    int SortingOrder { get; }
    bool OverlayVisible { get; }
    void DrawScreen(IRenderer renderer);
}

/// <summary>The registered screen overlays; drawing and UI hit-testing go through this list.</summary>
public sealed class OverlayRegistry
{
    private readonly List<IScreenOverlay> items = new();
    public void Register(IScreenOverlay o) { if (!items.Contains(o)) items.Add(o); }
    public void Unregister(IScreenOverlay o) => items.Remove(o);

    /// <summary>Visible overlays from the lowest sorting order to the highest (stable for ties).</summary>
    public List<IScreenOverlay> InDrawOrder() =>
        items.Where(o => o.OverlayVisible).Select((o, i) => (o, i)).OrderBy(t => t.o.SortingOrder).ThenBy(t => t.i).Select(t => t.o).ToList();
}
