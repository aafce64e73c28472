/*
 * Checks which per-frame calls a component misses while its updates are paused, and in which pass
 * it gets them back. Counter counts its calls and runs OnEach inside its update, so a test can
 * pause, resume or change the UI in the middle of a pass. The counters share one run order, so the
 * order in which Make creates them decides who is called first.
 */
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Penvale.Engine.Tests.Core;

/// <summary>A component that counts its per-frame calls and can act in them.</summary>
internal sealed class Counter : Component
{
    public int Updates, Lates, Fixed;
    public Action<Counter>? OnEach;
    /// <summary>
    /// The count goes up before OnEach runs, so a call in which the component pauses itself is
    /// counted too.
    /// </summary>
    protected internal override void OnUpdate() { Updates++; OnEach?.Invoke(this); }
    protected internal override void OnLateUpdate() => Lates++;
    protected internal override void OnFixedStep() => Fixed++;
}

public sealed class PausedUpdatesTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { DataFolder = Path.Combine(Path.GetTempPath(), "penvale-tests", Guid.NewGuid().ToString("N")) });

    public void Dispose() => engine.Shutdown();

    private static Counter Make(string name) => new SceneObject(name).AddComponent<Counter>();

    [Fact]
    public void A_paused_component_misses_every_per_frame_hook_until_resumed_and_keeps_its_other_callbacks()
    {
        var c = Make("C");
        var ran = 0;
        engine.Run(3, 0.02f);
        c.PauseUpdates();
        // Started while paused: routines must go on, so this one has to tick through the five
        // frames below.
        c.StartRoutine(Tick());
        System.Collections.IEnumerator Tick() { while (true) { ran++; yield return null; } }
        var (u, l, f) = (c.Updates, c.Lates, c.Fixed);
        engine.Run(5, 0.02f);
        Assert.Equal((u, l, f), (c.Updates, c.Lates, c.Fixed));
        Assert.True(c.UpdatesPaused);
        Assert.True(ran >= 5);
        // Still paused after being switched off and on again.
        c.Owner.SetActive(false);
        c.Owner.SetActive(true);
        engine.Run(2, 0.02f);
        Assert.Equal(u, c.Updates);
        c.ResumeUpdates();
        engine.Run(2, 0.02f);
        Assert.Equal(u + 2, c.Updates);
        Assert.Equal(l + 2, c.Lates);
        // Updates come once a frame and are counted exactly; steps follow elapsed time, so only a
        // lower bound is checked.
        Assert.True(c.Fixed >= f + 2);
        Assert.False(c.UpdatesPaused);
    }

    [Fact]
    public void One_paused_until_the_ui_changes_returns_in_the_frame_of_the_change()
    {
        var a = Make("A");
        var b = Make("B");
        engine.Run(2);
        b.PauseUpdates(untilUiChange: true);
        engine.Run(3);
        Assert.Equal(2, b.Updates);
        // A change made by a component earlier in the run order reaches one paused later in it in the same pass.
        a.OnEach = _ => { new SceneObject("New"); UiLayout.Invalidate(); a.OnEach = null; };
        engine.RunFrame(1 / 60f);
        Assert.Equal(3, b.Updates);
        // The UI change ended the pause by itself, without a call to ResumeUpdates.
        Assert.False(b.UpdatesPaused);
        // A canvas group's switch and a control's colours count as UI changes too.
        foreach (var change in new Action[] { () => new SceneObject("G").AddComponent<CanvasGroup>().Interactable = false, () => new ColorBlock().Pressed = Color.Black })
        {
            b.PauseUpdates(untilUiChange: true);
            engine.Run(2);
            int before = b.Updates;
            change();
            engine.RunFrame(1 / 60f);
            Assert.Equal(before + 1, b.Updates);
        }
    }

    [Fact]
    public void Resumed_in_a_pass_it_is_called_in_that_pass_when_it_comes_later_and_next_frame_when_earlier()
    {
        var first = Make("First");
        var mid = Make("Mid");
        var last = Make("Last");
        engine.Run(1);
        first.PauseUpdates();
        last.PauseUpdates();
        mid.OnEach = m => { first.ResumeUpdates(); last.ResumeUpdates(); m.OnEach = null; };
        engine.RunFrame(1 / 60f);
        // Each had one update before the pause. When mid resumes them, first's turn has passed, so
        // it stays at 1, while last is still to come and reaches 2.
        Assert.Equal((1, 2, 2), (first.Updates, mid.Updates, last.Updates));
        engine.RunFrame(1 / 60f);
        Assert.Equal((2, 3, 3), (first.Updates, mid.Updates, last.Updates));
    }

    [Fact]
    public void A_component_pausing_itself_in_its_update_is_not_called_again_and_the_others_keep_their_order()
    {
        var order = new List<string>();
        var cs = Enumerable.Range(0, 5).Select(i => Make("C" + i)).ToArray();
        foreach (var c in cs) c.OnEach = self => { order.Add(self.Owner.Name); if (self.Owner.Name is "C1" or "C3") self.PauseUpdates(); };
        engine.Run(3);
        // C1 and C3 drop out during the first pass, and C2 and C4 right behind them must be
        // neither skipped nor called twice.
        Assert.Equal(new[] { "C0", "C1", "C2", "C3", "C4", "C0", "C2", "C4", "C0", "C2", "C4" }, order);
    }
}
