using Penvale.Engine;

namespace Session;

/// <summary>
/// For components with work only while the pointer is down (the pen, the magnifier, an overlay that hides at the
/// first press): one paused with <see cref="UntilPress"/> is out of the per-frame lists until the pointer is held,
/// and then back in time for that frame's update. One look at the pointer a frame stands in for theirs.
/// </summary>
public sealed class PointerWake : IFrameSystem
{
    private readonly List<Component> waiting = new();

    private static PointerWake Of(Engine engine) => engine.GetOrAddSystem(static _ => new PointerWake());

    /// <summary>Pauses the component's updates until the pointer is next held (the frame it goes down included).</summary>
    public static void UntilPress(Component c)
    {
        if (!Engine.HasCurrent) return;
        var w = Of(Engine.Current);
        c.PauseUpdates();
        if (!w.waiting.Contains(c)) w.waiting.Add(c);
    }

    void IFrameSystem.EarlyUpdate()
    {
        // Held is true from the frame of the press on, before any update of that frame.
        if (waiting.Count == 0 || !Input.PointerHeld) return;
        for (int i = 0; i < waiting.Count; i++) if (waiting[i].IsAlive) waiting[i].ResumeUpdates();
        waiting.Clear();
    }

    void IFrameSystem.SceneUnloading(Scene scene) => waiting.RemoveAll(c => !c.IsAlive || c.Owner.Scene == scene);
}
