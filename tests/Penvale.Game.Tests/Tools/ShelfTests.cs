/*
 * Checks how the tool shelf moves and what follows its movement: the coin box, the tool buttons
 * and the exit button. The shelf's IsHidden flips as soon as a change is asked for, while
 * OnHiddenChanged fires when the shelf arrives, so tests let the slide finish before they check
 * its effects. Waits of about 0.35 s cover a whole slide. The last tests run the automatic pen's
 * session to see the shelf leave and return.
 */
using System.Numerics;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Tools;

namespace Penvale.Game.Tests.Tools;

/// <summary>The tool shelf: its slide on real time, the handle, the coin box and the tool buttons that move it.</summary>
public sealed class ShelfTests
{
    /// <summary>
    /// Reads the position from the shelf's own box, to be compared with ShownPosition and
    /// HiddenPosition.
    /// </summary>
    private static float Y(ToolShelfSlider s) => s.Owner.GetComponent<RectBox>()!.AnchoredPosition.Y;

    [Fact]
    public void The_shelf_slides_out_over_its_duration_of_real_time_even_while_the_game_is_paused()
    {
        using var t = new ToolWorld();
        var shelf = t.Shelf;
        Assert.True(shelf.IsHidden);
        // The travel is shorter than the shelf by the handle's height, which leaves the handle in
        // reach while the shelf is hidden.
        Assert.Equal(ToolShelfUi.ShelfHeight - ToolShelfUi.HandleHeight, shelf.ShownPosition.Y - shelf.HiddenPosition.Y, 3);
        Assert.Equal(shelf.HiddenPosition.Y, Y(shelf), 3);

        // The time scale is static and outlives this world, so the finally block must restore it
        // or later tests would run paused.
        Time.TimeScale = 0f;
        try
        {
            var arrived = new List<bool>();
            shelf.OnHiddenChanged += arrived.Add;
            t.Click(shelf.handleButton!);
            Assert.False(shelf.IsHidden);
            // The state has already flipped, but listeners hear nothing until the slide ends.
            Assert.Empty(arrived);
            t.W.Host.RunSeconds(0.12f);
            float mid = Y(shelf);
            // The margin of 1 at both ends proves that the shelf is under way, neither still
            // waiting nor already snapped.
            Assert.InRange(mid, shelf.HiddenPosition.Y + 1, shelf.ShownPosition.Y - 1);
            t.W.Host.RunSeconds(0.2f);
            Assert.Equal(shelf.ShownPosition.Y, Y(shelf), 3);
            Assert.Equal(new[] { false }, arrived);
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void Instant_changes_snap_unless_asked_for_in_the_frame_of_a_handle_click()
    {
        using var t = new ToolWorld();
        var shelf = t.Shelf;
        var events = new List<bool>();
        shelf.OnHiddenChanged += events.Add;
        shelf.Show(true);
        Assert.Equal(shelf.ShownPosition.Y, Y(shelf), 3);
        Assert.Equal(new[] { false }, events);
        // Asking for the state the shelf is already in raises no second event.
        shelf.Show(true);
        Assert.Single(events);

        // Invoke lets no frame pass, so the instant Hide falls in the click's own frame and must
        // not cut the slide short.
        shelf.handleButton!.OnClick.Invoke();
        shelf.Hide(true);
        Assert.True(shelf.Moving);
        t.W.Host.RunSeconds(0.35f);
        Assert.Equal(shelf.HiddenPosition.Y, Y(shelf), 3);
    }

    [Fact]
    public void The_coin_box_shows_while_the_shelf_is_out_and_a_tool_button_sends_the_shelf_away()
    {
        using var t = new ToolWorld();
        t.UnlockAll();
        var hud = GlobalHudUi.Build(null, null);
        t.Frames(1);
        var binder = SceneObject.FindObjectOfType<ToolShelfClickBinder>()!;
        // The shelf has not changed since the HUD was built, so the binder is handed the current
        // state directly.
        binder.OnShelfHiddenChanged(t.Shelf.IsHidden);
        Assert.False(hud.coin!.ActiveSelf);

        t.Click(t.Shelf.handleButton!);
        t.W.Host.RunSeconds(0.35f);
        Assert.True(hud.coin!.ActiveSelf);
        Assert.False(hud.stamina!.ActiveSelf);

        t.Click(t.ToolButton(ToolBuyAndUseButton.ToolKind.AutoPen).GetComponent<Button>()!);
        Assert.True(t.Shelf.IsHidden);
        Assert.True(t.AutoPen.InToolSession);
        t.W.Host.RunSeconds(0.35f);
        Assert.False(hud.coin!.ActiveSelf);

        // On the tutorial route the tool buttons leave the shelf where it is.
        t.Tutorial(true);
        t.Shelf.Show(true);
        // Called directly, so this checks the binder's tutorial rule without starting a tool.
        binder.OnAnyToolEnterClicked();
        Assert.False(t.Shelf.IsHidden);
    }

    // However the tool ends, the screen is as it was before: the shelf back out, the exit button gone.
    [Theory]
    [InlineData("confirm")]
    [InlineData("cancel")]
    [InlineData("exit button")]
    public void The_shelf_comes_back_when_the_tool_s_session_ends(string end)
    {
        using var t = new ToolWorld(coins: 500);
        t.UnlockAll();
        t.Frames(1);
        t.Click(t.Shelf.handleButton!);
        t.W.Host.RunSeconds(0.35f);
        Assert.False(t.Shelf.IsHidden);
        // The exit button is inactive until a tool runs, so the search has to include inactive
        // objects.
        var exit = SceneObject.FindObjectOfType<ExitToolButtonBinder>(includeInactive: true)!;

        t.Click(t.ToolButton(ToolBuyAndUseButton.ToolKind.AutoPen).GetComponent<Button>()!);
        Assert.True(t.Shelf.IsHidden);
        Assert.True(exit.Owner.ActiveInHierarchy, "the way back shows while the tool runs");
        // Confirm and cancel go straight to the controller, while the third ending presses the
        // exit button itself.
        switch (end)
        {
            case "confirm": t.Controller.Confirm(); break;
            case "cancel": t.Controller.Cancel(); break;
            case "exit button": t.Click(exit.GetComponent<Button>()!); break;
        }
        Assert.False(t.Controller.InSession);
        t.W.Host.RunSeconds(0.35f);
        Assert.False(t.Shelf.IsHidden);
        Assert.False(exit.Owner.ActiveSelf);
    }
}
