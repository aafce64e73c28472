namespace Penvale.Engine.UI;

/// <summary>
/// The component through which a canvas receives pointer input; disabled, its canvas ignores pointers.
/// A canvas without one uses the raycaster of the nearest canvas above it.
/// </summary>
public sealed class UiRaycaster : Component
{
    /// <summary>
    /// Whether a canvas is hit-tested now: its own raycaster decides, else the one of the nearest canvas above it;
    /// a canvas with none above it either is not hit-tested.
    /// </summary>
    internal static bool CanvasReceivesPointer(Canvas canvas)
    {
        for (Canvas? c = canvas; c is not null; c = c.ParentCanvas)
        {
            var r = c.Owner.GetComponent<UiRaycaster>();
            if (r is not null) return r.IsActiveAndEnabled;
        }
        return false;
    }
}
