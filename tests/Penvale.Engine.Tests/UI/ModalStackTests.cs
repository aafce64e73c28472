/*
 * Checks the order of open modal windows, which one closes first, and when a window leaves the
 * stack. Most scenarios push HandWindow components by hand, so the test controls opening and
 * hiding separately; the last one uses ModalPanel, which follows its object's active state. Order
 * turns the stack into a string of names from top to bottom for comparison. The engine is created
 * with the test instance, before any window, and shut down in Dispose.
 */
using Penvale.Engine.UI;

namespace Penvale.Engine.Tests.UI;

/// <summary>A window that neither pushes nor pops by itself: the test says when it opens, and its close only hides it.</summary>
internal sealed class HandWindow : Component, IModal
{
    /// <summary>
    /// Starts shown, so a pushed window counts as open without further setup.
    /// </summary>
    public bool Shown = true;
    public int Layer = ModalStack.WindowLayer;
    /// <summary>
    /// Counts requests to close, including those that CloseDoesNothing leaves without effect.
    /// </summary>
    public int Closes;
    public bool CloseDoesNothing;
    public bool IsModalOpen => Shown;
    public int ModalLayer => Layer;
    public void CloseModal()
    {
        Closes++;
        if (!CloseDoesNothing) Shown = false;
    }
}

public sealed class ModalStackTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test, so each test gets its own engine, and
    /// the GUID gives it its own data folder.
    /// </summary>
    private readonly Engine engine = new(new EngineOptions { DataFolder = Path.Combine(Path.GetTempPath(), "penvale-tests", Guid.NewGuid().ToString("N")) });
    public void Dispose() => engine.Shutdown();

    private ModalStack Stack => engine.Modals;

    private HandWindow Window(string name, int layer = ModalStack.WindowLayer) =>
        new SceneObject(name).AddComponent<HandWindow>(w => w.Layer = layer);

    /// <summary>
    /// The cast requires listed windows to be components, since IModal itself is not used for the
    /// name.
    /// </summary>
    private string Order() => string.Join(" ", Stack.OpenWindows().Select(m => ((Component)m).Name));

    [Fact]
    public void Later_windows_lie_above_earlier_ones_and_an_alert_above_every_window_opened_after_it()
    {
        var a = Window("a"); var b = Window("b"); var alert = Window("alert", ModalStack.AlertLayer); var c = Window("c");
        // The alert is pushed before c yet stays above it, because layer outranks push order.
        Stack.Push(a); Stack.Push(b); Stack.Push(alert); Stack.Push(c);
        Assert.Equal("alert c b a", Order());

        // Shown again, a window comes to the front of its own layer, never above the alert.
        Stack.Push(a);
        Assert.Equal("alert a c b", Order());
        Stack.Pop(b);
        // Popping a window that is no longer on the stack changes nothing.
        Stack.Pop(b);
        Assert.Equal("alert a c", Order());

        var closed = new List<string>();
        // CloseTop hides the window, which takes it off the top, so the loop ends once Top is no
        // longer a HandWindow. The order closed must equal the order listed.
        while (Stack.Top is HandWindow top) { closed.Add(top.Name); Assert.True(Stack.CloseTop()); }
        Assert.Equal(new[] { "alert", "a", "c" }, closed);
        Assert.False(Stack.CloseTop());
    }

    [Fact]
    public void Hidden_windows_are_passed_over_in_their_place_and_destroyed_ones_drop_out()
    {
        var a = Window("a"); var b = Window("b"); var c = Window("c");
        Stack.Push(a); Stack.Push(b); Stack.Push(c);
        // Hiding alone does not pop: b is skipped while hidden and is back between c and a when
        // shown before any close.
        b.Shown = false;
        Assert.Equal("c a", Order());
        b.Shown = true;
        Assert.Equal("c b a", Order());

        SceneObject.DestroyImmediate(c.Owner);
        Assert.Same(b, Stack.Top);
        Assert.True(Stack.CloseTop());
        // Only b received the close request; a, below it, was not touched.
        Assert.Equal((0, 1), (a.Closes, b.Closes));
        // A window closed only by hiding leaves the stack: shown again without a push, it is no longer there.
        b.Shown = true;
        Assert.Equal("a", Order());
    }

    [Fact]
    public void A_window_whose_close_fails_stays_on_top_and_keeps_taking_escape()
    {
        var a = Window("a"); var stuck = Window("stuck");
        stuck.CloseDoesNothing = true;
        Stack.Push(a); Stack.Push(stuck);
        // CloseTop returns true because a window took the request, even though it is still open.
        // The second call therefore reaches the same window and not a.
        Assert.True(Stack.CloseTop());
        Assert.True(Stack.CloseTop());
        Assert.Equal((2, 0), (stuck.Closes, a.Closes));
        Assert.Equal("stuck a", Order());
    }

    [Fact]
    public void A_modal_panel_lies_on_the_stack_while_its_object_is_active_and_a_new_engine_starts_empty()
    {
        var parent = new SceneObject("parent");
        var first = new SceneObject("first", parent).AddComponent<ModalPanel>();
        var second = new SceneObject("second").AddComponent<ModalPanel>();
        // No push is made here: the panels enter the stack by becoming active, in order of
        // creation.
        Assert.Equal("second first", Order());
        // Switched on again, a panel is opened anew and lies on top.
        parent.SetActive(false);
        Assert.Equal("second", Order());
        // Activating the parent reactivates first, which pushes it again above second.
        parent.SetActive(true);
        Assert.Equal("first second", Order());

        Assert.True(Stack.CloseTop());
        // Closing a panel switches off its own object, not the parent's.
        Assert.False(first.Owner.ActiveSelf);
        Assert.Equal("second", Order());

        var next = new Engine(new EngineOptions { DataFolder = Path.Combine(Path.GetTempPath(), "penvale-tests", Guid.NewGuid().ToString("N")) });
        // The second engine becomes the current one, so it must be shut down even if an assertion
        // fails.
        try
        {
            Assert.Null(next.Modals.Top);
            Assert.Same(next.Modals, ModalStack.Current);
        }
        finally { next.Shutdown(); }
    }
}
