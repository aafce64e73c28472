/*
 * Drives the interactive widgets as a user would, with scripted pointer and keyboard input on a
 * 1280 x 720 canvas, and checks their state and events. Most tests follow one pattern: build a
 * widget, attach a listener that logs, change the input, run a frame, then compare. Input takes
 * effect only when a frame runs, while values set from code are checked straight away. Widgets
 * without an explicit position sit in the middle of the screen, so the fixed coordinates in the
 * tests follow from their sizes.
 */
using System.Numerics;
using Penvale.Engine.UI;

namespace Penvale.Engine.Tests.UI;

/// <summary>
/// Covers the button's tint, its resting state, its click delivery and the routing of pointer
/// events to a parent.
/// </summary>
public class ButtonTests
{
    private static readonly Vector2 Center = new(640, 360);

    /// <summary>
    /// A fade duration of 0 makes the tint jump within one frame, so tests can compare exact
    /// colours. The frame at the end lets the button settle before it is used.
    /// </summary>
    private static Button MakeButton(UiFixture f, out UiImage image)
    {
        var b = UiBuild.Button("Button", f.Root, "开始", new Vector2(200, 100));
        b.Colors.FadeDuration = 0;
        image = (UiImage)b.TargetGraphic!;
        f.Frame();
        return b;
    }

    [Fact]
    public void Tint_follows_hover_press_and_interactable()
    {
        var f = new UiFixture();
        var b = MakeButton(f, out var image);
        b.Colors.Highlighted = new Color(0.9f, 0.9f, 0.9f);
        b.Colors.Pressed = new Color(0.5f, 0.5f, 0.5f);
        b.Colors.Disabled = new Color(0.3f, 0.3f, 0.3f, 0.5f);

        // Parks the pointer off the button, which spans x 540..740 and y 310..410, so the first
        // check sees the normal state.
        f.Input.MoveTo(new Vector2(10, 10)); f.Frame();
        Assert.Equal(b.Colors.Normal, image.Tint);
        f.Input.MoveTo(Center); f.Frame();
        Assert.Equal(b.Colors.Highlighted, image.Tint);
        f.Input.Press(Center); f.Frame();
        Assert.Equal(b.Colors.Pressed, image.Tint);
        // Held and dragged off the button: no longer pressed-looking.
        f.Input.MoveTo(new Vector2(10, 10)); f.Frame();
        Assert.Equal(b.Colors.Normal, image.Tint);
        f.Input.Release(); f.Frame();

        b.Interactable = false; f.Frame();
        Assert.Equal(b.Colors.Disabled, image.Tint);
        // The pointer is still at (10, 10), so enabling the button leads back to Normal and not to
        // Highlighted.
        b.Interactable = true; f.Frame();
        Assert.Equal(b.Colors.Normal, image.Tint);
    }

    [Fact]
    public void Tint_fades_over_the_fade_duration()
    {
        var f = new UiFixture();
        var b = MakeButton(f, out var image);
        b.Colors.FadeDuration = 0.1f;
        b.Colors.Pressed = new Color(0, 0, 0);
        f.Input.Press(Center);
        f.Engine.RunFrame(0.05f);
        // Half of the 0.1 s fade has passed, so red is near the middle between the starting tint
        // and 0. The wide range leaves the exact curve open.
        Assert.InRange(image.Tint.R, 0.3f, 0.7f);
        f.Engine.RunFrame(0.05f);
        // The second 0.05 s completes the fade.
        Assert.Equal(0, image.Tint.R, 3);
        // Settled: a tint written from elsewhere, or a new colour for the state, is followed again.
        f.Engine.RunFrame(0.05f);
        image.Tint = new Color(1, 0, 0);
        f.Engine.RunFrame(0.05f);
        // One 0.05 s frame is enough to undo a foreign tint, though that is only half the fade
        // duration.
        Assert.Equal(0, image.Tint.R, 3);
        b.Colors.Pressed = new Color(0, 0, 1);
        f.Engine.RunFrame(0.05f);
        // A new colour for the state gets two frames, the full 0.1 s, before the exact comparison.
        f.Engine.RunFrame(0.05f);
        Assert.Equal(new Color(0, 0, 1), image.Tint);
    }

    [Fact]
    public void A_settled_control_rests_out_of_the_frame_and_wakes_to_every_change_of_its_tint()
    {
        var f = new UiFixture();
        var b = MakeButton(f, out var image);
        var group = f.Root.AddComponent<CanvasGroup>();
        f.Frame(2);
        // With nothing left to fade, the button's updates are paused. The changes below must
        // therefore wake it, or the tint would stay stale.
        Assert.True(b.UpdatesPaused);
        // A group's switch, a hover, a colour changed in place, a tint written by someone else, a disable.
        group.Interactable = false; f.Frame();
        Assert.Equal(b.Colors.Disabled, image.Tint);
        group.Interactable = true; f.Frame(2);
        Assert.Equal(b.Colors.Normal, image.Tint);
        // Two frames after the group is switched back, the button has both taken its tint and gone
        // to rest again.
        Assert.True(b.UpdatesPaused);
        f.Input.MoveTo(Center); f.Frame();
        Assert.Equal(b.Colors.Highlighted, image.Tint);
        f.Frame();
        b.Colors.Highlighted = new Color(0.2f, 0.4f, 0.6f); f.Frame();
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), image.Tint);
        f.Frame();
        Assert.True(b.UpdatesPaused);
        image.Tint = new Color(1, 0, 0); f.Frame();
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), image.Tint);
        b.Enabled = false;
        // No frame has run since the button was disabled: giving the image back its white tint is
        // part of the switch itself.
        Assert.Equal(Color.White, image.Tint);
        // Back on, it takes its tint at once (the pointer counts as outside until it enters again).
        image.Tint = new Color(1, 0, 0);
        b.Enabled = true;
        Assert.Equal(b.Colors.Normal, image.Tint);
    }

    /// <summary>
    /// All three switches must be on for the click to count. The group sits on the canvas root, so
    /// it reaches the button from above; with BlocksRaycasts off the pointer does not hit the
    /// button at all.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 1)]
    [InlineData(false, true, true, 0)]
    [InlineData(true, false, true, 0)]
    [InlineData(true, true, false, 0)]
    public void Click_is_delivered_only_when_interactable_and_not_muted(bool interactable, bool groupInteractable, bool groupBlocks, int expected)
    {
        var f = new UiFixture();
        var b = MakeButton(f, out _);
        var g = f.Root.AddComponent<CanvasGroup>(c => { c.Interactable = groupInteractable; c.BlocksRaycasts = groupBlocks; });
        b.Interactable = interactable;
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        f.Click(Center);
        Assert.Equal(expected, clicks);
        Assert.NotNull(g);
    }

    [Fact]
    public void Replaced_listeners_run_alone_and_a_release_elsewhere_is_no_click()
    {
        var f = new UiFixture();
        var b = MakeButton(f, out _);
        var log = new List<string>();
        // Kept in a variable because RemoveListener needs the same delegate that was added;
        // writing the lambda out again would create another one.
        Action first = () => log.Add("first");
        b.OnClick.AddListener(first);
        b.OnClick.AddListener(() => log.Add("second"));
        b.OnClick.RemoveListener(first);
        f.Click(Center);
        Assert.Equal(new[] { "second" }, log);

        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(() => log.Add("third"));
        f.Click(Center);
        Assert.Equal(new[] { "second", "third" }, log);

        // Pressed on the button, released off it.
        f.Input.Press(Center); f.Frame();
        f.Input.MoveTo(new Vector2(10, 10)); f.Frame();
        f.Input.Release(); f.Frame();
        // Still the two entries from before: a press on the button and a release away from it add
        // nothing.
        Assert.Equal(2, log.Count);

        // A throwing listener does not stop the others.
        b.OnClick.RemoveAllListeners();
        // The throwing listener is added first, so "after" can be logged only if the exception
        // does not end the round of calls.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => log.Add("after"));
        f.Click(Center);
        Assert.Equal("after", log[^1]);
    }

    /// <summary>
    /// Logs the pointer events it receives in order, so a test can check their sequence as well as
    /// their presence.
    /// </summary>
    private sealed class PressRecorder : Component, IUiPointerDown, IUiPointerUp, IUiDrag, IUiBeginDrag, IUiEndDrag
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(UiPointer p) => Events.Add("down");
        public void OnPointerUp(UiPointer p) => Events.Add("up");
        public void OnBeginDrag(UiPointer p) => Events.Add("begin");
        public void OnDrag(UiPointer p) => Events.Add("drag");
        public void OnEndDrag(UiPointer p) => Events.Add("end");
    }

    /// <summary>
    /// The pointer hits the Icon image, which has no handler, so the events must climb to the
    /// recorder on its parent. Centred in the holder, the icon spans x 590..690 and is under the
    /// pointer at the press.
    /// </summary>
    [Fact]
    public void Press_release_and_drag_reach_the_handler_above_the_hit_image()
    {
        var f = new UiFixture();
        var holder = UiBuild.Box("Holder", f.Root, new Vector2(300, 300));
        var rec = holder.Owner.AddComponent<PressRecorder>();
        UiBuild.Image("Icon", holder.Owner, new Vector2(100, 100));
        f.Drag(Center, Center + new Vector2(40, 0), steps: 4);
        Assert.Equal("down", rec.Events[0]);
        Assert.Equal("begin", rec.Events[1]);
        Assert.Contains("drag", rec.Events);
        // On release the handler gets "up" before "end", so code that ends a drag can rely on the
        // press being over.
        Assert.Equal(new[] { "up", "end" }, rec.Events.TakeLast(2));
    }
}

/// <summary>
/// Covers the two value widgets and the toggle group, above all which changes raise an event and
/// which stay silent.
/// </summary>
public class SliderAndToggleTests
{
    [Fact]
    public void Slider_value_notifies_only_when_asked_and_clamps_and_rounds()
    {
        var f = new UiFixture();
        var s = UiBuild.Slider("Volume", f.Root, new Vector2(400, 40), Vector2.Zero, 0, 1, 0.2f);
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);

        s.Value = 0.5f;
        s.SetValueWithoutNotify(0.7f);
        s.Value = 0.7f; // no change, no event
        s.Value = 3f;   // clamped
        // Of the four assignments two notify: 0.5 is a change, 0.7 is first set silently and then
        // already current, and 3 is clamped to 1.
        Assert.Equal(new[] { 0.5f, 1f }, seen);
        Assert.Equal(1f, s.Value);
        // The fill is sized by its right anchor, which equals the normalized value; a full slider
        // puts it at 1.
        Assert.Equal(1f, s.FillRect!.AnchorMax.X);

        s.MinValue = 50; s.MaxValue = 200; s.WholeNumbers = true;
        // The new minimum of 50 lies above the current value of 1, so changing the range can
        // itself move the value. Clearing the log keeps only what follows.
        seen.Clear();
        s.Value = 123.6f;
        Assert.Equal(124f, s.Value);
        // 123.6 rounds to 124, which lies (124 - 50) / 150, about 0.493, of the way along the
        // range.
        Assert.Equal((124f - 50) / 150, s.NormalizedValue, 4);
        Assert.Equal(s.NormalizedValue, s.FillRect.AnchorMax.X, 4);
        Assert.Equal(new[] { 124f }, seen);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_reports_the_release()
    {
        var f = new UiFixture();
        var s = UiBuild.Slider("Sfx", f.Root, new Vector2(400, 40), Vector2.Zero, 0, 1, 0);
        int released = 0;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        s.OnPointerRelease.AddListener(() => released++);
        f.Frame();
        // Track from x 440 to 840 on screen.
        f.Input.MoveTo(540, 360); f.Frame();
        f.Input.Press(540, 360); f.Frame();
        // The press alone already moves the value: (540 - 440) / 400 = 0.25.
        Assert.Equal(0.25f, s.Value, 3);
        f.Input.MoveTo(740, 360); f.Frame();
        Assert.Equal(0.75f, s.Value, 3);
        // Moving while held changes the value but does not count as a release.
        Assert.Equal(0, released);
        f.Input.Release(); f.Frame();
        Assert.Equal(1, released);
        Assert.Equal(0.75f, seen[^1], 3);

        s.Interactable = false;
        // Position 800 would give 0.9 on a live slider; switched off, it keeps 0.75 and reports no
        // second release.
        f.Click(new Vector2(800, 360));
        Assert.Equal(0.75f, s.Value, 3);
        Assert.Equal(1, released);
    }

    [Fact]
    public void Toggle_notifies_only_when_asked()
    {
        var f = new UiFixture();
        var t = UiBuild.Toggle("Mute", f.Root, "静音", Vector2.Zero);
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);
        t.IsOn = true;
        t.SetIsOnWithoutNotify(false);
        t.IsOn = false;
        // Only the first assignment is logged. The silent call has already turned the toggle off,
        // so setting false again changes nothing.
        Assert.Equal(new[] { true }, seen);
        Assert.False(t.Graphic!.Enabled);

        f.Frame();
        f.Click(t.Box);
        Assert.True(t.IsOn);
        Assert.True(t.Graphic.Enabled);
        Assert.Equal(new[] { true, true }, seen);
    }

    [Fact]
    public void Toggle_group_keeps_one_on()
    {
        var f = new UiFixture();
        var groupObj = UiBuild.Box("Tabs", f.Root, new Vector2(600, 300));
        var group = groupObj.Owner.AddComponent<ToggleGroup>();
        // The tabs sit 80 units apart at y 100, 20 and -60, and the first starts on.
        var tabs = Enumerable.Range(0, 3).Select(i => UiBuild.Toggle($"Tab{i}", groupObj.Owner, $"标签{i}", new Vector2(0, 100 - 80 * i), i == 0, group: group)).ToList();
        var changes = new List<string>();
        // A for loop shares one variable among its closures, so without the copy each listener
        // would report index 3.
        for (int i = 0; i < 3; i++) { int k = i; tabs[i].OnValueChanged.AddListener(v => changes.Add($"{k}:{v}")); }
        f.Frame();

        f.Click(tabs[1].Box);
        Assert.Equal(new[] { false, true, false }, tabs.Select(t => t.IsOn));
        // The old tab goes off before the new one reports on, so a listener on the new tab runs
        // after the old one has been told.
        Assert.Equal(new[] { "0:False", "1:True" }, changes);

        // Clicking the one that is on does not switch it off.
        f.Click(tabs[1].Box);
        Assert.True(tabs[1].IsOn);
        // The group refuses this from code too, not only from a click, as long as switching off is
        // not allowed.
        tabs[1].IsOn = false;
        Assert.True(tabs[1].IsOn);

        tabs[2].IsOn = true;
        Assert.Equal(new[] { false, false, true }, tabs.Select(t => t.IsOn));
        Assert.Single(group.ActiveToggles());

        group.AllowSwitchOff = true;
        // With AllowSwitchOff set, clicking the active tab clears it and the group may be empty.
        f.Click(tabs[2].Box);
        Assert.False(group.AnyTogglesOn());

        tabs[0].SetIsOnWithoutNotify(true);
        // The tab was turned on silently, yet the group must still find it and turn it off.
        group.SetAllTogglesOff(notify: false);
        Assert.False(group.AnyTogglesOn());
    }
}

/// <summary>
/// Covers typing, limits, focus and the caret of the text field, including how focus keeps keys
/// away from the rest of the scene.
/// </summary>
public class TextInputTests
{
    /// <summary>
    /// Stands for game code that polls a shortcut each frame. Its count shows whether the key got
    /// past the text field.
    /// </summary>
    private sealed class ShortcutProbe : Component
    {
        public int Presses;
        protected internal override void OnUpdate() { if (Input.GetKeyDown(Key.P)) Presses++; }
    }

    /// <summary>
    /// Down and up need a frame each, so the key is seen as pressed once and is free again for the
    /// next tap.
    /// </summary>
    private static void Tap(UiFixture f, Key k)
    {
        f.Input.KeyDown(k); f.Frame();
        f.Input.KeyUp(k); f.Frame();
    }

    /// <summary>
    /// The limit counts whole characters, not UTF-16 units: with limit 3, "a😀b" is kept though it
    /// holds four units. A limit of 0 means no limit.
    /// </summary>
    [Theory]
    [InlineData(4, "abcdef", "abcd")]
    [InlineData(5, "意见反馈很好用", "意见反馈很")]
    [InlineData(3, "a😀bc", "a😀b")]
    [InlineData(0, "没有限制 no limit", "没有限制 no limit")]
    public void Character_limit_caps_typed_and_assigned_text(int limit, string typed, string expected)
    {
        var f = new UiFixture();
        var input = UiBuild.TextInput("Feedback", f.Root, new Vector2(400, 60), Vector2.Zero, "请输入", characterLimit: limit);
        var changes = new List<string>();
        input.OnValueChanged.AddListener(changes.Add);
        f.Click(input.Box);
        Assert.True(input.IsFocused);
        f.Input.Type(typed); f.Frame();
        Assert.Equal(expected, input.Text);
        Assert.Equal(expected, input.TextComponent!.Text);
        Assert.False(input.Placeholder!.Enabled);

        input.Text = typed;
        Assert.Equal(expected, input.Text);
        // Text typed within one frame raises a single event. The assignment is cut to the text
        // already there, so it adds no second one.
        Assert.Single(changes);
    }

    [Fact]
    public void Focus_swallows_shortcuts_until_it_is_lost()
    {
        var f = new UiFixture();
        var probe = new SceneObject("Probe").AddComponent<ShortcutProbe>();
        var input = UiBuild.TextInput("Name", f.Root, new Vector2(400, 60));
        f.Frame();
        Tap(f, Key.P);
        Assert.Equal(1, probe.Presses);

        f.Click(input.Box);
        Assert.True(input.IsFocused);
        Assert.True(f.Engine.Input.KeyboardCaptured);
        // Typed characters and key states are separate inputs, so both are scripted: the field
        // must take the character while the probe misses the key.
        f.Input.Type("p");
        Tap(f, Key.P);
        Assert.Equal(1, probe.Presses);
        Assert.Equal("p", input.Text);

        // Pressing elsewhere ends the edit.
        string? ended = null;
        input.OnEndEdit.AddListener(s => ended = s);
        // The field spans x 440..840 around the screen's centre, so this press lands outside it.
        f.Click(new Vector2(10, 10));
        Assert.False(input.IsFocused);
        Assert.Equal("p", ended);
        Tap(f, Key.P);
        Assert.Equal(2, probe.Presses);

        // Clearing the selection also ends focus.
        input.ActivateInput();
        f.Frame();
        Assert.True(f.Engine.Input.KeyboardCaptured);
        UiEvents.Current.ClearSelection();
        // Losing the selection takes effect at once; no frame is run before the check.
        Assert.False(input.IsFocused);
        Assert.False(f.Engine.Input.KeyboardCaptured);
    }

    [Fact]
    public void Backspace_edits_and_enter_submits()
    {
        var f = new UiFixture();
        var input = UiBuild.TextInput("Name", f.Root, new Vector2(400, 60));
        string? submitted = null;
        input.OnSubmit.AddListener(s => submitted = s);
        f.Click(input.Box);
        f.Input.Type("关卡12"); f.Frame();
        Tap(f, Key.Backspace);
        Assert.Equal("关卡1", input.Text);
        Tap(f, Key.Left);
        f.Input.Type("A"); f.Frame();
        // Backspace has removed the "2" and Left has put the caret before the "1", so the "A" goes
        // in between.
        Assert.Equal("关卡A1", input.Text);
        Tap(f, Key.Enter);
        Assert.Equal("关卡A1", submitted);
        // Enter both submits the text and ends the edit.
        Assert.False(input.IsFocused);
    }

    [Fact]
    public void An_unfocused_field_rests_and_a_focused_one_blinks_its_caret()
    {
        var f = new UiFixture();
        var input = UiBuild.TextInput("Name", f.Root, new Vector2(400, 60));
        f.Frame(3);
        Assert.True(input.UpdatesPaused);
        // A caret index of -1 means that no caret is shown.
        Assert.Equal(-1, input.TextComponent!.CaretIndex);
        input.ActivateInput();
        f.Frame();
        Assert.False(input.UpdatesPaused);
        var seen = new HashSet<int>();
        for (int i = 0; i < 80; i++) { f.Frame(); seen.Add(input.TextComponent.CaretIndex); }
        // The field is empty, so a visible caret can only be at 0. Finding both values over 80
        // frames proves that it went on and off.
        Assert.Equal(new[] { -1, 0 }, seen.Order());
        input.DeactivateInput();
        f.Frame(2);
        Assert.True(input.UpdatesPaused);
        Assert.Equal(-1, input.TextComponent.CaretIndex);
        // A text set from code shows at once, resting or not.
        input.Text = "关卡";
        Assert.Equal("关卡", input.TextComponent.Text);
        Assert.False(input.Placeholder!.Enabled);
    }

    [Fact]
    public void Not_interactable_input_takes_no_focus()
    {
        var f = new UiFixture();
        var input = UiBuild.TextInput("Name", f.Root, new Vector2(400, 60));
        input.Interactable = false;
        f.Click(input.Box);
        f.Input.Type("x"); f.Frame();
        Assert.False(input.IsFocused);
        Assert.Equal("", input.Text);
    }
}

/// <summary>
/// Covers scrolling by drag, wheel and code, and how a scroll view shares the pointer with the
/// buttons inside it. A normalized position of 1 is the top and 0 the bottom.
/// </summary>
public class ScrollViewTests
{
    /// <summary>
    /// Builds a 400 x 200 view whose content is 100 units tall per row. The grid's cell size
    /// replaces the 10 x 10 given to the buttons, and the fitter stretches the content to hold
    /// them. Inertia is off so that a drag ends exactly where it was released, and two frames let
    /// the layout settle.
    /// </summary>
    private static (ScrollView view, List<Button> items) MakeList(UiFixture f, int rows)
    {
        var view = UiBuild.ScrollView("Levels", f.Root, new Vector2(400, 200));
        view.Inertia = false;
        var content = view.Content!;
        content.Owner.AddComponent<GridLayout>(g => { g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 1; g.CellSize = new(400, 100); });
        content.Owner.AddComponent<SizeFitter>(s => s.VerticalFit = FitMode.PreferredSize);
        var items = new List<Button>();
        for (int i = 0; i < rows; i++) items.Add(UiBuild.Button($"Level{i}", content.Owner, $"第{i + 1}关", new Vector2(10, 10)));
        f.Frame(2);
        return (view, items);
    }

    [Fact]
    public void Starts_at_the_top_and_dragging_up_reveals_the_rest()
    {
        var f = new UiFixture();
        var (view, _) = MakeList(f, 10); // 1000 tall in a 200 viewport: 800 can scroll
        Assert.Equal(1000, view.Content!.Size.Y, 3);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);

        var seen = new List<Vector2>();
        view.OnValueChanged.AddListener(seen.Add);
        f.Drag(new Vector2(640, 400), new Vector2(640, 0), steps: 8); // 400 px up
        // 400 of the 800 scrollable units moves the position halfway down from 1.
        Assert.Equal(0.5f, view.VerticalNormalizedPosition, 2);
        Assert.NotEmpty(seen);

        // Dragging far past the end stops at the bottom.
        f.Drag(new Vector2(640, 450), new Vector2(640, -600), steps: 8);
        // This drag covers 1050 pixels with only 400 units left to scroll, so the rest is dropped.
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);

        view.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(0.25f, view.VerticalNormalizedPosition, 3);
        var c = view.Content.CanvasRect;
        var v = view.ViewBox.CanvasRect;
        // At 0.25 a quarter of the 800 units, 200, lies hidden below, so the content's lower edge
        // is that far under the view's.
        Assert.Equal(v.Y - 0.25f * 800, c.Y, 2);
    }

    [Fact]
    public void Wheel_scrolls_and_clamps_at_the_top()
    {
        var f = new UiFixture();
        var (view, _) = MakeList(f, 10);
        view.ScrollSensitivity = 80;
        f.Input.MoveTo(640, 360);
        f.Input.Scroll(-1); f.Frame();
        // One notch down moves 80 of the 800 units, from 1 to 0.9.
        Assert.Equal(1f - 80f / 800, view.VerticalNormalizedPosition, 3);
        f.Input.Scroll(5); f.Frame();
        // Five notches up would be 400 units where only 80 are left, so the view stops at the top.
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Content_shorter_than_the_viewport_does_not_move()
    {
        var f = new UiFixture();
        // One row is 100 tall in a 200 view, so there is no range to scroll and neither a drag nor
        // a position set from code may shift it.
        var (view, _) = MakeList(f, 1);
        var before = view.Content!.AnchoredPosition;
        f.Drag(new Vector2(640, 380), new Vector2(640, 300));
        Assert.Equal(before, view.Content.AnchoredPosition);
        view.VerticalNormalizedPosition = 0;
        Assert.Equal(before, view.Content.AnchoredPosition);
    }

    [Fact]
    public void A_still_view_rests_and_wakes_to_bring_moved_or_shrunk_content_back_and_to_coast_after_a_fling()
    {
        var f = new UiFixture();
        var (view, items) = MakeList(f, 10);
        f.Frame();
        Assert.True(view.UpdatesPaused);
        // Content pushed past its limits from code comes back inside the next frame.
        view.Content!.AnchoredPosition += new Vector2(0, -300);
        f.Frame();
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
        // Scrolls to the bottom first, the case in which removing rows leaves the content out of
        // place.
        view.VerticalNormalizedPosition = 0;
        f.Frame(2);
        Assert.True(view.UpdatesPaused);
        // Rows taken away: the shorter content is brought back to cover the view.
        foreach (var b in items.Skip(4)) b.Owner.SetActive(false);
        f.Frame(3);
        // Four rows make 400 units, of which 200 can scroll. The old offset of 800 is too large,
        // so the view must settle on the new bottom edge.
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
        Assert.Equal(view.ViewBox.CanvasRect.Y, view.Content.CanvasRect.Y, 2);
        // A fling keeps moving after the release.
        view.Inertia = true;
        view.VerticalNormalizedPosition = 1;
        f.Frame(2);
        f.Input.Press(new Vector2(640, 400)); f.Frame();
        // Moves 30 pixels per frame, which gives the view a speed to carry on with after the
        // release.
        for (int i = 1; i <= 4; i++) { f.Input.MoveTo(new Vector2(640, 400 - 30 * i)); f.Frame(); }
        f.Input.Release(); f.Frame();
        // Read one frame after the release, so the difference measured below comes from coasting
        // and not from the drag.
        float released = view.VerticalNormalizedPosition;
        f.Frame(5);
        Assert.True(view.VerticalNormalizedPosition < released - 0.01f);
    }

    [Fact]
    public void Dragging_from_a_button_scrolls_without_clicking_it_and_a_tap_clicks()
    {
        var f = new UiFixture();
        var (view, items) = MakeList(f, 10);
        int clicks = 0;
        items[1].OnClick.AddListener(() => clicks++);
        // Level1 occupies the lower half of the viewport (screen y 360..460).
        var at = new Vector2(640, 420);
        // The press lands on Level1, but the 100-pixel move turns it into a scroll, which must
        // cancel the click.
        f.Drag(at, at + new Vector2(0, -100));
        Assert.Equal(0, clicks);
        // 100 of 800 units gives 0.875.
        Assert.Equal(1f - 100f / 800, view.VerticalNormalizedPosition, 2);

        f.Click(new Vector2(640, 320)); // Level1 moved up by 100
        Assert.Equal(1, clicks);
        // Rows outside the viewport are clipped away from the pointer.
        Assert.DoesNotContain(UiEvents.Current.RaycastAll(new Vector2(640, 500)), h => h.Object.Name.StartsWith("Level"));
    }
}

/// <summary>
/// Covers opening the list, choosing from it and closing it without a choice.
/// </summary>
public class DropdownTests
{
    [Fact]
    public void Choosing_an_option_sets_the_value_and_the_caption()
    {
        var f = new UiFixture();
        var d = UiBuild.Dropdown("Language", f.Root, new Vector2(300, 50), Vector2.Zero, new[] { "中文", "English" });
        var seen = new List<int>();
        d.OnValueChanged.AddListener(seen.Add);
        // A silent set still updates the caption. It also moves the value off 0, so the later
        // choice of the first item is a real change and raises an event.
        d.SetValueWithoutNotify(1);
        Assert.Equal("English", d.CaptionText!.Text);
        Assert.Empty(seen);

        f.Frame();
        f.Click(d.Box);
        // The list must be open before the next click, which is aimed at an item by its screen
        // position.
        Assert.True(d.IsExpanded);
        // The list opens below: the first item is 40 units tall right under the dropdown (screen y 385..425).
        f.Click(new Vector2(640, 405));
        Assert.False(d.IsExpanded);
        Assert.Equal(0, d.Value);
        Assert.Equal("中文", d.CaptionText.Text);
        Assert.Equal(new[] { 0 }, seen);

        // A click anywhere else closes the list without a choice.
        f.Click(d.Box);
        Assert.True(d.IsExpanded);
        f.Click(new Vector2(10, 10));
        Assert.False(d.IsExpanded);
        // Closing without a choice leaves the log with its single earlier entry.
        Assert.Equal(new[] { 0 }, seen);
    }
}
