using Penvale.Engine;
using Tools;

namespace PlayWorld;

/// <summary>
/// Whether the pen may draw: only while ink is left and no lock holds (a running tool session or the interaction
/// lock). The ink bar and everyone who hands drawing back after a lock ask here instead of switching it on blindly.
/// </summary>
public static class DrawPermission
{
    public static bool LockHeld => ToolSessionController.Instance is { InSession: true } || GameplayInteractionLock.AnyHeld;

    /// <summary>Ink left on the pen's ink bar; true when no ink bar watches the pen.</summary>
    public static bool HasInk(Penvale pen)
    {
        foreach (var bar in SceneObject.FindObjectsOfType<InkBar>())
            if (bar.Drawer == pen) return bar.InkLeft > 0;
        return true;
    }

    public static bool Allowed(Penvale pen) => !LockHeld && HasInk(pen);

    /// <summary>Hands drawing back to a pen after a lock ended: on exactly when ink is left and no other lock holds.</summary>
    public static void Restore(Penvale? pen)
    {
        if (!pen.IsAlive) return;
        pen.canDraw = Allowed(pen);
    }
}
