/*
 * Tests the eraser by drawing strokes in a ToolWorld, rubbing across them and ending the session
 * with confirm or cancel. While a session is open the cuts are made on preview copies, and the
 * original strokes stay whole but hidden. Confirm turns the result into real strokes, refunds the
 * erased length as ink bonus and takes the price; cancel drops the copies and charges nothing.
 * Strokes and WorldLength measure the level before and after, and DrawAndErase sets up the usual
 * single cut. Other tests cover the refund preview on the ink bar, input that starts on a button,
 * and sessions held by another tool.
 */
using System.Numerics;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Session;
using Tools;

namespace Penvale.Game.Tests.Tools;

/// <summary>The eraser on the level: cutting drawn strokes and authored lines, the refund on confirm, cancel, and the refund preview.</summary>
public sealed class EraserTests
{
    /// <summary>
    /// A level stroke 8 units long that passes through x = 0, where DrawAndErase makes its cut.
    /// </summary>
    private static readonly Vector2[] Bridge = { new(-4, 0), new(4, 0) };

    /// <summary>
    /// Counts only objects whose collider and line are both enabled. An original hidden during an
    /// erase session has its line switched off and is left out, so call this before or after a
    /// session.
    /// </summary>
    private static List<SceneObject> Strokes(ToolWorld t) =>
        t.W.Level!.Transform.SelfAndDescendants().Select(x => x.Owner)
            .Where(o => o.ActiveInHierarchy && o.GetComponent<EdgeCollider>() is { Enabled: true } && o.GetComponent<LineRenderer>() is { Enabled: true })
            .ToList();

    /// <summary>
    /// Moves the collider's points into world space first, so that a parent's position, rotation or
    /// scale is accounted for, then adds the distances between neighbours. Four points give three
    /// distances; a single point gives 0.
    /// </summary>
    private static float WorldLength(SceneObject o)
    {
        var ec = o.GetComponent<EdgeCollider>()!;
        var pts = ec.Points.Select(p => ec.Transform.TransformPoint(p)).ToList();
        return pts.Zip(pts.Skip(1), Vector2.Distance).Sum();
    }

    /// <summary>Draws the stroke, then rubs a vertical line through x = 0 with the eraser.</summary>
    private static (SceneObject stroke, float before) DrawAndErase(ToolWorld t)
    {
        t.DragWorld(Bridge);
        var stroke = Strokes(t).Single(o => o.Name == "Line");
        // Measured before the eraser starts, because confirming shortens this very stroke.
        float before = WorldLength(stroke);
        t.Eraser.EnterEraseMode(150);
        Assert.True(t.Eraser.Active);
        t.DragWorld(new[] { new Vector2(0, 1), new Vector2(0, -1) });
        return (stroke, before);
    }

    [Fact]
    public void Erasing_the_middle_of_a_stroke_leaves_two_strokes_on_confirm_and_refunds_the_part_removed()
    {
        using var t = new ToolWorld(coins: 500);
        var pen = t.W.Pen;
        var (stroke, before) = DrawAndErase(t);
        // Read while the session is still open and no bonus has been given, so it is the ink use
        // before the refund.
        float used = pen.GetEffectiveTotalLength();
        Assert.True(t.Eraser.ErasedWorldLength > 0.5f);
        // During the session the stroke itself is untouched and stands hidden behind its cut copy.
        Assert.False(stroke.GetComponent<LineRenderer>()!.Enabled);
        Assert.Equal(before, WorldLength(stroke), 3);
        Assert.Equal(0f, pen.InkBonus);

        // Kept in a local before confirming, as the session that counts it ends there.
        float erased = t.Eraser.ErasedWorldLength;
        t.Click(t.Bar.confirmBtn!);
        t.Frames(1);
        var strokes = Strokes(t);
        Assert.Equal(2, strokes.Count);
        // The drawn object itself survives as one of the two pieces; only the other piece is a new
        // object.
        Assert.Contains(stroke, strokes);
        Assert.All(strokes, s => Assert.DoesNotContain("_EraserPreview", s.Name));
        float left = strokes.Sum(WorldLength);
        Assert.Equal(before - erased, left, 2);
        // Lengths come from the collider, so this looks at the line's own points. None may lie
        // within 0.34 of x = 0, which means a gap at least 0.68 wide.
        Assert.All(strokes.SelectMany(s => s.GetComponent<LineRenderer>()!.WorldPoints().ToArray()), p => Assert.True(MathF.Abs(p.X) > 0.34f));
        Assert.Equal(erased, pen.InkBonus, 3);
        Assert.Equal(used - erased, pen.GetEffectiveTotalLength(), 3);
        Assert.Equal(350, t.Wallet.Coins);
        Assert.True(pen.canDraw);
    }

    [Fact]
    public void Cancel_after_splitting_leaves_exactly_the_strokes_there_were()
    {
        using var t = new ToolWorld(coins: 500);
        var (stroke, before) = DrawAndErase(t);
        // Cut the split-off piece again, so a piece of a piece exists too.
        t.DragWorld(new[] { new Vector2(2, 1), new Vector2(2, -1) });
        // The limit is twice the 0.5 used for a single cut, so that the second cut has to count as
        // well.
        Assert.True(t.Eraser.ErasedWorldLength > 1f);
        t.Click(t.Bar.cancelBtn!);
        t.Frames(1);
        var strokes = Strokes(t);
        Assert.Equal(new[] { stroke }, strokes);
        Assert.Equal(before, WorldLength(stroke), 3);
        Assert.True(stroke.GetComponent<EdgeCollider>()!.Enabled);
        // Searches all objects in the engine, because a leftover preview that is merely hidden
        // would not show up in Strokes.
        Assert.DoesNotContain(t.W.Engine.AllObjects, o => o.IsAlive && o.Name.Contains("_EraserPreview"));
        Assert.Equal(0f, t.W.Pen.InkBonus);
        Assert.Equal(500, t.Wallet.Coins);
    }

    [Fact]
    public void A_cut_authored_line_under_a_moved_parent_keeps_its_place()
    {
        using var t = new ToolWorld();
        var holder = new SceneObject("Holder", t.W.Level);
        holder.Transform.LocalPosition = new Vector2(-2, 2);
        // The offset and rotation make local and world points differ, so a cut that mixes up the
        // two spaces would visibly move the line.
        holder.Transform.LocalRotation = 30f;
        var local = new List<Vector2> { new(0, 0), new(1, 0), new(2, 0), new(3, 0), new(4, 0) };
        var line = PlayWorldTemplates.AuthoredLine(holder, local);
        t.Frames(2);
        var world = local.Select(holder.Transform.TransformPoint).ToArray();

        t.Eraser.EnterEraseMode(0);
        // Taps the last of five points, which lie one unit apart, so only that point goes and the
        // first four must remain in place.
        t.TapWorld(world[4]);
        t.Click(t.Bar.confirmBtn!);
        t.Frames(1);
        var lr = line.GetComponent<LineRenderer>()!;
        var after = lr.WorldPoints().ToArray();
        Assert.Equal(4, after.Length);
        for (int i = 0; i < 4; i++) Assert.True(Vector2.Distance(world[i], after[i]) < 0.001f, $"point {i} moved to {after[i]}");
        var ec = line.GetComponent<EdgeCollider>()!;
        Assert.Equal(world[..4], ec.Points.Select(ec.Transform.TransformPoint), new PointComparer());
    }

    /// <summary>
    /// Compares points within 0.001, since transforming them back and forth leaves rounding errors.
    /// The hash is the same for all points because two that count as equal must not have different
    /// hashes.
    /// </summary>
    private sealed class PointComparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.001f;
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void A_gesture_that_began_on_a_button_erases_nothing_until_it_is_released()
    {
        using var t = new ToolWorld();
        t.DragWorld(Bridge);
        t.Eraser.EnterEraseMode(0);
        // Press on the card's close button and drag over the stroke.
        var close = SceneObject.FindObjectsOfType<HintCloseButton>().Single(c => c.Owner.ActiveInHierarchy).GetComponent<Button>()!;
        // Brings the layout up to date so that the button's screen rectangle is right when its
        // centre is pressed.
        Canvas.ForceUpdateCanvases();
        t.W.Input.Press(close.Box.ScreenRect.Center);
        t.Frames(1);
        // Moves one step per frame with the finger still down, so the eraser gets the chance to
        // see each point over the stroke and must ignore it.
        foreach (var p in PlayWorldHostPath(new Vector2(0, 1), new Vector2(0, -1))) { t.W.Input.MoveTo(t.W.ToScreen(p)); t.Frames(1); }
        t.W.Input.Release();
        t.Frames(1);
        Assert.Equal(0f, t.Eraser.ErasedWorldLength);
        // A fresh gesture off the controls erases.
        t.DragWorld(new[] { new Vector2(0, 1), new Vector2(0, -1) });
        Assert.True(t.Eraser.ErasedWorldLength > 0.5f);
        t.Controller.Cancel();
    }

    /// <summary>
    /// Gives 11 points with both ends included; from (0, 1) to (0, -1) they are 0.2 apart.
    /// </summary>
    private static IEnumerable<Vector2> PlayWorldHostPath(Vector2 a, Vector2 b) => Enumerable.Range(0, 11).Select(i => Vector2.Lerp(a, b, i / 10f));

    [Fact]
    public void The_ink_bar_previews_the_refund_after_each_stroke_and_the_preview_goes_with_the_session()
    {
        using var t = new ToolWorld();
        var pen = t.W.Pen;
        var bar = t.W.Level!.GetComponentInChildren<InkBar>(includeInactive: true)!;
        var (_, _) = DrawAndErase(t);
        var overlay = t.Eraser.PulseOverlay;
        Assert.NotNull(overlay);
        Assert.Equal(EraserTool.PulseName, overlay!.Name);
        var box = overlay.GetComponent<RectBox>()!;
        var slider = bar.GetComponent<Slider>()!;
        // The overlay's right edge is the bar's value after the refund, as a share of its maximum.
        // It starts at 0, so it covers the present ink as well as the part to come back.
        float expected = (slider.Value + t.Eraser.ErasedWorldLength) / slider.MaxValue;
        Assert.Equal(0f, box.AnchorMin.X);
        Assert.Equal(expected, box.AnchorMax.X, 3);
        // It lies on the bar's full width (the fill area), drawn over the fill, and pulses on real time.
        Assert.Equal("Fill Area", overlay.Parent!.Name);
        // The pulse shows as a change in alpha, so two readings 0.4 seconds apart must differ.
        float a0 = overlay.GetComponent<UiImage>()!.Color.A;
        t.W.Host.RunSeconds(0.4f);
        Assert.NotEqual(a0, overlay.GetComponent<UiImage>()!.Color.A);

        t.Click(t.Bar.confirmBtn!);
        t.Frames(1);
        Assert.False(overlay.IsAlive);
        Assert.True(pen.InkBonus > 0.5f);
    }

    [Fact]
    public void The_eraser_does_not_start_while_another_tool_is_in_session()
    {
        using var t = new ToolWorld();
        // The auto pen takes the shared session first; the eraser's request must then be refused
        // without disturbing it, so cancel still ends the auto pen's session.
        t.AutoPen.EnterToolMode(150);
        Assert.True(t.Controller.InSession);
        t.Eraser.EnterEraseMode(150);
        Assert.False(t.Eraser.Active);
        t.Click(t.Bar.cancelBtn!);
        Assert.False(t.Controller.InSession);
        Assert.False(t.AutoPen.InToolSession);
    }

    [Fact]
    public void The_eraser_button_toggles_erase_mode_and_leaving_charges_nothing_and_closes_the_bar()
    {
        using var t = new ToolWorld(coins: 500);
        var canvas = UiBuild.Canvas("EraserButtonCanvas", 30);
        var b = UiBuild.Button("EraserToggle", canvas.Owner, "擦", new Vector2(120, 120));
        var ui = b.Owner.AddComponent<EraserButtonUI>(x => x.price = 150);
        b.OnClick.AddListener(ui.OnClick);
        // Only the price was set on the component, so it must have found the level's eraser by
        // itself.
        Assert.Same(t.Eraser, ui.eraser);
        ui.OnClick();
        Assert.True(t.Eraser.Active);
        Assert.True(t.Bar.Owner.ActiveInHierarchy);
        // Entering only notes the price as pending. The second click leaves without confirming, so
        // all 500 coins remain.
        Assert.Equal(150, t.Controller.PendingPrice);
        ui.OnClick();
        Assert.False(t.Eraser.Active);
        Assert.False(t.Controller.InSession);
        Assert.False(t.Bar.Owner.ActiveInHierarchy);
        Assert.Equal(500, t.Wallet.Coins);
    }

    [Fact]
    public void On_a_filled_ink_image_the_refund_preview_counts_the_refund_in_fractions_of_the_capacity()
    {
        using var t = new ToolWorld();
        var levelCanvas = t.W.Level!.GetComponentInChildren<InkReceiverAdapter>(includeInactive: true)!.Owner;
        // Takes the tag off the level's own ink canvas so that the new canvas carries it instead;
        // the preview must then appear on InkFill.
        levelCanvas.Tag = "Untagged";
        var canvas = UiBuild.Canvas("FilledInkCanvas", 12);
        canvas.Owner.Tag = "InkReceiver";
        var fill = UiBuild.Image("InkFill", canvas.Owner, new Vector2(600, 40));
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.4f;
        var bar = fill.Owner.AddComponent<InkBar>(b => b.baseMaxInk = 30f);
        t.Frames(1);

        t.W.DrawStroke(new[] { new Vector2(-4, 0), new Vector2(4, 0) });
        t.Eraser.EnterEraseMode(0);
        t.DragWorld(new[] { new Vector2(0, 1), new Vector2(0, -1) });
        float erased = t.Eraser.ErasedWorldLength;
        Assert.True(erased > 0.5f);
        var box = t.Eraser.PulseOverlay!.GetComponent<RectBox>()!;
        Assert.Equal("InkFill", t.Eraser.PulseOverlay!.Parent!.Name);
        // A filled image has no slider value, so the erased length is divided by the capacity and
        // added to the fill. With a capacity of 30, erasing 1.5 would give 0.4 + 0.05 = 0.45.
        Assert.Equal(0.4f + erased / bar.CurrentMaxInk, box.AnchorMax.X, 3);
        t.Controller.Cancel();
    }
}
