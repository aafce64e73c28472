/*
 * Drives the pen with scripted pointer input and checks the strokes it keeps, the ink it charges
 * and what the ink bar shows. The constructor builds a level with 100 units of ink for each test,
 * as xUnit makes a new instance per test, so no pen state carries over. Press, Move and Release
 * each change the pointer and then run one frame, and the tests then read the pen's points, lines
 * and totalLength and the bar's slider. Tests that aim at a button work in screen positions
 * instead, and the restart test opens a real level in a host of its own.
 */
using System.Numerics;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;

namespace Penvale.Game.Tests.PlayWorld;

/// <summary>The pen and the ink bar through scripted pointer input in the play scene.</summary>
public sealed class PenAndInkTests : IDisposable
{
    private readonly PlayWorldHost w = new();
    private readonly InkBar bar;

    public PenAndInkTests()
    {
        var level = w.BuildLevel("""{"baseMaxInk": 100, "objects":[{"template":"LevelCanvas"}]}""");
        bar = level.GetComponentInChildren<InkBar>()!;
        w.Frames(1);
    }

    public void Dispose() => w.Dispose();

    private Slider Slider => bar.GetComponent<Slider>()!;
    /// <summary>
    /// Each helper runs a frame after its input, so the pen meets press, moves and release one at a
    /// time. Points are given in world units and go through the camera to the screen.
    /// </summary>
    private void Press(Vector2 world) { w.Input.Press(w.ToScreen(world)); w.Frames(1); }
    private void Move(Vector2 world) { w.Input.MoveTo(w.ToScreen(world)); w.Frames(1); }
    private void Release() { w.Input.Release(); w.Frames(1); }

    [Fact]
    public void A_tap_without_movement_leaves_no_stroke_and_costs_nothing()
    {
        Press(new Vector2(1, 1));
        w.Frames(5);
        Release();
        w.Frames(1);
        Assert.Empty(w.Pen.lines);
        Assert.Equal(0f, w.Pen.totalLength);
        // The pen's list alone would not show a line object left behind in the scene, so the scene
        // is searched as well.
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<LineRenderer>(), l => l.Owner.Name == "Line");
    }

    [Fact]
    public void Samples_are_smoothed_half_way_and_small_moves_add_nothing()
    {
        Press(Vector2.Zero);
        Assert.Equal(new[] { Vector2.Zero }, w.Pen.points.Select(Round));
        Move(new Vector2(0.09f, 0));          // half-way point 0.045 from the last: not added
        Assert.Single(w.Pen.points);
        Move(new Vector2(1f, 0));             // half-way: 0.5
        Assert.Equal(2, w.Pen.points.Count);
        Assert.True(Vector2.Distance(w.Pen.points[1], new Vector2(0.5f, 0)) < 0.02f, $"{w.Pen.points[1]}");
        Assert.True(MathF.Abs(w.Pen.totalLength - 0.5f) < 0.02f, "ink is charged segment by segment while drawing");
        var ec = w.Pen.currentLine!.GetComponent<EdgeCollider>()!;
        Assert.False(ec.Enabled, "the stroke is not solid while being drawn");
        Release();
        Assert.True(ec.Enabled);
        Assert.Single(w.Pen.lines);
        // The finished line has one position per recorded point, so nothing extra stays in the
        // drawing after the release.
        Assert.Equal(w.Pen.points.Count, w.Pen.lr!.PositionCount);
    }

    [Fact]
    public void The_second_click_of_a_double_click_that_closed_a_window_draws_nothing()
    {
        // A dialog over the level whose button closes it; the second click lands on the paper it uncovered.
        var dialog = UiBuild.Canvas("Dialog", 500);
        var ok = UiBuild.Button("Ok", dialog.Owner, "", new Vector2(200, 80));
        ok.OnClick.AddListener(() => dialog.Owner.SetActive(false));
        w.Frames(1);
        var at = ok.Box.ScreenRect.Center;
        // The first pass closes the dialog, the second lands on the same spot of the uncovered
        // paper. The 12 pixel move makes it a drag, because a plain tap leaves no stroke anyway
        // and would prove nothing.
        for (int i = 0; i < 2; i++)
        {
            w.Input.Press(at); w.Frames(1);
            w.Input.MoveTo(at + new Vector2(12, 0)); w.Frames(1);
            w.Input.Release(); w.Frames(1);
        }
        Assert.False(dialog.Owner.ActiveSelf);
        Assert.Empty(w.Pen.lines);
        Assert.Equal(0f, w.Pen.totalLength);

        // The press after that is the player's again.
        var start = w.ToScreen(new Vector2(1, 1));
        w.Input.Press(start); w.Frames(1);
        w.Input.MoveTo(w.ToScreen(new Vector2(3, 1))); w.Frames(1);
        w.Input.Release(); w.Frames(1);
        Assert.Single(w.Pen.lines);
    }

    /// <summary>
    /// Going from world to screen and back can leave tiny float errors, so points are rounded to
    /// three decimals before an exact comparison.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    [Fact]
    public void Ink_running_out_mid_drag_stops_the_stroke_which_still_turns_solid_at_release()
    {
        bar.SetCapacityMultiplier(0.05f); // 5 units
        Press(new Vector2(-10, 0));
        int frozenAt = -1;
        // Sixty moves of 0.4 cover 24 units, far more than the 5 available, so the ink must run
        // out during the drag.
        for (int i = 1; i <= 60; i++)
        {
            Move(new Vector2(-10 + i * 0.4f, 0));
            // Keeps the point count from the first frame in which drawing is off; -1 means that
            // has not happened yet. The count must still be the same after the remaining moves.
            if (!w.Pen.canDraw && frozenAt < 0) frozenAt = w.Pen.points.Count;
        }
        Assert.True(frozenAt > 0, "drawing switched off");
        Assert.Equal(frozenAt, w.Pen.points.Count);
        // With half-way smoothing the segments grow towards 0.4, the pointer's step per frame, so
        // charging the crossing one in full ends below 5.4. The slider still reads exactly 0, not
        // a negative value.
        Assert.True(w.Pen.totalLength >= 5f && w.Pen.totalLength < 5.5f, $"the crossing segment is charged in full: {w.Pen.totalLength}");
        Assert.Equal(0f, Slider.Value);
        Release();
        Assert.Single(w.Pen.lines);
        Assert.True(w.Pen.lines[0].GetComponent<EdgeCollider>()!.Enabled);
    }

    [Fact]
    public void Two_pointers_draw_begin_and_finish_nothing()
    {
        // The second pointer is there before the press, so the whole drag happens with two
        // pointers.
        w.Input.AddPointer(new Vector2(50, 50));
        Press(new Vector2(0, 0));
        Move(new Vector2(2, 0));
        Move(new Vector2(4, 0));
        Release();
        Assert.Null(w.Pen.currentLine);
        Assert.Empty(w.Pen.lines);
        Assert.Equal(0f, w.Pen.totalLength);
    }

    [Fact]
    public void No_stroke_can_start_in_a_bomb_level_even_when_drawing_is_switched_on()
    {
        w.Session.levelIdx = -3;
        // Drawing is switched on by hand, yet it is off again after the press and drag, and
        // ResetAll must not bring it back in this level.
        w.Pen.canDraw = true;
        Press(new Vector2(0, 0));
        Move(new Vector2(3, 0));
        Release();
        Assert.False(w.Pen.canDraw);
        Assert.Empty(w.Pen.lines);
        w.Pen.ResetAll();
        Assert.False(w.Pen.canDraw);
    }

    [Fact]
    public void Restart_keeps_the_last_attempt_as_non_solid_ghosts_at_30_percent_black()
    {
        using var h = new PlayWorldHost("Prefabs/Levels/Samples/A01_Gap");
        h.DrawStroke(new[] { new Vector2(-4, 2), new Vector2(4, 2) });
        var first = h.Pen.lines[0];
        h.Pen.AddInk(3);
        h.Session.Restart();
        Assert.True(first.IsAlive, "the ghost survives the old level root");
        // Level is read after the restart, so this parent is the new level's root: the ghost has
        // been moved over to it.
        Assert.Same(h.Level!.Transform, first.Transform.Parent);
        Assert.False(first.GetComponent<EdgeCollider>()!.Enabled);
        Assert.Equal(new Color(0, 0, 0, 0.3f), first.GetComponent<LineRenderer>()!.Material!.Color);
        // A restart clears the ink used but keeps the bonus of 3.
        Assert.Equal(0f, h.Pen.totalLength);
        Assert.Equal(3f, h.Pen.InkBonus);
        Assert.True(h.Pen.canDraw);

        h.Frames(1);
        h.DrawStroke(new[] { new Vector2(-4, 3), new Vector2(4, 3) });
        var second = h.Pen.lines[0];
        h.Session.Restart();
        Assert.False(first.IsAlive, "a second restart replaces the older ghosts");
        Assert.True(second.IsAlive);
        Assert.Equal(new[] { second }, h.Pen.fadeLines);
    }

    [Fact]
    public void Ink_bonus_rules_and_the_bar_agree()
    {
        var raised = 0;
        w.Pen.onInkBarChanged += () => raised++;
        w.Pen.AddInk(0);
        w.Pen.AddInk(-2);
        bar.AddInk(-1);
        Assert.Equal(0, raised);
        Assert.Equal(0f, w.Pen.InkBonus);

        // The bar follows the used length less the bonus: 30 - 10 = 20 used, so the slider shows
        // 80. GetCurrentInk leaves the bonus out and gives 100 - 30 = 70.
        w.Pen.totalLength = 30; w.Pen.RaiseInkBarChanged();
        new SceneObject("Receiver").AddComponent<InkReceiverAdapter>().AddInk(10);
        Assert.Equal(80f, Slider.Value, 3);
        Assert.Equal(70f, bar.GetCurrentInk(), 3);

        w.Pen.AddInk(50); // bonus 60 > used 30: the bar stays full
        Assert.Equal(100f, Slider.Value, 3);
        // ResetAll keeps the bonus of 10 + 50 = 60; only the separate ResetInkBonus call brings it
        // to 0.
        w.Pen.ResetAll();
        Assert.Equal(60f, w.Pen.InkBonus);
        w.Pen.ResetInkBonus();
        Assert.Equal(0f, w.Pen.InkBonus);

        // A negative multiplier is held at 0.01, and the raw maximum stays 100 because the
        // multiplier does not enter into it.
        bar.SetCapacityMultiplier(-3);
        Assert.Equal(0.01f, bar.Multiplier);
        Assert.Equal(100f, bar.GetRawMaxInk());
    }

    [Fact]
    public void Ink_accounting_matches_the_bar_while_drawing()
    {
        w.DrawStroke(new[] { new Vector2(-6, -2), new Vector2(0, 3), new Vector2(6, -2) });
        var pts = w.Pen.points;
        float length = 0;
        // Adds up the recorded points independently of the pen's running total. Each leg is √(6² +
        // 5²) ≈ 7.81 long, and smoothing may cut the corner a little, hence a range.
        for (int i = 1; i < pts.Count; i++) length += Vector2.Distance(pts[i - 1], pts[i]);
        Assert.Equal(length, w.Pen.totalLength, 3);
        Assert.Equal(100f - length, Slider.Value, 3);
        Assert.InRange(length, 15f, 16f); // the drawn path is about 15.6 long
    }

    [Fact]
    public void A_press_on_the_start_button_draws_nothing()
    {
        var canvas = w.Level!.Find("LevelCanvas")!;
        var start = PlayWorldTemplates.StartButtonTemplate(canvas);
        // The button was only just added, so the canvas is laid out before its screen position is
        // read.
        Canvas.ForceUpdateCanvases();
        var c = start.GetComponent<RectBox>()!.ScreenRect.Center;
        w.Input.Press(c); w.Frames(1);
        // The drag is long enough to leave a stroke had the pen taken the press, so the empty list
        // is not just the tap rule at work.
        w.Input.MoveTo(c - new Vector2(200, 0)); w.Frames(1);
        w.Input.Release(); w.Frames(1);
        Assert.Empty(w.Pen.lines);
    }
}
