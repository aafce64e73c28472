/*
 * Drives the engine with chosen frame lengths and checks its clock, routines, scene loads, service
 * rules and awaited tasks. Small components count or log what happens in a frame, and tests
 * compare those records across a number of frames. The last tests concern the thread's
 * SynchronizationContext: the engine has its own main-thread queue, emptied during frames, and
 * OnContext swaps the context for one body of code and then puts the former back.
 */
using System.Collections;
using Penvale.Engine;

namespace Penvale.Engine.Tests.Core;

internal sealed class RoutineHost : Component
{
    public IEnumerator Counting(List<string> log, Wait wait, string label)
    {
        while (true)
        {
            // Timed waits are made anew with the same length on each round, so none is yielded
            // twice; other waits, such as WaitUntil, are yielded again as the same object.
            yield return wait is WaitSeconds s ? new WaitSeconds(s.Seconds) : wait is WaitRealSeconds r ? new WaitRealSeconds(r.Seconds) : wait;
            log.Add(label);
        }
    }
}

internal sealed class FixedCounter : Component
{
    public int Steps;
    public int Updates;
    protected internal override void OnFixedStep() => Steps++;
    protected internal override void OnUpdate() => Updates++;
}

internal sealed class KeptFirst : Component
{
    /// <summary>
    /// The first holder keeps the slot, also across a scene load, and the object of a later copy
    /// does not survive.
    /// </summary>
    public static readonly ServiceRule<KeptFirst> Rule = new(ServiceLifetime.KeepFirst);
    public static KeptFirst? Instance => Singleton.Get(Rule);
    public bool Survived;
    protected internal override void OnCreate() => Survived = Singleton.Take(this, Rule);
    protected internal override void OnDestroy() => Singleton.Release(this, Rule);
}

internal sealed class KeptNewest : Component
{
    /// <summary>
    /// The newest copy gets the slot and the older one is destroyed, unlike TakeOver, which leaves
    /// it alive.
    /// </summary>
    public static readonly ServiceRule<KeptNewest> Rule = new(ServiceLifetime.ReplaceOlder);
    public static KeptNewest? Instance => Singleton.Get(Rule);
    protected internal override void OnCreate() => Singleton.Take(this, Rule);
    protected internal override void OnDestroy() => Singleton.Release(this, Rule);
}

internal sealed class StartProbe : Component
{
    /// <summary>
    /// Static, so it has to be emptied before each test; the scene test also adds its own "loaded"
    /// entry between the callbacks.
    /// </summary>
    public static readonly List<string> Log = new();
    protected internal override void OnEnable() => Log.Add("enable");
    protected internal override void OnStart() => Log.Add("start");
}

public sealed class TimeAndSceneTests : IDisposable
{
    private readonly Engine engine;

    public TimeAndSceneTests()
    {
        engine = new Engine(new EngineOptions { DataFolder = Path.Combine(Path.GetTempPath(), "penvale-tests", Guid.NewGuid().ToString("N")) });
        StartProbe.Log.Clear();
    }

    public void Dispose() => engine.Shutdown();

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_while_real_waits_and_updates_go_on()
    {
        var host = new SceneObject("H").AddComponent<RoutineHost>();
        var counter = host.Owner.AddComponent<FixedCounter>();
        var log = new List<string>();
        host.StartRoutine(host.Counting(log, new WaitSeconds(0.5f), "scaled"));
        host.StartRoutine(host.Counting(log, new WaitRealSeconds(0.5f), "real"));

        engine.Run(60, 1 / 60f); // one second
        // Sixty frames of 1/60 s make one second, room for two half-second waits.
        Assert.Equal(2, log.Count(l => l == "scaled"));
        Assert.Equal(2, log.Count(l => l == "real"));

        Time.TimeScale = 0;
        int updatesBefore = counter.Updates, stepsBefore = counter.Steps;
        engine.Run(60, 1 / 60f);
        // At scale zero the scaled wait stays at 2 while the real one goes from 2 to 4. Updates
        // still come once a frame, but fixed steps stop, since they follow scaled time.
        Assert.Equal(2, log.Count(l => l == "scaled"));
        Assert.Equal(4, log.Count(l => l == "real"));
        Assert.Equal(updatesBefore + 60, counter.Updates);
        Assert.Equal(stepsBefore, counter.Steps);
    }

    /// <summary>
    /// Each case runs one real second. At scale 0.5 that is half a second of game time, and at 50
    /// steps a second this gives 25 steps.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(0.5f, 60, 25)]
    [InlineData(2f, 60, 100)]
    public void Fixed_steps_follow_scaled_time(float scale, int frames, int expectedSteps)
    {
        var counter = new SceneObject("C").AddComponent<FixedCounter>();
        Time.TimeScale = scale;
        engine.Run(frames, 1 / 60f);
        // One step either way is allowed, because summed float frame lengths may fall just short
        // of or past a step's boundary.
        Assert.InRange(counter.Steps, expectedSteps - 1, expectedSteps + 1);
    }

    [Fact]
    public void Routines_stop_with_their_owner_but_the_global_runner_outlives_it()
    {
        var host = new SceneObject("H").AddComponent<RoutineHost>();
        var log = new List<string>();
        // The condition is true at once, so the routine logs as frames pass without waiting for
        // any length of time.
        host.StartRoutine(host.Counting(log, new WaitUntil(() => true), "owned"));
        // Uses the host's method but is not owned by the host, so destroying the host must not
        // stop it.
        engine.Routines.StartGlobal(host.Counting(log, new WaitUntil(() => true), "global"));
        engine.Run(3);
        SceneObject.Destroy(host.Owner);
        // Destroy takes effect at the end of a frame, so one must pass before the counts are
        // taken.
        engine.Run(1);
        int owned = log.Count(l => l == "owned"), global = log.Count(l => l == "global");
        engine.Run(5);
        Assert.Equal(owned, log.Count(l => l == "owned"));
        Assert.True(log.Count(l => l == "global") >= global + 5);
    }

    [Fact]
    public void Disabling_the_owner_stops_its_routines()
    {
        var host = new SceneObject("H").AddComponent<RoutineHost>();
        var log = new List<string>();
        var r = host.StartRoutine(host.Counting(log, new WaitUntil(() => true), "x"));
        engine.Run(2);
        // Only the component is disabled; its object stays active, and that is enough to stop the
        // routine.
        host.Enabled = false;
        engine.Run(2);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void End_of_frame_and_fixed_step_waits_resume_after_the_draw_and_after_a_step_and_stopped_routines_leave()
    {
        var host = new SceneObject("H").AddComponent<RoutineHost>();
        var log = new List<string>();
        IEnumerator EndOfFrame() { for (int i = 0; i < 2; i++) { yield return new WaitEndOfFrame(); log.Add("end"); } }
        IEnumerator Fixed() { yield return new WaitFixedStep(); log.Add("fixed"); yield return null; log.Add("next"); }
        IEnumerator Forever() { while (true) yield return null; }
        var forever = host.StartRoutine(Forever());
        engine.Run(2);
        // Counts the endless routine as well. The two started later have finished by the end of
        // the test, so stopping this one must leave exactly one fewer.
        int before = engine.Routines.Count;
        // Nothing waits for the end of a frame at first; one started between frames resumes after the next draw.
        engine.RunFrame(1 / 60f, () => log.Add("draw"));
        host.StartRoutine(EndOfFrame());
        engine.RunFrame(1 / 60f, () => log.Add("draw"));
        engine.RunFrame(1 / 60f, () => log.Add("draw"));
        engine.RunFrame(1 / 60f, () => log.Add("draw"));
        // The first draw came before the routine started. Its two waits end after the second and
        // third draws, and by the fourth it has finished.
        Assert.Equal(new[] { "draw", "draw", "end", "draw", "end", "draw" }, log);
        log.Clear();
        host.StartRoutine(Fixed());
        // The step comes before the frame's updates: resumed after it, the routine's next frame is this one's.
        engine.Run(1, 0.025f);
        Assert.Equal(new[] { "fixed", "next" }, log);
        forever.Stop();
        engine.Run(1);
        Assert.Equal(before - 1, engine.Routines.Count);
    }

    [Fact]
    public void Routine_waits_for_another_routine_and_nested_enumerators()
    {
        var host = new SceneObject("H").AddComponent<RoutineHost>();
        var log = new List<string>();
        IEnumerator Inner() { yield return new WaitSeconds(0.1f); log.Add("inner"); }
        // Covers both ways of waiting: a yielded enumerator runs as part of this routine, while a
        // yielded routine runs by itself and is waited for. Either way the next log entry must
        // come after "inner".
        IEnumerator Outer() { yield return Inner(); log.Add("after-nested"); var r = host.StartRoutine(Inner()); yield return r; log.Add("after-routine"); }
        host.StartRoutine(Outer());
        engine.Run(30);
        Assert.Equal(new[] { "inner", "after-nested", "inner", "after-routine" }, log);
    }

    [Fact]
    public void Scene_load_destroys_old_objects_except_kept_and_singletons_follow_their_rule()
    {
        engine.Scenes.Register("One", _ =>
        {
            new SceneObject("OneThing");
            new SceneObject("FirstKeeper").AddComponent<KeptFirst>();
            new SceneObject("NewestKeeper").AddComponent<KeptNewest>();
        });
        engine.Scenes.Register("Two", _ =>
        {
            new SceneObject("TwoThing");
            new SceneObject("FirstKeeper2").AddComponent<KeptFirst>();
            new SceneObject("NewestKeeper2").AddComponent<KeptNewest>();
        });
        // LoadNow builds the scene before it returns, so the instances can be read on the next
        // lines without running a frame.
        engine.Scenes.LoadNow("One");
        var first = KeptFirst.Instance;
        var olderNewest = KeptNewest.Instance;
        engine.Scenes.Load("Two");
        // Load is carried out by a frame, so one has to run before the result can be checked.
        engine.Run(1);

        Assert.Null(SceneObject.FindByName("OneThing"));
        Assert.NotNull(SceneObject.FindByName("TwoThing"));
        Assert.Same(first, KeptFirst.Instance);
        Assert.True(first.IsAlive);
        // The second copy found the slot taken, and its object is gone; under the other rule it is
        // the older copy that goes.
        Assert.Null(SceneObject.FindByName("FirstKeeper2"));
        Assert.False(olderNewest.IsAlive);
        Assert.NotNull(SceneObject.FindByName("NewestKeeper2"));
        Assert.Equal("Two", engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Scene_loaded_event_comes_after_enable_and_before_start()
    {
        engine.Scenes.Register("Probe", _ => new SceneObject("P").AddComponent<StartProbe>());
        engine.Scenes.SceneLoaded += _ => StartProbe.Log.Add("loaded");
        bool done = false;
        engine.Scenes.LoadAsync("Probe", () => done = true);
        // The callback must not run inside LoadAsync itself, only in a later frame.
        Assert.False(done);
        engine.Run(2);
        Assert.True(done);
        Assert.Equal(new[] { "enable", "loaded", "start" }, StartProbe.Log);
    }

    [Fact]
    public void Awaited_continuations_resume_on_the_main_thread_in_a_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // Stays null until the continuation runs, so the comparison at the end also fails if it
        // never did.
        int? resumedOn = null;
        bool resumedInFrame = false;
        var ctx = engine.MainThread;
        async Task Work()
        {
            // The sleep gives the await an unfinished task to wait for, so the rest of the method
            // has to be queued on the captured context.
            await Task.Run(() => Thread.Sleep(10)).ConfigureAwait(true);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedInFrame = true;
        }
        Task t = null!;
        // Work runs up to its await inside this call, so the engine's context is the one it
        // captures.
        OnContext(ctx, () => t = Work());
        // Waits up to two seconds for a pool thread to queue the continuation. Being queued is not
        // enough for it to run: it must wait for the frame below.
        SpinWait.SpinUntil(() => ctx.Pending > 0, 2000);
        Assert.False(resumedInFrame);
        engine.RunFrame(1 / 60f);
        Assert.True(resumedInFrame);
        Assert.Equal(mainThread, resumedOn);
        Assert.True(t.IsCompletedSuccessfully);
    }

    [Fact]
    public void An_ended_engine_gives_its_thread_back_the_context_it_had()
    {
        // A test runner awaits on the thread that built the engine: a continuation it posts to a dead engine's
        // queue would never run, and the run would hang with nothing on the processor.
        var runner = new SynchronizationContext();
        // The runner's context has to be current before the first engine is built, because that is
        // the one to be given back.
        OnContext(runner, () =>
        {
            var first = new Engine(new EngineOptions());
            Assert.Same(first.MainThread, SynchronizationContext.Current);
            var second = new Engine(new EngineOptions()); // ends the first
            Assert.Same(second.MainThread, SynchronizationContext.Current);
            second.Shutdown();
            // The second engine was built while the first one's context was current, yet ending it
            // must lead back to the runner's and not to that of an engine already ended.
            Assert.Same(runner, SynchronizationContext.Current);
        });
    }

    /// <summary>Runs <paramref name="body"/> with <paramref name="context"/> as the thread's context, then restores the one before.</summary>
    private static void OnContext(SynchronizationContext context, Action body)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        // A failed assertion in the body throws, and the context must be put back even then, or it
        // would stay on the test thread.
        try { body(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    private sealed class CountingContext : SynchronizationContext
    {
        public int Posted;
        /// <summary>
        /// Counts the callback without running it, so code resumed through this context would never
        /// go on. The count is atomic because posts can come from other threads.
        /// </summary>
        public override void Post(SendOrPostCallback d, object? state) => Interlocked.Increment(ref Posted);
    }

    private sealed class AwaitsInUpdate : Component
    {
        /// <summary>
        /// With this option SetResult does not run the waiting code inside its own call.
        /// </summary>
        public TaskCompletionSource Gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public bool Resumed;
        private bool waiting;
        protected internal override void OnUpdate()
        {
            // Updates come every frame, but only the first may start a wait.
            if (waiting) return;
            waiting = true;
            // The task is not kept, so the update returns while the wait is pending. Wait reaches
            // its await within the frame and so captures the context in force there.
            _ = Wait();
        }
        private async Task Wait() { await Gate.Task; Resumed = true; }
    }

    [Fact]
    public void What_the_game_awaits_in_a_frame_comes_back_through_the_engine_whatever_context_the_host_thread_has()
    {
        // A test runner's context counts what is posted to it and waits for all of it at the end of the test: a
        // continuation posted there after the last frame would hang the run.
        var host = new CountingContext();
        // The engine was built in the constructor, so this replaces the context it had set, and
        // the thread enters the frame with a foreign one.
        OnContext(host, () =>
        {
            var c = new SceneObject("A").AddComponent<AwaitsInUpdate>();
            engine.RunFrame(1 / 60f);
            Assert.Same(host, SynchronizationContext.Current); // the frame gave the thread its context back
            c.Gate.SetResult();
            // Waits for the continuation to arrive in the engine's queue; the next frame then runs
            // it.
            SpinWait.SpinUntil(() => engine.MainThread.Pending > 0, 2000);
            engine.RunFrame(1 / 60f);
            Assert.True(c.Resumed);
            Assert.Equal(0, host.Posted);
        });
    }
}
