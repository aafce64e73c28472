/*
 * Runs a real engine frame by frame to pin down when component callbacks happen, from creation to
 * destruction, and also covers lookups, messages and reparenting. Helper components append strings
 * to the static Recorder.Calls list, and the order tests compare that list with an expected
 * sequence. The test class's constructor builds an engine and empties the list, and Dispose shuts
 * the engine down. A test that cares only about later callbacks clears the list again after its
 * set-up.
 */
using Penvale.Engine;

namespace Penvale.Engine.Tests.Core;

/// <summary>Records every callback of the components it is attached to, in order.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Static, so recorders with different labels and the two ordered types below write into one
    /// sequence. It outlives a single test, so it has to be emptied before each one.
    /// </summary>
    public static readonly List<string> Calls = new();
    /// <summary>
    /// Tests set this in the AddComponent callback, which runs before OnCreate, so even the create
    /// entry carries the label.
    /// </summary>
    public string Label = "r";
    protected internal override void OnCreate() => Calls.Add($"{Label}.create");
    protected internal override void OnEnable() => Calls.Add($"{Label}.enable");
    protected internal override void OnStart() => Calls.Add($"{Label}.start");
    protected internal override void OnUpdate() => Calls.Add($"{Label}.update");
    protected internal override void OnLateUpdate() => Calls.Add($"{Label}.late");
    protected internal override void OnDisable() => Calls.Add($"{Label}.disable");
    protected internal override void OnDestroy() => Calls.Add($"{Label}.destroy");
}

/// <summary>
/// Sorts ahead of components without a RunOrder and of LateRecorder's 50, so it comes first in both
/// the start and the update pass, however late it was created.
/// </summary>
[RunOrder(-1000)]
internal sealed class EarlyRecorder : Component
{
    protected internal override void OnStart() => Recorder.Calls.Add("early.start");
    protected internal override void OnUpdate() => Recorder.Calls.Add("early.update");
}

/// <summary>
/// Sorts behind components without a RunOrder, even those created after it. It overrides only
/// OnUpdate, so it leaves no create, enable or start entries in the list.
/// </summary>
[RunOrder(50)]
internal sealed class LateRecorder : Component
{
    protected internal override void OnUpdate() => Recorder.Calls.Add("lateType.update");
}

public sealed class LifecycleTests : IDisposable
{
    private readonly Engine engine;

    public LifecycleTests()
    {
        // Scene objects are built without naming an engine, so this must exist before a test makes
        // any. The random folder name keeps each test's data apart.
        engine = new Engine(new EngineOptions { DataFolder = Path.Combine(Path.GetTempPath(), "penvale-tests", Guid.NewGuid().ToString("N")) });
        Recorder.Calls.Clear();
    }

    public void Dispose() => engine.Shutdown();

    [Fact]
    public void Callbacks_run_in_documented_order_with_start_before_first_update()
    {
        var o = new SceneObject("A");
        o.AddComponent<Recorder>(r => r.Label = "a");
        // On an active object, create and enable run inside AddComponent; start waits for the
        // first frame.
        Assert.Equal(new[] { "a.create", "a.enable" }, Recorder.Calls);
        engine.RunFrame(1 / 60f);
        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.update", "a.late" }, Recorder.Calls);
        engine.RunFrame(1 / 60f);
        // The second frame adds another update and late update, but no second start.
        Assert.Equal(1, Recorder.Calls.Count(c => c == "a.start"));
    }

    [Fact]
    public void Components_switched_on_or_off_get_their_updates_from_the_frame_it_happens()
    {
        // Created first, so its update runs before those of the two recorders and can switch them
        // within the same pass.
        var switcher = new SceneObject("Switcher").AddComponent<ActionComponent>();
        var later = new SceneObject("Later");
        later.AddComponent<Recorder>(r => r.Label = "later");
        var hidden = new SceneObject("Hidden");
        var hiddenRecorder = hidden.AddComponent<Recorder>(r => r.Label = "hidden");
        engine.RunFrame(1 / 60f); // both started
        hidden.SetActive(false);
        engine.Run(2);

        // The rows run in sequence and each starts from the state the one before left: the third
        // switches "later" off, and the fourth expects it back only because it switches it on
        // again.
        var cases = new (string what, Action? betweenFrames, Action? inEarlierUpdate, string[] updated)[]
        {
            ("still off", null, null, ["later.update"]),
            ("switched on by an earlier update", null, () => hidden.SetActive(true), ["later.update", "hidden.update"]),
            ("switched off by an earlier update", null, () => later.SetActive(false), ["hidden.update"]),
            ("switched on between frames", () => later.SetActive(true), null, ["later.update", "hidden.update"]),
            ("disabled by an earlier update", null, () => hiddenRecorder.Enabled = false, ["later.update"]),
            ("enabled between frames", () => hiddenRecorder.Enabled = true, null, ["later.update", "hidden.update"]),
        };
        foreach (var (what, between, inUpdate, updated) in cases)
        {
            between?.Invoke();
            // The wrapper empties the switcher's slot once it has run, so an action inside an
            // update happens in one frame only.
            switcher.Update = inUpdate is null ? null : () => { inUpdate(); switcher.Update = null; };
            Recorder.Calls.Clear();
            engine.RunFrame(1 / 60f);
            // Switching also records enable and disable entries, so only the updates are compared.
            var got = Recorder.Calls.Where(c => c.EndsWith(".update")).ToList();
            Assert.True(updated.SequenceEqual(got), what + ": " + string.Join(",", got));
        }
    }

    [Fact]
    public void A_component_made_in_a_fixed_step_is_first_updated_the_frame_after()
    {
        // Made after the frame's starts ran: whether or not its type has a start callback, it waits for the next.
        var maker = new SceneObject("Maker").AddComponent<StepMaker>();
        engine.RunUntil(() => maker.Made, 10);
        // Drops what came before the component was made, so the check covers only the remainder of
        // that frame.
        Assert.DoesNotContain("lateType.update", Recorder.Calls.SkipWhile(c => c != "made"));
        Recorder.Calls.Clear();
        engine.RunFrame(1 / 60f);
        Assert.Contains("lateType.update", Recorder.Calls);
    }

    private sealed class StepMaker : Component
    {
        public bool Made;
        protected internal override void OnFixedStep()
        {
            // Later fixed steps must not make a second object, or the next frame's check would no
            // longer be about the first.
            if (Made) return;
            Made = true;
            Recorder.Calls.Add("made");
            new SceneObject("Late").AddComponent<LateRecorder>();
        }
    }

    [Fact]
    public void Inactive_object_defers_creation_until_first_activation()
    {
        var parent = new SceneObject("P", active: false);
        // The child is not switched off itself; sitting under an inactive parent is enough to hold
        // back its creation.
        var child = new SceneObject("C", parent);
        child.AddComponent<Recorder>(r => r.Label = "c");
        engine.Run(2);
        Assert.Empty(Recorder.Calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.create", "c.enable" }, Recorder.Calls);
        // Switching off and on again repeats disable and enable but not create, which happens once
        // in a component's life.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(1, Recorder.Calls.Count(c => c == "c.create"));
        Assert.Equal(new[] { "c.create", "c.enable", "c.disable", "c.enable" }, Recorder.Calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_then_object_is_none()
    {
        var o = new SceneObject("Doomed");
        var r = o.AddComponent<Recorder>(x => x.Label = "d");
        SceneObject? seenDuringFrame = null;
        var killer = new SceneObject("Killer").AddComponent<ActionComponent>();
        // The killer was created after the doomed recorder, so it updates after it. The late
        // update expected below therefore comes after this Destroy call, which shows that the
        // object goes on working until the frame ends.
        killer.Update = () => { SceneObject.Destroy(o); seenDuringFrame = o; killer.Update = null; };
        var list = new List<SceneObject> { o };

        engine.RunFrame(1 / 60f);

        Assert.NotNull(seenDuringFrame);
        // Nothing sets these variables to null. The engine's own equality and bool conversion
        // report a destroyed object as none, so a reference kept in a list compares equal to null
        // as well.
        Assert.True(o == null);
        Assert.True(r == null);
        Assert.False(o);
        Assert.True(list[0] == null);
        Assert.Null(SceneObject.FindByName("Doomed"));
        // Disable before destroy, and the destroyed object kept its update for the frame it died in.
        Assert.Equal(new[] { "d.create", "d.enable", "d.start", "d.update", "d.late", "d.disable", "d.destroy" }, Recorder.Calls);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_first()
    {
        var p = new SceneObject("P");
        p.AddComponent<Recorder>(r => r.Label = "p");
        var c = new SceneObject("C", p);
        c.AddComponent<Recorder>(r => r.Label = "c");
        Recorder.Calls.Clear();
        // Needs no frame: the callbacks have run by the time the call returns, the child's disable
        // and destroy before the parent's.
        SceneObject.DestroyImmediate(p);
        Assert.Equal(new[] { "c.disable", "c.destroy", "p.disable", "p.destroy" }, Recorder.Calls);
        Assert.True(c == null);
    }

    [Fact]
    public void Execution_order_by_type_beats_creation_order()
    {
        // Created in the reverse of the expected order, so the result can only come from the
        // types' run order.
        new SceneObject("late").AddComponent<LateRecorder>();
        new SceneObject("plain").AddComponent<Recorder>(r => r.Label = "plain");
        new SceneObject("early").AddComponent<EarlyRecorder>();
        Recorder.Calls.Clear();
        engine.RunFrame(1 / 60f);
        var updates = Recorder.Calls.Where(c => c.EndsWith(".update")).ToList();
        Assert.Equal(new[] { "early.update", "plain.update", "lateType.update" }, updates);
        Assert.True(Recorder.Calls.IndexOf("early.start") < Recorder.Calls.IndexOf("plain.start"));
    }

    [Fact]
    public void Run_order_holds_as_components_join_and_leave_over_frames()
    {
        // Runs one frame and returns its updates alone. Clearing first drops the entries that
        // set-up or destruction left since the last call.
        List<string> Updates()
        {
            Recorder.Calls.Clear();
            engine.RunFrame(1 / 60f);
            return Recorder.Calls.Where(c => c.EndsWith(".update")).ToList();
        }
        var a = new SceneObject("a");
        a.AddComponent<Recorder>(r => r.Label = "a");
        var lateOne = new SceneObject("late");
        lateOne.AddComponent<LateRecorder>();
        Assert.Equal(new[] { "a.update", "lateType.update" }, Updates());

        // Joining later: an earlier type goes first, a plain one after the plain ones already there. One made inside
        // another's set-up is created after it though it reaches the engine first.
        new SceneObject("early").AddComponent<EarlyRecorder>();
        new SceneObject("b").AddComponent<Recorder>(r =>
        {
            // The label is set before the nested object is made, inside b's own set-up, so c is
            // complete while b is still being added. The expected order still puts b first.
            r.Label = "b";
            new SceneObject("c").AddComponent<Recorder>(x => x.Label = "c");
        });
        // Leaves between frames, so the next pass must go on without it and keep the others in
        // order.
        SceneObject.DestroyImmediate(a);
        Assert.Equal(new[] { "early.update", "b.update", "c.update", "lateType.update" }, Updates());

        // Built in one creation scope, the way a level is: after what was there, in creation order.
        using (engine.DeferCreation())
            for (int i = 0; i < 3; i++) new SceneObject("d" + i).AddComponent<Recorder>().Label = "d" + i;
        // One late component replaces another, so exactly one lateType entry is expected, and it
        // must still close the pass.
        SceneObject.DestroyImmediate(lateOne);
        new SceneObject("late2").AddComponent<LateRecorder>();
        Assert.Equal(new[] { "early.update", "b.update", "c.update", "d0.update", "d1.update", "d2.update", "lateType.update" }, Updates());
        // States the whole rule: run order of the type first, then Seq among equals. Sorting the
        // engine's list by it must change nothing.
        Assert.Equal(engine.OrderedComponents.OrderBy(x => Engine.OrderOf(x.GetType())).ThenBy(x => x.Seq), engine.OrderedComponents);
    }

    [Fact]
    public void Deferred_creation_lets_a_builder_set_fields_first()
    {
        Recorder? r;
        // Inside the scope AddComponent returns before OnCreate has run, so fields can be set on
        // the returned component. Leaving the scope runs create and enable, which then see the
        // final label.
        using (engine.DeferCreation())
        {
            var o = new SceneObject("Built");
            r = o.AddComponent<Recorder>();
            r.Label = "set-later";
            Assert.Empty(Recorder.Calls);
        }
        Assert.Equal(new[] { "set-later.create", "set-later.enable" }, Recorder.Calls);
    }

    [Fact]
    public void Finds_by_name_path_tag_and_type()
    {
        var canvas = new SceneObject("Canvas");
        var button = new SceneObject("Button", canvas);
        var next = new SceneObject("NEXT", button) { Tag = "InkReceiver" };
        next.AddComponent<Recorder>();
        var hidden = new SceneObject("Hidden", active: false);
        hidden.AddComponent<Recorder>();

        // Find takes a path below the object it is called on, so the canvas is not named in it;
        // FindByName takes the path from the root.
        Assert.Same(next, canvas.Find("Button/NEXT"));
        Assert.Same(next, SceneObject.FindByName("Canvas/Button/NEXT"));
        Assert.Same(next, SceneObject.FindWithTag("InkReceiver"));
        Assert.Null(SceneObject.FindByName("Hidden"));
        // Two recorders exist, one under the canvas and one on the hidden object; the inactive one
        // counts only when asked for.
        Assert.Single(SceneObject.FindObjectsOfType<Recorder>());
        Assert.Equal(2, SceneObject.FindObjectsOfType<Recorder>(includeInactive: true).Count);
        Assert.NotNull(canvas.GetComponentInChildren<Recorder>());
        Assert.Null(hidden.GetComponentInChildren<Recorder>());
        Assert.NotNull(hidden.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Messages_reach_methods_by_name_and_need_no_receiver()
    {
        var o = new SceneObject("Ink");
        var receiver = o.AddComponent<InkLike>();
        o.SendMessage("AddInk", 5f);
        // No component has such a method, and the call must pass without an exception.
        o.SendMessage("NobodyListens");
        Assert.Equal(5f, receiver.Added);
    }

    [Fact]
    public void Transform_reparenting_keeps_world_pose_and_mirrors()
    {
        var parent = new SceneObject("P");
        parent.Transform.Position = new(10, 0);
        parent.Transform.Rotation = 90;
        var child = new SceneObject("C");
        child.Transform.Position = new(10, 5);
        child.Transform.SetParent(parent.Transform, keepWorld: true);
        AssertNear(new(10, 5), child.Transform.Position);
        // The child lies (0, 5) from the parent in the world. Turned by 90 degrees, the parent's x
        // axis points along world y, so that offset is (5, 0) in its own axes.
        AssertNear(new(5, 0), child.Transform.LocalPosition);

        parent.Transform.LocalScale = new(-1, 1);
        // The child's own scale is untouched; the sign comes from the parent's flipped x axis.
        Assert.Equal(-1f, child.Transform.MirrorSign);
        child.Transform.SetParent(null, keepWorld: true);
        Assert.Null(child.Parent);
    }

    private static void AssertNear(System.Numerics.Vector2 expected, System.Numerics.Vector2 actual)
    {
        // Rotation works in floats, so positions are compared by distance and not for equality.
        Assert.True(System.Numerics.Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}

internal sealed class InkLike : Component
{
    public float Added;
    /// <summary>
    /// Private and reached only by name through SendMessage, so renaming it means changing the
    /// string in the test as well.
    /// </summary>
    private void AddInk(float amount) => Added += amount;
}

/// <summary>A component whose update is a test's lambda.</summary>
internal sealed class ActionComponent : Component
{
    /// <summary>
    /// May be null, in which case the update does nothing. Tests set it to null from inside their
    /// own lambda to act in one frame only.
    /// </summary>
    public Action? Update;
    public Action? Fixed { get; set; }
    protected internal override void OnUpdate() => Update?.Invoke();
    protected internal override void OnFixedStep() => Fixed?.Invoke();
}
