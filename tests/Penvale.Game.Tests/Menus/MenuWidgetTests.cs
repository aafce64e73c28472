/*
 * Tests the menu widgets one at a time on a booted game: the scrolling background, the pressed
 * look of a button, the grid's pager and return scroller, the tip popup and the hub's entry gates.
 * Most tests build their widget on a fresh canvas with the same builders, UiBuild, UiKit or
 * LevelGridUi, then run frames so that layout and input take effect. Screen rectangles are read
 * only after Canvas.ForceUpdateCanvases, as they depend on a finished layout.
 */
using System.Numerics;
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.Session;
using Session;
using Ui;

namespace Penvale.Game.Tests.Menus;

/// <summary>The scrolling paper, the tip popup and the grid's return scroller, on a booted game's screen.</summary>
public sealed class MenuWidgetTests : IDisposable
{
    private readonly SessionHost w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// The result lies above -size and at most at 0, so a full tile counts as no offset: -100 gives
    /// 0, not -100. Positive offsets wrap downwards too: 20 - 100 = -80 and 250 - 300 = -50.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 0f)]
    [InlineData(-30f, 100f, -30f)]
    [InlineData(-100f, 100f, 0f)]
    [InlineData(-130f, 100f, -30f)]
    [InlineData(20f, 100f, -80f)]
    [InlineData(250f, 100f, -50f)]
    public void Wrapping_keeps_an_offset_within_one_tile_below_zero(float v, float size, float expected) =>
        Assert.Equal(expected, BGMove.WrapNeg(v, size), 3);

    [Fact]
    public void The_tiles_move_at_their_speed_and_jump_back_by_a_tile_so_no_gap_shows()
    {
        var canvas = UiBuild.Canvas("Paper", 0, UiKit.Reference).Owner;
        var bg = UiKit.ScrollingBackground(canvas, MenuArt.DoodleTile, new Vector2(100, 100));
        // Switched off so that the game's own frames do not scroll it and only the explicit Step
        // calls move the tiles.
        bg.Enabled = false;
        var tiles = bg.tiles.Select(t => t!.Box).ToArray();
        // Each tile is one unit larger than the 100 it is spaced by, so neighbours overlap
        // slightly.
        Assert.Equal(new Vector2(101, 101), tiles[0].SizeDelta);
        var start = tiles.Select(t => t.AnchoredPosition).ToArray();
        bg.Step(1f);
        // One second moves each tile by (-30, -20), and none has to wrap yet.
        for (int i = 0; i < 4; i++) Assert.Equal(start[i] + new Vector2(-30, -20), tiles[i].AnchoredPosition);
        for (int k = 0; k < 5; k++)
        {
            bg.Step(1f);
            float minX = tiles.Min(t => t.AnchoredPosition.X), minY = tiles.Min(t => t.AnchoredPosition.Y);
            Assert.InRange(minX, -100f, 0f);
            Assert.InRange(minY, -100f, 0f);
            // Leftmost to rightmost position plus one tile width must stay 200, two columns side
            // by side. A tile that jumped by anything but a whole tile would change this sum.
            Assert.Equal(200f, tiles.Max(t => t.AnchoredPosition.X) - minX + 100f);
        }
        // Scroll keeps the unwrapped total: six steps of (-30, -20) give (-180, -120), further
        // than a tile, while the tiles stay in range.
        Assert.Equal(new Vector2(-180, -120), bg.Scroll);
    }

    [Fact]
    public void Three_tiles_switch_the_background_off_with_an_error_and_leave_them_in_place()
    {
        var canvas = UiBuild.Canvas("Paper", 0, UiKit.Reference).Owner;
        var root = UiBuild.Stretched("Broken", canvas).Owner;
        var tiles = Enumerable.Range(0, 3).Select(i => UiBuild.Image("T" + i, root, new Vector2(50, 50), new Vector2(50 * i, 0))).ToArray();
        // The array has four places but the last is null, so the length alone does not reveal the
        // missing tile.
        var bg = root.AddComponent<BGMove>(b => b.tiles = new UiImage?[] { tiles[0], tiles[1], tiles[2], null });
        w.Frames(3);
        Assert.False(bg.Enabled);
        Assert.Contains(w.Logs.Lines, l => l.Contains("[BGMove]"));
        // The third tile was placed at 50 * 2 = 100 and must still be there after three frames.
        Assert.Equal(new Vector2(100, 0), tiles[2].Box.AnchoredPosition);
    }

    [Fact]
    public void A_menu_button_sinks_only_while_the_pointer_holds_it_down_on_it()
    {
        var canvas = UiBuild.Canvas("Menu", 0, UiKit.Reference).Owner;
        var b = UiKit.BigButton("Play", canvas, "开始", new Vector2(400, 140), Vector2.Zero, null, Palette.Ink);
        w.Frames(2);
        Canvas.ForceUpdateCanvases();
        // Read once while the button is at full size, and used for every later press and move.
        var centre = b.Box.ScreenRect.Center;
        float Scale() => b.Transform.LocalScale.X;

        w.Input.Press(centre);
        w.Frames(1);
        Assert.Equal(MenuButtonPress.PressedScale, Scale());
        w.Frames(5);
        // Holding on must not shrink the button further frame by frame.
        Assert.Equal(MenuButtonPress.PressedScale, Scale());
        // Slid off the button and back on while held: it rises and sinks again.
        w.Input.MoveTo(new Vector2(2, 2));
        w.Frames(1);
        Assert.Equal(1f, Scale());
        w.Input.MoveTo(centre);
        w.Frames(1);
        Assert.Equal(MenuButtonPress.PressedScale, Scale());
        // Switched off under the finger (no pointer event of its own), then let go.
        b.Interactable = false;
        // Nothing moves the pointer here, so the button has to notice the lost Interactable within
        // a frame by itself. It sinks again once restored, because the pointer is still down on
        // it.
        w.Frames(1);
        Assert.Equal(1f, Scale());
        b.Interactable = true;
        w.Frames(1);
        Assert.Equal(MenuButtonPress.PressedScale, Scale());
        w.Input.Release();
        w.Frames(1);
        Assert.Equal(1f, Scale());
        w.Frames(3);
        Assert.Equal(1f, Scale());
    }

    [Fact]
    public void The_page_figures_follow_paging_and_a_grid_that_shrinks_to_one_page()
    {
        var canvas = UiBuild.Canvas("Grid", 0, UiKit.Reference).Owner;
        var scroller = LevelGridUi.Build(canvas);
        var content = scroller.levelsParent!.Owner;
        for (int i = 0; i < 60; i++) LevelGridUi.LevelButton(content);
        w.Frames(3);
        var pager = canvas.GetComponentInChildren<LevelGridPager>()!;
        // Sixty buttons fill four pages. On the first page only the way down is enabled.
        Assert.Equal(4, pager.PageCount);
        Assert.Equal("1/4", pager.pageText!.Text);
        Assert.False(pager.up!.Interactable);
        Assert.True(pager.down!.Interactable);
        pager.Page(+1);
        w.Frames(2);
        Assert.Equal("2/4", pager.pageText.Text);
        Assert.True(pager.up.Interactable);
        // Three more steps from page 2 would lead to page 5, so the last one must stop at 4.
        for (int k = 0; k < 3; k++) { pager.Page(+1); w.Frames(2); }
        Assert.Equal("4/4", pager.pageText.Text);
        Assert.False(pager.down.Interactable);

        // Goes from the end so that the remaining indexes stay valid while children disappear.
        // Children 0 to 5 are left, which fit on one page.
        for (int i = content.Transform.ChildCount - 1; i >= 6; i--) SceneObject.DestroyImmediate(content.Transform.GetChild(i).Owner);
        w.Frames(3);
        Assert.Equal(1, pager.PageCount);
        // With a single page the buttons and the figures are hidden, not merely disabled.
        Assert.False(pager.up.Owner.ActiveSelf);
        Assert.False(pager.down.Owner.ActiveSelf);
        Assert.False(pager.pageText.Owner.ActiveSelf);
    }

    [Fact]
    public void The_tip_popup_is_built_once_and_shown_again_in_front()
    {
        TipPopup.Show("");
        var first = TipPopup.Current!;
        Assert.Equal(TipPopup.DefaultText, first.msg!.Text);
        Assert.True(first.IsShown);
        var ok = first.Owner.GetComponentsInChildren<Button>().First(b => b.Owner.Name == "OK");
        w.Click(ok);
        Assert.False(first.IsShown);
        // This sibling is added after the popup and so lies in front of it. The next Show must
        // move the popup back to last place, which the child index below checks.
        new SceneObject("Other", Canvas.TopOverlay.Owner).AddComponent<RectBox>();
        TipPopup.Show("先画线");
        // The same instance comes back with a new text; closing it with OK only hid it.
        Assert.Same(first, TipPopup.Current);
        Assert.Equal("先画线", first.msg.Text);
        var parent = first.Transform.Parent!;
        Assert.Same(first.Transform, parent.GetChild(parent.ChildCount - 1));
        Assert.Equal(SortingOrders.TipOverlay, Canvas.TopOverlay.SortingOrder);
    }

    [Fact]
    public void The_return_scroller_centres_a_place_clamped_to_the_ends_of_the_content()
    {
        var canvas = UiBuild.Canvas("Grid", 0, UiKit.Reference).Owner;
        var scroller = LevelGridUi.Build(canvas);
        var content = scroller.levelsParent!.Owner;
        for (int i = 0; i < 60; i++) LevelGridUi.LevelButton(content);
        // Without smoothing ScrollTo reaches its target directly, so the position can be checked
        // after two frames.
        scroller.smooth = false;
        w.Frames(2);
        Canvas.ForceUpdateCanvases();
        var scroll = scroller.scrollRect!;
        // The vertical position runs from 1 at the top to 0 at the bottom. The first place cannot
        // be centred without scrolling past the top, so it is clamped to 1.
        Assert.Equal(1f, scroller.Target(0).v, 3);
        // The grid is padded to whole pages below its last row, so the last level is centred like any other.
        Assert.InRange(scroller.Target(59).v, 0f, 0.2f);
        float middle = scroller.Target(30).v;
        Assert.InRange(middle, 0.3f, 0.7f);

        scroller.ScrollTo(59);
        w.Frames(2);
        Canvas.ForceUpdateCanvases();
        var last = content.Transform.GetChild(59).Owner.GetComponent<RectBox>()!.ScreenRect;
        var view = scroll.ViewBox.ScreenRect;
        // Checks the result on screen and not just the number: the last button lies wholly within
        // the viewport's height.
        Assert.True(last.Y >= view.Y && last.YMax <= view.YMax, $"the last level {last} is out of the view {view}");

        scroller.smooth = true;
        scroller.ScrollTo(0);
        w.Frames(1);
        // The smooth scroll must reach the top although game time stands still, so it cannot
        // depend on scaled time.
        Time.TimeScale = 0f;
        w.Frames(30);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);
        // Time.TimeScale is static, so it is put back for whatever runs next.
        Time.TimeScale = 1f;

        // A content no taller than its viewport keeps its position.
        for (int i = content.Transform.ChildCount - 1; i >= 6; i--) SceneObject.DestroyImmediate(content.Transform.GetChild(i).Owner);
        w.Frames(1);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(scroll.VerticalNormalizedPosition, scroller.Target(5).v);
    }

    [Fact]
    public void Remembering_a_level_writes_the_shared_key()
    {
        LevelSelectReturnScroller.Remember(7);
        Assert.Equal(7, w.Store.GetInt(LevelSelectReturnScroller.LastKey));
        // Starting a level through the guard must overwrite the 7 with 3 under the same key, so
        // the scroller returns to the level last started.
        var guard = new SceneObject("Guard").AddComponent<StaminaGuard>();
        guard.TryStartLevel(3);
        Assert.Equal(3, w.Store.GetInt(LevelSelectReturnScroller.LastKey));
    }

    [Fact]
    public void The_entry_gates_stay_open_after_every_progress_change()
    {
        w.Route(l => l.LoadModeSelect());
        var tutorial = w.ButtonNamed("TutorialButton");
        var custom = w.ButtonNamed("CustomLevelButton");
        var mask = new SceneObject("Mask", tutorial.Owner);
        var gate = tutorial.Owner.GetComponent<TutorialLevelGate>()!;
        gate.lockMask = mask;
        // Both buttons are shut by hand and a mask is laid over one, so the assertions can pass
        // only if the progress change itself reopens them, without reloading the scene.
        tutorial.Interactable = false;
        custom.Interactable = false;
        ProgressManager.MarkMainLevelCleared(3);
        Assert.True(tutorial.Interactable);
        Assert.True(custom.Interactable);
        Assert.False(mask.ActiveSelf);
        Assert.True(gate.IsUnlocked);
    }
}
