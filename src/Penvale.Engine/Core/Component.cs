using System.Collections;
using System.Numerics;

namespace Penvale.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Callbacks, in order: OnCreate (once, when first
/// active), OnEnable, OnStart (once, before the first update), OnUpdate / OnLateUpdate / OnFixedStep,
/// OnDisable, OnDestroy.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;
    private bool enabled = true;
    internal long Seq;
    // Read from the type once, when attached (see RunOrdering).
    internal int RunOrder;
    internal byte Hooks;
    internal bool created;
    internal bool started;
    internal bool enabledCalled;
    // Queued for its creation callbacks at the end of a creation scope.
    internal bool awaitingCreation;
    // Out of the per-frame lists (see PauseUpdates): until resumed, or also until the UI's stamp moves on.
    internal byte paused;
    internal int pausedAtStamp;
    internal const byte PausedUntilResumed = 1, PausedUntilUiChange = 2;

    internal const int HookUpdate = 1, HookLateUpdate = 2, HookFixedStep = 4;
    /// <summary>Set for a type with its own start callback; with none of the hooks a component has nothing to start.</summary>
    internal const int HookStart = 8;
    internal const int NeedsStart = HookUpdate | HookLateUpdate | HookFixedStep | HookStart;
    internal const int HookAppPause = 16, HookAppQuit = 32;
    /// <summary>
    /// The hooks the run order is walked for. A component with none of them (most of a level: bodies, colliders,
    /// looks) is never in it: ordering a level's components by the hundred thousand walked each of them again at
    /// the first frame, long after the build had left them.
    /// </summary>
    internal const int InRunOrder = HookUpdate | HookLateUpdate | HookFixedStep | HookAppPause | HookAppQuit;

    public SceneObject Owner => owner ?? throw new InvalidOperationException("Component is not attached.");
    internal SceneObject? OwnerOrNull => owner;
    public Transform Transform => Owner.Transform;
    public override string Name { get => Owner.Name; set => Owner.Name = value; }
    public string Tag => Owner.Tag;

    internal void Bind(SceneObject o, long seq)
    {
        owner = o;
        Seq = seq;
        var facts = RunOrdering.Of(GetType());
        RunOrder = facts.Order;
        Hooks = facts.Hooks;
    }

    /// <summary>Disabled components get no updates; setting it runs OnEnable / OnDisable when active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            UI.UiLayout.Invalidate();
            if (destroyed || owner is null) return;
            if (value) Engine.Current.Activate(this);
            else Engine.Current.Deactivate(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && owner is not null && owner.ActiveInHierarchy;

    /// <summary>
    /// Takes the component out of the per-frame lists (update, late update, fixed step) until
    /// <see cref="ResumeUpdates"/>; with <paramref name="untilUiChange"/> also until the next change to the UI
    /// (a layout change: something switched on or off, added, removed, re-parented, a box or a text changed; a
    /// canvas group's switches; a control's colours). A component with nothing to do until something happens
    /// costs nothing per frame while it waits; its routines, events and other callbacks run as before, and
    /// being paused outlasts a disable.
    /// </summary>
    public void PauseUpdates(bool untilUiChange = false)
    {
        byte mode = untilUiChange ? PausedUntilUiChange : PausedUntilResumed;
        int stamp = Engine.UiStamp;
        if (paused == mode && (mode == PausedUntilResumed || pausedAtStamp == stamp)) return;
        paused = mode;
        pausedAtStamp = stamp;
        if ((Hooks & (HookUpdate | HookLateUpdate | HookFixedStep)) != 0 && Engine.HasCurrent) Engine.Current.UpdatesPausedOrResumed(resumed: false);
    }

    /// <summary>Puts a paused component back into the per-frame lists; later in the pass under way, it is called in it.</summary>
    public void ResumeUpdates()
    {
        if (paused == 0) return;
        paused = 0;
        if ((Hooks & (HookUpdate | HookLateUpdate | HookFixedStep)) != 0 && Engine.HasCurrent) Engine.Current.UpdatesPausedOrResumed(resumed: true);
    }

    /// <summary>Resumes the component's updates while it has work, pauses them (until resumed) while it has none.</summary>
    public void UpdatesWhile(bool hasWork)
    {
        if (hasWork) ResumeUpdates();
        else PauseUpdates();
    }

    /// <summary>Whether the component is out of the per-frame lists now (see <see cref="PauseUpdates"/>).</summary>
    public bool UpdatesPaused => PausedAt(Engine.UiStamp);

    // Paused at this stamp; one paused until the UI changes and the stamp has moved on is not.
    internal bool PausedAt(int stamp) => paused == PausedUntilResumed || (paused == PausedUntilUiChange && pausedAtStamp == stamp);

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppQuit() { }

    // Physics callbacks, delivered after the step in which they happened.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    internal virtual void OnTransformChangedInternal() { }

    // ---- step routines --------------------------------------------------------------

    /// <summary>Starts a step routine owned by this component; it stops when the component is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => Engine.Current.Routines.StopAll(this);

    /// <summary>Calls a method of this component by name after a delay of scaled time.</summary>
    public void Invoke(string method, float delaySeconds)
    {
        var m = SceneObject.FindMethod(GetType(), method, null) ?? throw new MissingMethodException(GetType().Name, method);
        StartRoutine(DelayedCall(delaySeconds, () => m.Invoke(this, null), method));
    }

    /// <summary>Calls an action after a delay of scaled time, owned by this component.</summary>
    public Routine Invoke(Action action, float delaySeconds) => StartRoutine(DelayedCall(delaySeconds, action, null));

    public void CancelInvoke(string? method = null) => Engine.Current.Routines.StopTagged(this, method);

    private IEnumerator DelayedCall(float delay, Action action, string? tag)
    {
        Routine.Current!.Tag = tag ?? "";
        if (delay > 0) yield return new WaitSeconds(delay);
        action();
    }

    // ---- convenience ----------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Owner.GetComponentInParent<T>(includeInactive);
    public Vector2 Position { get => Transform.Position; set => Transform.Position = value; }

    internal void MarkDestroyed() => destroyed = true;
}
