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
