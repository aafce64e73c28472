/*
 * Checks which graphics a pointer hits, in what order, and how canvas groups, sorting, clipping
 * and raycasters alter that. Tests build controls on a UiFixture's canvas, usually stacked at the
 * screen centre, run a frame so that layout and state settle, and then query UiEvents.Current or
 * send a click. Hits come back top to bottom, whereas Overlays.InDrawOrder lists canvases bottom
 * to top. Several tests change something after the frame and query again without another one,
 * which requires the order to be up to date at once.
 */
using System.Numerics;
using Penvale.Engine.UI;

namespace Penvale.Engine.Tests.UI;

public class RaycastAndGroupTests
{
    /// <summary>
    /// Boxes built without a position are centred here, so graphics stacked by different tests
    /// overlap at this point.
    /// </summary>
    private static readonly Vector2 Center = new(640, 360);

    /// <summary>
    /// Alphas multiply down the tree (0.5 * 0.5 = 0.25), while a single false on either group is
    /// enough to stop interaction or hits. With ignoreParents the outer group drops out entirely,
    /// so 0.8 remains 0.8. The last row shows that alpha 0 hides a button but does not stop it
    /// being hit.
    /// </summary>
    public static TheoryData<float, bool, bool, float, bool, bool, bool, float, bool, bool> GroupCases => new()
    {
        // outer: alpha, interactable, blocks; inner: alpha, interactable, blocks, ignoreParents; expected: alpha, interactable, hit
        { 1f, true, true, 1f, true, true, false, 1f, true, true },
        { 0.5f, true, true, 0.5f, true, true, false, 0.25f, true, true },
        { 1f, false, true, 1f, true, true, false, 1f, false, true },
        { 1f, true, false, 1f, true, true, false, 1f, true, false },
        { 1f, true, true, 1f, true, false, false, 1f, true, false },
        { 0.5f, false, false, 0.8f, true, true, true, 0.8f, true, true },
        { 0f, true, true, 1f, true, true, false, 0f, true, true },
    };

    [Theory]
    [MemberData(nameof(GroupCases))]
    public void Canvas_groups_are_inherited_by_descendants(float oa, bool oi, bool ob, float ia, bool ii, bool ib, bool ignore,
        float alpha, bool interactable, bool hit)
    {
        var f = new UiFixture();
        var outer = UiBuild.Box("Outer", f.Root, new Vector2(400, 400));
        outer.Owner.AddComponent<CanvasGroup>(g => { g.Alpha = oa; g.Interactable = oi; g.BlocksRaycasts = ob; });
        var inner = UiBuild.Box("Inner", outer.Owner, new Vector2(300, 300));
        inner.Owner.AddComponent<CanvasGroup>(g => { g.Alpha = ia; g.Interactable = ii; g.BlocksRaycasts = ib; g.IgnoreParentGroups = ignore; });
        // The button lies under both groups and carries none itself, so its results come purely
        // from inheritance.
        var button = UiBuild.Button("Button", inner.Owner, "", new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Frame();

        Assert.Equal(alpha, CanvasGroup.EffectiveAlpha(button.Owner), 4);
        Assert.Equal(interactable, button.IsInteractable());
        // A button can be hit without being interactable, so the two are checked apart.
        Assert.Equal(hit, UiEvents.Current.RaycastAll(Center).Any(h => h.Object == button.Owner));

        var rec = new RecordingRenderer();
        rec.DrawAll();
        // The two boxes draw nothing and the caption is empty, so the button's own rectangle is
        // the only one expected over the centre.
        var drawn = rec.Rects.Where(r => r.rect.Contains(Center)).ToList();
        // Drawn alpha: the groups' alpha times the button's state tint (half alpha when disabled).
        if (alpha > 0) Assert.Equal(alpha * button.TargetTint.A, drawn.Single().color.A, 3);
        else Assert.Empty(drawn);

        f.Click(Center);
        // A click arrives only if the pointer hits the button and the button is interactable.
        // Either one being false gives 0.
        Assert.Equal(interactable && hit ? 1 : 0, clicks);
    }

    [Fact]
    public void Group_added_at_run_time_mutes_a_subtree_and_restoring_it_unmutes()
    {
        var f = new UiFixture();
        var panel = UiBuild.Box("Panel", f.Root, new Vector2(400, 400));
        var button = UiBuild.Button("Button", panel.Owner, "", new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Click(Center);
        // Proves the button works before the group exists, so the unchanged count further down is
        // due to the group.
        Assert.Equal(1, clicks);

        var g = panel.Owner.AddComponent<CanvasGroup>();
        g.Interactable = false; g.BlocksRaycasts = false; g.Alpha = 0;
        f.Click(Center);
        Assert.Equal(1, clicks);
        // BlocksRaycasts causes this result: alpha 0 alone would still leave the button under the
        // pointer.
        Assert.False(UiEvents.Current.IsPointerOverUi(0));

        g.Interactable = true; g.BlocksRaycasts = true; g.Alpha = 1;
        f.Click(Center);
        // The count goes from 1 to 2, so the click made while muted was dropped and not delivered
        // later.
        Assert.Equal(2, clicks);
    }

    // How a group stops a button being interactable, each undone again.
    private static readonly Dictionary<string, (Action<CanvasGroup, Button, SceneObject> mute, Action<CanvasGroup, Button, SceneObject> unmute)> mutes = new()
    {
        ["the group's switch"] = ((g, b, o) => g.Interactable = false, (g, b, o) => g.Interactable = true),
        ["a muting group switched on"] = ((g, b, o) => { g.Interactable = false; g.Enabled = false; g.Enabled = true; }, (g, b, o) => g.Enabled = false),
        ["the button moved under a muting group"] = ((g, b, o) => { g.Interactable = false; b.Transform.SetParent(g.Transform); }, (g, b, o) => b.Transform.SetParent(o.Transform)),
    };

    /// <summary>
    /// Only the names are passed as test data; the test looks up the pair of actions by name.
    /// </summary>
    public static TheoryData<string> Mutes => new(mutes.Keys);

    [Theory]
    [MemberData(nameof(Mutes))]
    public void A_button_follows_the_groups_above_it_from_the_next_frame(string name)
    {
        // The three ways are changing the group's switch, enabling a group that already mutes, and
        // moving the button under one. Disabling a group lifts its effect even though its
        // Interactable is still false.
        var (mute, unmute) = mutes[name];
        var f = new UiFixture();
        var panel = UiBuild.Box("Panel", f.Root, new Vector2(400, 400));
        var other = UiBuild.Box("Other", f.Root, new Vector2(10, 10), new Vector2(100, 100));
        var g = other.Owner.AddComponent<CanvasGroup>();
        // For the move case the group must stay on Other, which is not above the button at first.
        // The other cases need it on Panel, the button's parent. The text must match the key in
        // mutes exactly, or the move case would get the wrong group.
        if (name != "the button moved under a muting group") g = panel.Owner.AddComponent<CanvasGroup>();
        var button = UiBuild.Button("Button", panel.Owner, "", new Vector2(200, 100));
        f.Frame(2);
        Assert.True(button.IsInteractable());
        mute(g, button, panel.Owner);
        // The frame lets the button pick up the change, after which its visible state must agree
        // with IsInteractable.
        f.Frame();
        Assert.False(button.IsInteractable());
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        unmute(g, button, panel.Owner);
        f.Frame();
        Assert.True(button.IsInteractable());
    }

    /// <summary>
    /// The arguments are the button's canvas order, the image's canvas order and the name expected
    /// on top. The image is smaller than the button, but both cover the centre.
    /// </summary>
    [Theory]
    [InlineData(0, 10, "Image")]
    [InlineData(10, 0, "Button")]
    [InlineData(5, 5, "Image")] // equal orders: the canvas registered later is on top
    public void Raycast_lists_hits_top_to_bottom_across_canvas_orders(int buttonCanvasOrder, int imageCanvasOrder, string top)
    {
        var f = new UiFixture();
        f.Canvas.SortingOrder = buttonCanvasOrder;
        var button = UiBuild.Button("Button", f.Root, "确定", new Vector2(200, 100));
        // Created after the fixture's canvas, which decides the case of equal orders.
        var other = UiBuild.Canvas("Other", imageCanvasOrder);
        UiBuild.Image("Image", other.Owner, new Vector2(100, 100));
        f.Frame();

        var hits = UiEvents.Current.RaycastAll(Center);
        var names = hits.Select(h => h.Object.Name).ToList();
        Assert.Equal(top, names[0]);
        // The button is listed even when the image covers it, as the list holds what lies under
        // the point and not just the topmost hit.
        Assert.Contains("Button", names);
        // The button's caption ignores the pointer; the plain image is hit but is no control.
        Assert.DoesNotContain("Text", names);
        Assert.False(hits.Single(h => h.Object.Name == "Image").IsControl);
        Assert.True(hits.Single(h => h.Object.Name == "Button").IsControl);
        // True also in the cases where the plain image is on top, so a control further down is
        // enough.
        Assert.True(UiEvents.Current.IsOverControl(Center));
    }

    [Fact]
    public void Override_sorting_lifts_a_nested_canvas_above_higher_root_canvases()
    {
        var f = new UiFixture();
        var popupRoot = UiBuild.Box("Popup", f.Root, new Vector2(300, 300));
        // The canvas is nested in the fixture's canvas but sorts by its own order, which puts it
        // above Hud's 100.
        var nested = popupRoot.Owner.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = 32761; });
        UiBuild.Image("PopupImage", popupRoot.Owner, new Vector2(100, 100));
        var hud = UiBuild.Canvas("Hud", 100);
        UiBuild.Image("HudImage", hud.Owner, new Vector2(100, 100));
        UiBuild.Image("Underneath", f.Root, new Vector2(100, 100));
        f.Frame();

        var names = UiEvents.Current.RaycastAll(Center).Select(h => h.Object.Name).ToList();
        // PopupImage leads through its own order of 32761, Hud follows with 100, and Underneath
        // belongs to the fixture's canvas.
        Assert.Equal(new[] { "PopupImage", "HudImage", "Underneath" }, names);
        Assert.Equal(32761, nested.EffectiveSortingOrder);

        // Without override it draws (and is hit) with its parent canvas again, above the earlier sibling.
        nested.OverrideSorting = false;
        names = UiEvents.Current.RaycastAll(Center).Select(h => h.Object.Name).ToList();
        // PopupImage is back in the fixture's canvas, so Hud passes it. Underneath, created after
        // the popup box, lies above it too.
        Assert.Equal(new[] { "HudImage", "Underneath", "PopupImage" }, names);

        var order = Engine.Current.Overlays.InDrawOrder().OfType<Canvas>().Select(c => c.Name).ToList();
        // A nested canvas without override is drawn as part of its parent and has no entry of its
        // own.
        Assert.Equal(new[] { "Canvas", "Hud" }, order);
    }

    [Fact]
    public void Layer_order_follows_every_change_of_order_and_hierarchy_between_frames()
    {
        var f = new UiFixture();
        var hud = UiBuild.Canvas("Hud", 100);
        var popup = UiBuild.Canvas("Popup", 50);
        var holder = new SceneObject("Holder");
        f.Frame();
        // Reads the order anew on each call, so it reflects changes made since the last frame.
        List<string> Layers() => Engine.Current.Overlays.InDrawOrder().OfType<Canvas>().Select(c => c.Name).ToList();
        Assert.Equal(new[] { "Canvas", "Popup", "Hud" }, Layers());

        // Each step after a frame drawn with the order of the step before.
        var steps = new (string what, Action change, string[] layers)[]
        {
            ("order raised", () => popup.SortingOrder = 200, ["Canvas", "Hud", "Popup"]),
            ("moved under another canvas", () => popup.Owner.Transform.SetParent(hud.Owner.Transform), ["Canvas", "Hud"]),
            ("nested canvas sorts on its own", () => popup.OverrideSorting = true, ["Canvas", "Hud", "Popup"]),
            ("nested again", () => popup.OverrideSorting = false, ["Canvas", "Hud"]),
            ("the canvas above removed", () => SceneObject.DestroyImmediate(hud), ["Canvas", "Popup"]),
            ("switched off", () => popup.Owner.SetActive(false), ["Canvas"]),
            ("switched on", () => popup.Owner.SetActive(true), ["Canvas", "Popup"]),
            ("moved under an object without a canvas", () => popup.Owner.Transform.SetParent(holder.Transform), ["Canvas", "Popup"]),
            ("a canvas added to the object above", () => holder.AddComponent<Canvas>(c => c.SortingOrder = 300), ["Canvas", "Holder"]),
        };
        // The steps build on one another and must run in this order. Popup keeps its order of 200
        // throughout. Removing hud destroys just the Canvas component, so Popup's object survives
        // and becomes a root layer again. In the last step Holder gains a canvas, which makes
        // Popup nested and leaves Holder as the layer.
        foreach (var (what, change, layers) in steps)
        {
            change();
            // Checked before the next frame, so an order kept from the previous frame would fail
            // here.
            Assert.True(layers.SequenceEqual(Layers()), what + ": " + string.Join(",", Layers()));
            f.Frame();
        }
    }

    [Fact]
    public void Switched_off_raycaster_makes_its_canvas_ignore_the_pointer()
    {
        var f = new UiFixture();
        UiBuild.Image("Bottom", f.Root, new Vector2(100, 100));
        var top = UiBuild.Canvas("Top", 10);
        UiBuild.Image("TopImage", top.Owner, new Vector2(100, 100));
        f.Frame();
        Assert.Equal("TopImage", UiEvents.Current.RaycastAll(Center)[0].Object.Name);

        // With its raycaster off, Top no longer covers the image below, though it is still active.
        // No frame is run before the query.
        top.Owner.GetComponent<UiRaycaster>()!.Enabled = false;
        Assert.Equal(new[] { "Bottom" }, UiEvents.Current.RaycastAll(Center).Select(h => h.Object.Name));
        f.Canvas.Owner.GetComponent<UiRaycaster>()!.Enabled = false;
        Assert.Empty(UiEvents.Current.RaycastAll(Center));
    }

    [Fact]
    public void Non_target_inactive_and_clipped_graphics_are_not_hit()
    {
        var f = new UiFixture();
        // Three graphics that must not be hit: a label that is no raycast target, an inactive
        // image, and one cut off by its viewport.
        var label = UiBuild.Text("Label", f.Root, "说明", 24, new Vector2(100, 100));
        label.RaycastTarget = false;
        var hidden = UiBuild.Image("Hidden", f.Root, new Vector2(100, 100));
        hidden.Owner.SetActive(false);
        // Offset by 300, the viewport covers x from 890 to 990. The 400 wide image inside it spans
        // 740 to 1140.
        var viewport = UiBuild.Box("Viewport", f.Root, new Vector2(100, 100), new Vector2(300, 0));
        viewport.Owner.AddComponent<RectClip>();
        var inside = UiBuild.Image("Clipped", viewport.Owner, new Vector2(400, 100));
        f.Frame();

        Assert.Empty(UiEvents.Current.RaycastAll(Center));
        // The clipped image reaches the centre but lies outside its viewport there.
        Assert.True(inside.Box.ScreenRect.Contains(new Vector2(790, 360)));
        // At x 790 the point is within the image but left of the viewport's edge at 890, so
        // clipping rejects it.
        Assert.DoesNotContain(UiEvents.Current.RaycastAll(new Vector2(790, 360)), h => h.Object.Name == "Clipped");
        // At x 940 the same image shows through the viewport and is the single hit, which proves
        // that clipping alone caused the miss.
        Assert.Single(UiEvents.Current.RaycastAll(new Vector2(940, 360)));
    }

    [Fact]
    public void Pointer_over_ui_is_answered_per_pointer()
    {
        var f = new UiFixture();
        UiBuild.Image("Panel", f.Root, new Vector2(100, 100));
        // The moved pointer is number 0, and added ones follow as 1 and 2. The panel covers 50
        // either way from the centre, so an offset of 20 is still on it and (10, 10) is not.
        f.Input.MoveTo(Center);
        f.Input.AddPointer(new Vector2(10, 10));
        f.Input.AddPointer(Center + new Vector2(20, 20));
        f.Frame();
        var ev = UiEvents.Current;
        Assert.True(ev.IsPointerOverUi(0));
        Assert.False(ev.IsPointerOverUi(1));
        Assert.True(ev.IsPointerOverUi(2));
        // No pointer 3 exists, and the answer is false, not an exception.
        Assert.False(ev.IsPointerOverUi(3));
    }

    [Fact]
    public void Top_overlay_canvas_is_shared_and_survives_scene_loads()
    {
        var f = new UiFixture();
        f.Engine.Scenes.Register("A", _ => UiBuild.Canvas("SceneCanvas"));
        // The canvas is kept in a variable so that later reads of TopOverlay can be compared with
        // the same instance.
        var overlay = Canvas.TopOverlay;
        overlay.SortingOrder = 32761;
        Assert.Same(overlay, Canvas.TopOverlay);
        Assert.Equal(Canvas.TopOverlayName, overlay.Name);
        Assert.NotNull(overlay.Owner.GetComponent<UiRaycaster>());
        UiBuild.Image("Dialog", overlay.Owner, new Vector2(100, 100));

        // Loading replaces the scene: the fixture's canvas is destroyed, while the overlay stays
        // alive with its children.
        f.Engine.Scenes.LoadNow("A");
        f.Frame();
        Assert.True(overlay.IsAlive);
        Assert.Same(overlay, Canvas.TopOverlay);
        Assert.False(f.Canvas.IsAlive);
        // The Dialog image is still hit after the load, so the overlay keeps working and is not
        // merely alive.
        Assert.Equal("Dialog", UiEvents.Current.RaycastAll(Center)[0].Object.Name);
    }
}
