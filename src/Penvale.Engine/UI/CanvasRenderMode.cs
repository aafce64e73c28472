namespace Penvale.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the screen after the world.</summary>
    ScreenOverlay,
    /// <summary>Authored for a camera; drawn like an overlay since all our cameras cover the screen.</summary>
    ScreenCamera,
}
