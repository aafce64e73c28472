/*
 * Plays bomb and rocket sessions on a headless level and checks what they leave in the scene and
 * the wallet. A session test enters a placer's tool mode with a price, steers it with a simulated
 * finger and the confirm bar, and then looks at the objects and coins. World points pass through
 * ToScreen before they become touches, and time has to run after a touch changes so that the
 * placer sees it. A bomb exists from the touch onwards, while a rocket pad is only a preview until
 * confirm.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Tools;

namespace Penvale.Game.Tests.Tools;

/// <summary>The bomb placer and the rocket pad: what a session places, where, and what it does to the level.</summary>
public sealed class PlacerTests
{
    /// <summary>
    /// Grid pitch in world units; expected positions are cell counts times this, so cell 2 lies at
    /// 2.36.
    /// </summary>
    private const float Cell = 1.18f;

    [Theory]
    // level point in cells, snapped point in cells (halves go to the even neighbour)
    [InlineData(1.5f, -0.5f, 2f, 0f)]
    [InlineData(2.5f, 0.4f, 2f, 0f)]
    [InlineData(3.5f, 1.6f, 4f, 2f)]
    [InlineData(-2.5f, -1.5f, -2f, -2f)]
    public void Bombs_snap_to_the_grid_with_halves_to_the_even_cell(float x, float y, float sx, float sy)
    {
        using var t = new ToolWorld();
        // The 2.5 and -2.5 inputs tell half-to-even from rounding away from zero: they must give 2
        // and -2, not 3 and -3. 1.5 and 3.5 give 2 and 4 either way.
        var s = t.BombPlacer.Snapped(new Vector2(x * Cell, y * Cell));
        Assert.Equal(sx * Cell, s.X, 3);
        Assert.Equal(sy * Cell, s.Y, 3);
    }

    /// <summary>
    /// Counts active bombs at the root of the scene; a bomb nested under another object, such as
    /// the level, is left out.
    /// </summary>
    private static List<Bomb> LooseBombs() => SceneObject.FindObjectsOfType<Bomb>().Where(b => b.Owner.Parent is null).ToList();

    [Fact]
    public void One_session_places_one_bomb_that_can_be_dragged_and_confirm_blows_up_the_block_beside_it()
    {
        using var t = new ToolWorld(coins: 500);
        var bank = t.W.Level!.Find("RightBank")!;
        t.BombPlacer.EnterToolMode(150);
        Assert.True(t.BombPlacer.Active);
        // 2.3 / 1.18 is about 1.95, which rounds to cell 2, so the bomb lands at 2.36 on both
        // axes.
        t.TapWorld(new Vector2(2.3f, 2.3f));
        var bomb = Assert.Single(LooseBombs());
        Assert.True(Vector2.Distance(new Vector2(2 * Cell, 2 * Cell), bomb.Transform.Position) < 0.001f);
        // A second touch away from it places nothing; a touch on it drags it along the grid.
        t.TapWorld(new Vector2(-3, 3));
        Assert.Single(LooseBombs());
        t.W.Input.Press(t.W.ToScreen(bomb.Transform.Position));
        t.Frames(1);
        // Onto the grid cell just above the right bank's edge (the first campaign level's banks top out at -3).
        t.W.Input.MoveTo(t.W.ToScreen(new Vector2(4.8f, -2.2f)));
        t.Frames(1);
        t.W.Input.Release();
        t.Frames(1);
        // The drag ends at 4.8 / 1.18 = 4.07 and -2.2 / 1.18 = -1.86, hence cell (4, -2).
        Assert.True(Vector2.Distance(new Vector2(4 * Cell, -2 * Cell), bomb.Transform.Position) < 0.001f, $"bomb at {bomb.Transform.Position}");
        Assert.True(bank.IsAlive);

        t.Click(t.Bar.confirmBtn!);
        // The 150 is taken by the confirm itself, before any time runs for the blast.
        Assert.Equal(350, t.Wallet.Coins);
        t.W.Host.RunSeconds(1.5f);
        Assert.False(bomb.IsAlive);
        Assert.False(bank.IsAlive, "the blast destroys the block inside its box");
        // The far bank must survive, which shows that the blast has a limited reach.
        Assert.True(t.W.Level!.Find("LeftBank")!.IsAlive);
        Assert.Empty(t.BombPlacer.Placed);
    }

    [Fact]
    public void Cancel_takes_the_bomb_back_and_its_stock_and_a_touch_on_a_button_places_nothing()
    {
        using var t = new ToolWorld(coins: 500);
        t.BombPlacer.unlimitedInTutorial = false;
        // With the unlimited rule off, this single bomb is counted: placing it brings the stock to
        // 0 and cancel brings it back to 1.
        t.BombPlacer.stock = 1;
        t.BombPlacer.EnterToolMode(150);
        // The confirm bar's cancel button is a control: pressing it places no bomb.
        Canvas.ForceUpdateCanvases();
        var cancelAt = t.Bar.cancelBtn!.Box.ScreenRect.Center;
        t.W.Input.Press(cancelAt);
        t.Frames(1);
        Assert.Empty(LooseBombs());
        // The finger slides off the button before it lifts, so no cancel click happens and the
        // session stays open for the tap below.
        t.W.Input.MoveTo(cancelAt + new Vector2(0, -400));
        t.Frames(1);
        t.W.Input.Release();
        t.Frames(1);
        Assert.Empty(LooseBombs());

        t.TapWorld(new Vector2(0, 3));
        var bomb = Assert.Single(LooseBombs());
        Assert.Equal(0, t.BombPlacer.stock);
        t.Click(t.Bar.cancelBtn!);
        t.Frames(1);
        Assert.False(bomb.IsAlive);
        Assert.Equal(1, t.BombPlacer.stock);
        Assert.Equal(500, t.Wallet.Coins);
        Assert.False(t.BombPlacer.Active);
    }

    [Fact]
    public void The_pen_comes_back_after_a_bomb_session_only_once_the_finger_is_off_the_screen()
    {
        using var t = new ToolWorld();
        var pen = t.W.Pen;
        t.BombPlacer.EnterToolMode(0);
        Assert.False(pen.Enabled);
        Canvas.ForceUpdateCanvases();
        t.W.Input.Press(t.Bar.cancelBtn!.Box.ScreenRect.Center);
        t.Frames(1);
        t.W.Input.Release();
        t.Frames(1);
        // A new touch lands right after the cancel, so the session is over while the screen is
        // still held.
        t.W.Input.Press(new Vector2(600, 300));
        t.W.Host.RunSeconds(0.5f);
        Assert.False(pen.Enabled);
        t.W.Input.Release();
        // The wait counts from the release, not from the session's end: the pen is still off after
        // 0.05 s and on by 0.2 s in total.
        t.W.Host.RunSeconds(0.05f);
        Assert.False(pen.Enabled);
        t.W.Host.RunSeconds(0.15f);
        Assert.True(pen.Enabled);
    }

    /// <summary>
    /// Gives the level's one enabled pad, or null when there is none; two enabled pads would throw.
    /// </summary>
    private static RocketPad? Pad(ToolWorld t) =>
        t.W.Level!.GetComponentsInChildren<RocketPad>(includeInactive: true).SingleOrDefault(p => p.Enabled);

    [Theory]
    // press, release (world), expected direction: a release close by on the screen faces right
    [InlineData(2f, 1f, 2.05f, 1.02f, 1f, 0f)]
    [InlineData(2f, 1f, 2f, 5f, 0f, 1f)]
    [InlineData(0f, 3f, -3f, 3f, -1f, 0f)]
    public void The_pad_lies_where_the_finger_went_down_and_faces_the_way_it_was_dragged(float px, float py, float rx, float ry, float dx, float dy)
    {
        using var t = new ToolWorld();
        t.RocketPlacer.EnterToolMode(0);
        t.W.Input.Press(t.W.ToScreen(new Vector2(px, py)));
        t.Frames(1);
        Assert.NotNull(t.RocketPlacer.Preview);
        t.W.Input.MoveTo(t.W.ToScreen(new Vector2(rx, ry)));
        t.Frames(1);
        t.W.Input.Release();
        t.Frames(1);
        // The release only fixes the position and direction; the level has no enabled pad until
        // confirm.
        Assert.Null(Pad(t));
        t.Click(t.Bar.confirmBtn!);
        t.Frames(1);
        var pad = Pad(t)!;
        Assert.True(Vector2.Distance(new Vector2(px, py), pad.Transform.Position) < 0.001f, $"pad at {pad.Transform.Position}");
        Assert.Equal(dx, pad.KickDirection.X, 3);
        Assert.Equal(dy, pad.KickDirection.Y, 3);
        var arrow = pad.Owner.Find("Square (1)")!.Transform;
        // The arrow's rotation is the kick direction in degrees: (0, 1) gives 90 and (-1, 0) gives
        // 180.
        Assert.Equal(MathF.Atan2(dy, dx) * 180f / MathF.PI, arrow.Rotation, 2);
        Assert.Null(t.RocketPlacer.Preview);
    }

    [Fact]
    public void A_pad_in_front_of_the_car_launches_it_once_and_is_spent()
    {
        using var t = new ToolWorld();
        t.RocketPlacer.EnterToolMode(0);
        // A tap has no drag, so the pad faces right and its kick shows in the positive X speed
        // measured below.
        t.TapWorld(new Vector2(-8.5f, -2.75f)); // on the left bank, ahead of the car
        t.Click(t.Bar.confirmBtn!);
        // Held from before the start, because using the pad destroys it and the last check asks
        // this very object.
        var pad = Pad(t)!;
        var car = t.W.Cars.Single();
        var body = car.carBodyRb!;
        t.W.PressStart();
        float top = 0;
        // Keeps the peak speed of 150 frames, since the speed at the end says little about the
        // kick.
        for (int i = 0; i < 150; i++) { t.Frames(1); top = MathF.Max(top, body.Velocity.X); }
        Assert.True(top > 6f, $"top speed {top}");
        Assert.True(top <= 10.5f, $"top speed {top}");
        Assert.False(pad.IsAlive);
    }

    [Fact]
    public void Confirming_a_rocket_session_before_any_release_lays_nothing_but_still_charges()
    {
        using var t = new ToolWorld(coins: 500);
        t.RocketPlacer.EnterToolMode(150);
        // No finger ever touched the level, so there is no position to build a pad at, yet the
        // price is still paid.
        t.Click(t.Bar.confirmBtn!);
        Assert.Null(Pad(t));
        Assert.Equal(350, t.Wallet.Coins);
        Assert.False(t.RocketPlacer.InToolMode);
    }
}
