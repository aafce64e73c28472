using Penvale.Engine;
using Penvale.Engine.UI;

namespace Services;

/// <summary>
/// The shared "__TopOverlayCanvas" as the purchase screens use it: found or created, a screen overlay with its
/// own sorting and a raycaster, scaled like the screen that moved something onto it.
/// </summary>
public static class TopOverlayCanvas
{
    public static Canvas Find()
    {
        var canvas = Canvas.TopOverlay;
        canvas.RenderMode = CanvasRenderMode.ScreenOverlay;
        canvas.OverrideSorting = true;
        return canvas;
    }

    /// <summary>Gives the overlay the scaling of the canvas a screen stood on, so it keeps its size when moved.</summary>
    public static void CopyScaler(Canvas? from, Canvas overlay)
    {
        var source = from?.RootCanvas.Owner.GetComponent<CanvasScaler>();
        if (source is null || ReferenceEquals(from!.RootCanvas, overlay)) return;
        var target = overlay.Owner.GetComponent<CanvasScaler>() ?? overlay.Owner.AddComponent<CanvasScaler>();
        target.ScaleMode = source.ScaleMode;
        target.ScaleFactor = source.ScaleFactor;
        target.ReferenceResolution = source.ReferenceResolution;
        target.ScreenMatch = source.ScreenMatch;
        target.MatchWidthOrHeight = source.MatchWidthOrHeight;
    }

    /// <summary>A full-screen backdrop behind a window: first child, catching touches.</summary>
    public static UiImage MakeBackdrop(SceneObject parent, Color color, Action onClick)
    {
        var box = UiBuild.Stretched("Backdrop", parent);
        box.Transform.SetAsFirstSibling();
        var image = box.Owner.AddComponent<UiImage>(i => i.Color = color);
        box.Owner.AddComponent<Button>(b => b.Transition = Transition.None).OnClick.AddListener(onClick);
        return image;
    }
}
