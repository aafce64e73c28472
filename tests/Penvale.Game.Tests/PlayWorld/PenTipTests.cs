using System.Numerics;
using Penvale.Engine;

namespace Penvale.Game.Tests.PlayWorld;

/// <summary>
/// While a press lasts, a temporary segment runs from the stroke's last point to the pointer, so the ink on
/// screen reaches the pointer in the frame it moved; the stroke's points and the ink charged stay exactly as
/// the pen's half-way smoothing makes them, and the segment goes when the press ends.
/// </summary>
public sealed class PenTipTests : IDisposable
{
    private readonly PlayWorldHost w = new();

    public PenTipTests()
    {
        w.BuildLevel("""{"baseMaxInk": 100, "objects":[{"template":"LevelCanvas"}]}""");
        w.Frames(1);
    }

    public void Dispose() => w.Dispose();

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_tip_reaches_the_pointer_in_the_frame_it_moved_and_costs_no_ink()
    {
        var pen = w.Pen;
        var start = new Vector2(-2, 1);
        w.Input.Press(w.ToScreen(start));
        w.Frames(1);
        // A jump of 4 units in one frame: the stroke takes one point half-way, the tip goes all the way.
        var far = new Vector2(2, 1);
        w.Input.MoveTo(w.ToScreen(far));
        w.Frames(1);
        Assert.Equal(2, pen.points.Count);
        Near(new Vector2(0, 1), pen.points[^1]);
        Near(new Vector2(0, 1), pen.lr!.WorldPoints()[^1]);
        Assert.Equal(2f, pen.totalLength, 3);

        var tip = pen.TipLine!;
        Assert.True(tip.IsActiveAndEnabled);
        Near(pen.points[^1], tip.WorldPoints()[0]);
        Near(far, tip.WorldPoints()[1]);
        Assert.Same(pen.lr.Material, tip.Material);
        Assert.Equal(pen.lr.StartWidth, tip.StartWidth);

        // Resting on the spot: the stroke creeps on half-way each frame, the tip always ends at the pointer.
        for (int i = 0; i < 3; i++)
        {
            w.Frames(1);
            Near(pen.points[^1], tip.WorldPoints()[0]);
            Near(far, tip.WorldPoints()[1]);
        }
        float ink = pen.totalLength;
        var stroke = pen.points.ToArray();
        w.Input.Release();
        w.Frames(1);
        Assert.False(tip.IsActiveAndEnabled, "the tip outlived the press");
        Assert.Equal(stroke, pen.points);
        Assert.Equal(ink, pen.totalLength);
        Assert.Single(pen.lines);
    }

    [Fact]
    public void No_tip_shows_while_drawing_is_off()
    {
        var pen = w.Pen;
        pen.canDraw = false;
        w.Input.Press(w.ToScreen(new Vector2(0, 0)));
        w.Frames(1);
        w.Input.MoveTo(w.ToScreen(new Vector2(1, 0)));
        w.Frames(1);
        Assert.True(pen.TipLine is null || !pen.TipLine.IsActiveAndEnabled);
        w.Input.Release();
        w.Frames(1);
    }
}
