using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;

namespace Tools;

/// <summary>
/// A counted lock that blocks drawing and every UI input: n locks need n unlocks; the first lock switches the pen
/// off and the canvases' raycasters, the last unlock brings back what it switched off.
/// </summary>
public sealed class GameplayInteractionLock : Component
{
    public PlayWorld.Penvale? drawer;
    public List<UiRaycaster> excludeRaycasters = new();

    private readonly List<UiRaycaster> _disabled = new();
    private int _lockDepth;

    private static readonly HashSet<GameplayInteractionLock> held = new();

    /// <summary>Some live lock is held now.</summary>
    public static bool AnyHeld
    {
        get
        {
            held.RemoveWhere(l => !l.IsAlive);
            return held.Count > 0;
        }
    }

    public int LockDepth => _lockDepth;

    public void Lock()
    {
        _lockDepth++;
        if (_lockDepth != 1) return;
        held.Add(this);
        if (!drawer.IsAlive) drawer = SceneObject.FindObjectOfType<PlayWorld.Penvale>(includeInactive: true);
        if (drawer is not null) drawer.canDraw = false;
        foreach (var r in SceneObject.FindObjectsOfType<UiRaycaster>(includeInactive: true))
        {
            if (!r.Enabled || excludeRaycasters.Contains(r)) continue;
            r.Enabled = false;
            _disabled.Add(r);
        }
    }

    public void Unlock()
    {
        if (_lockDepth == 0) return;
        _lockDepth--;
        if (_lockDepth != 0) return;
        held.Remove(this);
        foreach (var r in _disabled) if (r.IsAlive) r.Enabled = true;
        _disabled.Clear();
        // Bomb levels keep drawing off; elsewhere drawing comes back only with ink left and no other lock.
        if (!ToolContext.InBombLevel) DrawPermission.Restore(drawer);
    }

    protected override void OnDisable() => Unlock();

    protected override void OnDestroy() => held.Remove(this);
}
