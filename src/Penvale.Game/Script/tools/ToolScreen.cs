using Penvale.Engine;
using Penvale.Engine.UI;

namespace Tools;

/// <summary>
/// Screen helpers the tools share: hiding every other button while a tool runs (sparing the session's confirm
/// bar and the tool's card with everything under them) and bringing exactly those buttons back.
/// </summary>
public static class ToolScreen
{
    /// <summary>Deactivates every active button outside the spared objects and records it with its earlier state.</summary>
    public static void HideOtherButtons(List<(SceneObject obj, bool wasActive)> hidden, params SceneObject?[] spared)
    {
        hidden.Clear();
        var spare = new List<Transform>();
        var bar = ToolSessionController.Instance?.confirmBar;
        if (bar.IsAlive) spare.Add(bar.Transform);
        foreach (var s in spared) if (s.IsAlive) spare.Add(s.Transform);
        foreach (var b in SceneObject.FindObjectsOfType<Button>(includeInactive: true))
        {
            var o = b.Owner;
            if (!o.ActiveSelf || spare.Any(s => o.Transform.IsChildOf(s))) continue;
            if (hidden.Any(h => h.obj == o)) continue;
            hidden.Add((o, true));
            o.SetActive(false);
        }
    }

    public static void RestoreButtons(List<(SceneObject obj, bool wasActive)> hidden)
    {
        foreach (var (obj, wasActive) in hidden) if (obj.IsAlive) obj.SetActive(wasActive);
        hidden.Clear();
    }

    /// <summary>A screen point on the level (z dropped).</summary>
    public static System.Numerics.Vector2 ToWorld(Camera? cam, System.Numerics.Vector2 screen)
    {
        cam ??= Camera.Main;
        return cam is null ? screen : cam.ScreenToWorld(screen);
    }
}
