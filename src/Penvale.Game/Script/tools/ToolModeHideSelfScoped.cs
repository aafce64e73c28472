using Penvale.Engine;

namespace Tools;

/// <summary>Hides its object while a tool mode concerns it and brings it back when that mode is over.</summary>
public sealed class ToolModeHideSelfScoped : Component
{
    public Transform? scopeRoot;
    public bool restoreInitialOnExit = true;

    private bool _cached;
    private bool _initialActive;
    private bool _touchedThisSession;

    public bool TouchedThisSession => _touchedThisSession;

    protected override void OnCreate()
    {
        if (!_cached) { _initialActive = Owner.ActiveSelf; _cached = true; }
        ToolModeScopeBus.OnSwitch += OnSwitch;
        if (ToolModeScopeBus.IsOn && IsUnder(ToolModeScopeBus.CurrentScope)) HideNow();
    }

    protected override void OnDestroy() => ToolModeScopeBus.OnSwitch -= OnSwitch;

    /// <summary>The scope is this object or an ancestor not above the limit (<see cref="scopeRoot"/>, else the top).</summary>
    public bool IsUnder(Transform? scope)
    {
        if (scope is null) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t == scope) return true;
            if (scopeRoot is not null && t == scopeRoot) break;
        }
        return false;
    }

    private void HideNow()
    {
        _touchedThisSession = true;
        if (Owner.ActiveSelf) Owner.SetActive(false);
    }

    private void OnSwitch(bool entering, Transform? scope)
    {
        if (!this.IsAlive || !IsUnder(scope)) return;
        if (entering) { HideNow(); return; }
        if (!_touchedThisSession) return;
        _touchedThisSession = false;
        if (restoreInitialOnExit) { if (Owner.ActiveSelf != _initialActive) Owner.SetActive(_initialActive); }
        else if (!Owner.ActiveSelf) Owner.SetActive(true);
    }
}
