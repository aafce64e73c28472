using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Penvale.Engine;

/// <summary>
/// The running engine: objects, components and their callbacks, the clock, routines, scenes,
/// physics, input. One is current at a time; hosts (window or headless) call <see cref="RunFrame"/>.
/// Everything runs on the thread that created it.
/// </summary>
public sealed partial class Engine
{
    private static Engine? current;
    private readonly SynchronizationContext? contextBefore;

    /// <summary>The engine in use. Created on first use when no host made one (e.g. by a bare test).</summary>
    public static Engine Current => current ??= new Engine(new EngineOptions());
    public static bool HasCurrent => current is not null;

    private readonly List<SceneObject> objects = new();
    // The run order is kept as one ordered array; components added since it was made wait in `added` and are
    // merged in, and destroyed ones are dropped, at the next look. A level of many thousand objects built at once
    // is then ordered in one linear pass instead of a sort of every live component.
    // Lists taken whole by the pass that empties them and swapped for a spare, rather than copied: a level adds
    // components by the hundred thousand, and a copy of each list would be a large array every build.
    private List<Component> added = new();
    private List<Component>? spareAdded = new();
    private bool removedSinceOrdering;
    private int destroyedSinceOrdering;
    private Component[] ordered = Array.Empty<Component>();
    // The ordered components whose type has its own per-frame hook: most UI and world pieces have none, and a
    // screen holds thousands of them.
    private Component[] updaters = Array.Empty<Component>(), lateUpdaters = Array.Empty<Component>(), fixedUpdaters = Array.Empty<Component>();
    private List<Component> pendingStart = new();
    private List<Component>? spareStarts = new();
    private readonly List<(EngineObject obj, double at)> delayedDestroy = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<IFrameSystem> systems = new();
    // Snapshots iterated by the frame, rebuilt only when their list changes (never written after).
    private IFrameSystem[]? systemsSnapshot;
    private readonly List<Action> afterPhysicsStep = new();
    private Action[]? afterPhysicsStepSnapshot;
    private int deferDepth;
    private List<Component> deferred = new();
    private List<Component>? spareDeferred = new();
    private long seq;
    private bool inFrame;
    internal bool InFrame => inFrame;

    public Engine(EngineOptions options)
    {
        current?.Shutdown();
        current = this;
        // A context left by an engine that was never shut down is dead: nothing pumps it any more.
        var before = SynchronizationContext.Current;
        contextBefore = before is MainThreadContext ? null : before;
        Options = options;
        Clock = new Clock();
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        InputSource = options.Input ?? new ScriptedInput();
        Input = new InputState(InputSource);
        MainThread = new MainThreadContext();
        ThreadId = Environment.CurrentManagedThreadId;
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        DataFolder = Penvale.Engine.DataFolder.Resolve(options.DataFolder);
        Resources = new ResourceStore(options.ResourceFolder ?? ResourceStore.DefaultRoot);
        SynchronizationContext.SetSynchronizationContext(MainThread);
    }

    public EngineOptions Options { get; }
    public Clock Clock { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public IInputSource InputSource { get; private set; }
    public InputState Input { get; private set; }
    public MainThreadContext MainThread { get; }
    public int ThreadId { get; }
    public ScreenInfo Screen { get; }
    public string DataFolder { get; }
    public ResourceStore Resources { get; }
    // Made on first use: screens without bodies (the menus) never load the physics library.
    private PhysicsWorld? physics;
    public PhysicsWorld Physics => physics ??= new PhysicsWorld(this);
    public OverlayRegistry Overlays { get; } = new();
    /// <summary>The sound device; hosts with one replace the silent default.</summary>
    public IAudioBackend Audio { get; set; } = new SilentAudio();
    /// <summary>The drawing surface of the host, or null when headless without rendering.</summary>
    public IRenderer? Renderer
    {
        get => renderer;
        // Text widths come from the renderer's fonts: a new one may resize texts.
        set { if (!ReferenceEquals(renderer, value)) { renderer = value; UI.UiLayout.Invalidate(); } }
    }
    private IRenderer? renderer;
    public bool QuitRequested { get; private set; }

    public IReadOnlyList<SceneObject> AllObjects => objects;

    /// <summary>Every live component with a per-frame or an application hook, in run order (the others are never walked).</summary>
    public IReadOnlyList<Component> OrderedComponents { get { EnsureOrdered(); return ordered; } }

    public void SetInput(IInputSource source) { InputSource = source; Input = new InputState(source); }

    public void AddSystem(IFrameSystem system)
    {
        if (systems.Contains(system)) return;
        systems.Add(system);
        systemsSnapshot = null;
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>The frame system of this type; on first use made by <paramref name="make"/> and added.</summary>
    public T GetOrAddSystem<T>(Func<Engine, T> make) where T : class, IFrameSystem
    {
        if (GetSystem<T>() is { } s) return s;
        var made = make(this);
        AddSystem(made);
        return made;
    }
    public IReadOnlyList<IFrameSystem> Systems => systems;

    /// <summary>Asks the host to close after this frame.</summary>
    public void Quit() => QuitRequested = true;

    internal long NextSeq() => ++seq;

    // ---- the frame ------------------------------------------------------------------

    /// <summary>
    /// Runs one frame: input, start callbacks, fixed steps, updates, routines, late updates, scene
    /// loads, then <paramref name="draw"/>, end-of-frame routines and deferred destroys.
    /// </summary>
    public void RunFrame(float realDeltaSeconds, Action? draw = null)
    {
        if (Environment.CurrentManagedThreadId != ThreadId)
            throw new InvalidOperationException("The engine runs on the thread that created it.");
        current = this;
        inFrame = true;
        // Whatever the host thread had (a test runner has its own, which counts what is posted to it and waits for
        // it), what the game awaits in a frame comes back through this engine's queue.
        var hostContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Clock.Advance(realDeltaSeconds);
            Input.BeginFrame(Clock.FrameCount);
            MainThread.Pump();
            foreach (var s in SystemsSnapshot()) s.EarlyUpdate();
            RunPendingStarts();

            // Fixed steps follow scaled time; a frame at time scale 0 runs none.
            int steps = 0;
            while (Clock.FixedAccumulator >= Time.FixedStep - 1e-6 && steps < 8)
            {
                Clock.FixedAccumulator -= Time.FixedStep;
                FixedStep();
                steps++;
            }
            if (steps == 8) Clock.FixedAccumulator = 0;

            Call(Hook.Update, c => c.OnUpdate());
            Routines.Tick();
            Call(Hook.LateUpdate, c => c.OnLateUpdate());
            ProcessDelayedDestroys();
            foreach (var s in SystemsSnapshot()) s.LateFrame();
            Scenes.ApplyPending();
            draw?.Invoke();
            Routines.TickEndOfFrame();
            FlushDestroyQueue();
            MainThread.Pump();
        }
        finally
        {
            inFrame = false;
            SynchronizationContext.SetSynchronizationContext(hostContext);
        }
    }

    private IFrameSystem[] SystemsSnapshot() => systemsSnapshot ??= systems.ToArray();

    /// <summary>Runs frames of a fixed length; for tests and headless runs.</summary>
    public void Run(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) RunFrame(frameSeconds);
    }

    /// <summary>Runs frames until the condition holds or the frame limit is reached; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(frameSeconds);
        }
        return condition();
    }

    private void FixedStep()
    {
        Clock.InFixedStep = true;
        try
        {
            Call(Hook.FixedStep, c => c.OnFixedStep());
            if (physics is not null) StepPhysics();
        }
        finally
        {
            Clock.InFixedStep = false;
        }
        Clock.FixedSeconds += Time.FixedStep;
        if (physics is not null) DeliverPhysicsCallbacks();
        foreach (var a in afterPhysicsStepSnapshot ??= afterPhysicsStep.ToArray()) a();
        Routines.TickFixedStep();
    }

    // Out of line: compiled into the step above (the runtime recompiles it once it runs often), the world's
    // calls would load the physics library into screens that have no world.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StepPhysics() => physics!.Step(Time.FixedStep);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DeliverPhysicsCallbacks() => physics!.DeliverCallbacks();

    /// <summary>An action run after every physics step and its callbacks.</summary>
    public void AfterPhysicsStep(Action action)
    {
        afterPhysicsStep.Add(action);
        afterPhysicsStepSnapshot = null;
    }

    private void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            // Starts queued while this batch runs go to the next one.
            var batch = pendingStart;
            pendingStart = spareStarts ?? new();
            spareStarts = null;
            RunOrdering.Sort(CollectionsMarshal.AsSpan(batch));
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (c.destroyed || c.started) continue;
                if (!c.IsActiveAndEnabled) continue; // started when first enabled
                c.started = true;
                try { c.OnStart(); }
                catch (Exception ex) { LogFailure(c, ex); }
            }
            batch.Clear();
            (pendingStart, spareStarts) = Larger(pendingStart, batch);
        }
    }

    private enum Hook { Update, LateUpdate, FixedStep }

    // Per hook, where in its hooked list the components stood that were switched on when it was last looked
    // through: a screen holds many hooked components on objects switched off (hidden panels, other tools), and a
    // look at each of them every frame is a cache miss or two. Switching anything on or off, enabling, adding or
    // re-parenting is a layout change, and then the whole list is looked through again.
    private readonly int[][] liveAt = [Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>()];
    private readonly int[] liveCount = new int[3];
    private readonly Component[]?[] liveOf = new Component[3][];
    private readonly int[] liveLayout = [-1, -1, -1];
    private readonly int[] livePauses = [-1, -1, -1];
    // Bumped when a component leaves or rejoins the per-frame lists; a rejoin also counts in `resumes`, which a pass
    // under way watches so that one resumed ahead of it is still called in it.
    private int pauses, resumes;

    /// <summary>
    /// What components paused until the UI changes wait on: the layout's version (every switch, hierarchy, box
    /// and text change), the canvas groups' switches and the controls' colours.
    /// </summary>
    internal static int UiStamp => UI.UiLayout.Version + UI.CanvasGroup.Version + UI.ColorBlock.Changes;

    internal void UpdatesPausedOrResumed(bool resumed)
    {
        pauses++;
        if (resumed) resumes++;
    }

    private void Call(Hook hook, Action<Component> callback)
    {
        EnsureOrdered();
        var snapshot = hook switch { Hook.Update => updaters, Hook.LateUpdate => lateUpdaters, _ => fixedUpdaters };
        int h = (int)hook, stamp = UiStamp, resumed = resumes;
        if (!ReferenceEquals(liveOf[h], snapshot) || liveLayout[h] != stamp || livePauses[h] != pauses)
        {
            int n = 0;
            var at = liveAt[h].Length >= snapshot.Length ? liveAt[h] : liveAt[h] = new int[snapshot.Length];
            for (int i = 0; i < snapshot.Length; i++)
            {
                var c = snapshot[i];
                if (c.IsActiveAndEnabled && (c.paused == 0 || !c.PausedAt(stamp))) at[n++] = i;
            }
            liveCount[h] = n; liveOf[h] = snapshot; liveLayout[h] = stamp; livePauses[h] = pauses;
        }
        var live = liveAt[h];
        int count = liveCount[h];
        for (int j = 0; j < count; j++)
        {
            int i = live[j];
            InvokeLive(snapshot[i], callback);
            // A callback that switched something on or resumed a component: the rest of the list is looked
            // through whole, as it was.
            if (UiStamp != stamp || resumes != resumed) { CallFrom(snapshot, i + 1, callback); return; }
        }
    }

    private void CallFrom(Component[] snapshot, int from, Action<Component> callback)
    {
        for (int i = from; i < snapshot.Length; i++) Invoke(snapshot[i], callback);
    }

    // A component of the live list while nothing was switched on or off, enabled, disabled or moved between parents
    // since it was made: it is still active and enabled, and its object is not looked at (a cache miss each).
    private static void InvokeLive(Component c, Action<Component> callback)
    {
        if (!c.started || c.destroyed) return;
        if (c.paused != 0)
        {
            if (c.PausedAt(UiStamp)) return;
            // Paused until the UI changed, and it has: back in the lists until it pauses again.
            c.paused = 0;
        }
        // Caught here rather than through Guard: a closure per component per callback is garbage every frame.
        try { callback(c); }
        catch (Exception ex) { LogFailure(c, ex); }
    }

    private static void Invoke(Component c, Action<Component> callback)
    {
        if (c.IsActiveAndEnabled) InvokeLive(c, callback);
    }

    /// <summary>Delivers an application pause (window minimised) or resume to every component.</summary>
    public void NotifyPause(bool paused)
    {
        EnsureOrdered();
        foreach (var c in ordered) if (!c.destroyed && c.created && (c.Hooks & Component.HookAppPause) != 0) Guard(c, () => c.OnAppPause(paused));
    }

    /// <summary>Delivers the quit callback to every component; hosts call it once before closing.</summary>
    public void NotifyQuit()
    {
        EnsureOrdered();
        foreach (var c in ordered) if (!c.destroyed && c.created && (c.Hooks & Component.HookAppQuit) != 0) Guard(c, () => c.OnAppQuit());
    }

    private static void Guard(Component c, Action a)
    {
        try { a(); }
        catch (Exception ex) { LogFailure(c, ex); }
    }

    private static void LogFailure(Component c, Exception ex)
    {
        Log.Error($"Exception in {c.GetType().Name} on {(c.destroyed ? "none" : c.Owner.Name)}: {ex.Message}");
        Log.Exception(ex);
    }

    private void EnsureOrdered()
    {
        if (added.Count == 0 && !removedSinceOrdering) return;
        var fresh = added;
        added = spareAdded ?? new();
        spareAdded = null;
        RunOrdering.Sort(CollectionsMarshal.AsSpan(fresh));
        var span = CollectionsMarshal.AsSpan(fresh);
        ordered = RunOrdering.MergeLive(ordered, span);
        // The hooked lists take in only the fresh components that have the hook: a walk of every ordered component
        // for each hook would go through a whole level's components three times whenever one joins.
        var (u, l, f) = RunOrdering.ByHook(span);
        updaters = RunOrdering.MergeLive(updaters, u);
        lateUpdaters = RunOrdering.MergeLive(lateUpdaters, l);
        fixedUpdaters = RunOrdering.MergeLive(fixedUpdaters, f);
        fresh.Clear();
        (added, spareAdded) = Larger(added, fresh);
        removedSinceOrdering = false;
        destroyedSinceOrdering = 0;
    }

    /// <summary>The run order a component type declares with <see cref="RunOrderAttribute"/> (0 without one).</summary>
    public static int OrderOf(Type t) => RunOrdering.Of(t).Order;

    // ---- lifecycle ------------------------------------------------------------------

    internal void RegisterObject(SceneObject o) => objects.Add(o);

    internal void OnComponentAdded(Component c)
    {
        if ((c.Hooks & Component.InRunOrder) != 0) added.Add(c);
        if (c.Owner.ActiveInHierarchy) Activate(c);
    }

    /// <summary>
    /// Runs the creation callbacks of components created inside the scope only when it ends, so a
    /// builder can set fields first (as authored data would be). Scopes nest.
    /// </summary>
    public IDisposable DeferCreation()
    {
        deferDepth++;
        return new Scope(this);
    }

    /// <summary>
    /// Of a list that filled while a batch was taken and the emptied batch, the one to fill next and the spare: the
    /// batch's room when nothing joined meanwhile. Swapped each time, the two lists took turns to grow to a level's
    /// size, and the second level built grew one again.
    /// </summary>
    private static (List<Component> next, List<Component> spare) Larger(List<Component> filling, List<Component> emptied) =>
        filling.Count == 0 && filling.Capacity < emptied.Capacity ? (emptied, filling) : (filling, emptied);

    private sealed class Scope(Engine e) : IDisposable
    {
        private bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--e.deferDepth > 0) return;
            // What the callbacks defer in scopes of their own goes to the fresh list, not into this batch.
            var batch = e.deferred;
            e.deferred = e.spareDeferred ?? new();
            e.spareDeferred = null;
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                c.awaitingCreation = false;
                if (!c.destroyed && c.IsActiveAndEnabledOrCreatable()) e.Activate(c);
            }
            batch.Clear();
            (e.deferred, e.spareDeferred) = Larger(e.deferred, batch);
        }
    }

    internal void Activate(Component c)
    {
        if (c.destroyed || !c.Owner.ActiveInHierarchy) return;
        if (deferDepth > 0) { if (!c.awaitingCreation) { c.awaitingCreation = true; deferred.Add(c); } return; }
        // Caught here rather than through Guard: a level activates its components by the thousand, a closure each.
        if (!c.created)
        {
            c.created = true;
            try { c.OnCreate(); }
            catch (Exception ex) { LogFailure(c, ex); }
            if (c.destroyed || !c.Owner.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            try { c.OnEnable(); }
            catch (Exception ex) { LogFailure(c, ex); }
            // A type with no start callback and no per-frame hook has nothing to wait for: a level's blocks and
            // looks are not queued by the hundred thousand for a start that does nothing.
            if (!c.started)
            {
                if ((c.Hooks & Component.NeedsStart) == 0) c.started = true;
                else pendingStart.Add(c);
            }
        }
    }

    internal void Deactivate(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Routines.StopAll(c);
        Guard(c, () => c.OnDisable());
    }

    // ---- destruction ----------------------------------------------------------------

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.destroyed) return;
        if (delay > 0) { delayedDestroy.Add((obj, Clock.ScaledSeconds + delay)); return; }
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        if (inFrame) destroyQueue.Add(obj);
        else DestroyNow(obj);
    }

    private void ProcessDelayedDestroys()
    {
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (o, at) = delayedDestroy[i];
            if (Clock.ScaledSeconds >= at) { delayedDestroy.RemoveAt(i); Destroy(o, 0); }
        }
    }

    private void FlushDestroyQueue()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    /// <summary>Destroys at once: disable then destroy callbacks, children first.</summary>
    internal void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        switch (obj)
        {
            case SceneObject so: DestroyObject(so); break;
            case Component c: DestroyComponent(c); break;
            default: obj.destroyed = true; break;
        }
        // A level torn down would leave its components in the run order until the next look, which would be the
        // next level's build walking the last one's: dropped now once they are most of it.
        if (destroyedSinceOrdering > 4096 && destroyedSinceOrdering * 2 > ordered.Length) EnsureOrdered();
    }

    private void DestroyObject(SceneObject so)
    {
        foreach (var child in so.Transform.Children.ToArray()) DestroyObject(child.Owner);
        foreach (var c in so.Components.ToArray()) { if (c.enabledCalled) Deactivate(c); }
        foreach (var c in so.Components.ToArray()) FinishComponent(c);
        so.Transform.DetachForDestroy();
        so.MarkDestroyed();
        objects.Remove(so);
    }

    private void DestroyComponent(Component c)
    {
        if (c.enabledCalled) Deactivate(c);
        FinishComponent(c);
        c.Owner.RemoveComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        Routines.StopAll(c);
        bool wasCreated = c.created;
        c.MarkDestroyed();
        if ((c.Hooks & Component.InRunOrder) != 0)
        {
            removedSinceOrdering = true;
            destroyedSinceOrdering++;
        }
        if (wasCreated)
        {
            try { c.OnDestroy(); }
            catch (Exception ex) { Log.Error($"Exception in {c.GetType().Name}.OnDestroy: {ex.Message}"); Log.Exception(ex); }
        }
    }

    // ---- finds ----------------------------------------------------------------------

    internal SceneObject? FindByName(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var o in objects)
                if (o.Transform.Parent is null && o.ActiveInHierarchy && o.Name == parts[0])
                {
                    var found = o.Find(parts[1]);
                    if (found is not null && found.ActiveInHierarchy) return found;
                }
            return null;
        }
        foreach (var o in objects) if (o.ActiveInHierarchy && o.Name == nameOrPath) return o;
        return null;
    }

    /// <summary>Tears the engine down: every object is destroyed with its callbacks.</summary>
    public void Shutdown()
    {
        foreach (var o in objects.Where(o => o.Transform.Parent is null).ToArray()) DestroyNow(o);
        objects.Clear();
        added.Clear();
        ordered = updaters = lateUpdaters = fixedUpdaters = Array.Empty<Component>();
        physics?.Dispose();
        if (current == this) current = null;
        // The thread goes back to the context it had: continuations posted to this engine's queue after its end
        // would never run, and whoever awaits on this thread next (a test runner) would wait for ever.
        if (SynchronizationContext.Current == MainThread) SynchronizationContext.SetSynchronizationContext(contextBefore);
    }
}

internal static class ComponentActivation
{
    internal static bool IsActiveAndEnabledOrCreatable(this Component c) => c.Owner.ActiveInHierarchy;
}
