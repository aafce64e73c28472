/*
 * Queues a press and release together through the scripted Click, then runs frames to check that
 * neither half is lost. One test clicks the start button and looks at the car, the other clicks
 * the paper and follows the pen frame by frame.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Penvale.Game.Tests.PlayWorld;

/// <summary>A press and release inside one frame is one click: the start button fires and the pen sees a tap.</summary>
public sealed class QuickClickTests : IDisposable
{
    private readonly PlayWorldHost w = new("Prefabs/Levels/Samples/A01_Gap");
    public void Dispose() => w.Dispose();

    [Fact]
    public void A_click_shorter_than_a_frame_starts_the_car()
    {
        var start = w.StartButtons.Single();
        var car = w.Cars.Single();
        Assert.False(car.started);
        Canvas.ForceUpdateCanvases();
        w.Input.Click(start.Owner.GetComponent<RectBox>()!.ScreenRect.Center);
        w.Frames(2);
        Assert.True(car.started, "the quick click on the start button was lost");
    }

    [Fact]
    public void A_click_shorter_than_a_frame_is_a_tap_for_the_pen()
    {
        var pen = w.Pen;
        w.Input.Click(w.ToScreen(new Vector2(0, 3)));
        // The two halves show up in successive frames: after the first the line exists and handled
        // is false, after the second handled is true, and one frame later the line is gone.
        w.Frames(1);
        var tapped = pen.currentLine;
        Assert.True(tapped.IsAlive, "the pen did not see the press");
        Assert.False(pen.handled);
        w.Frames(1);
        Assert.True(pen.handled, "the pen did not see the release");
        w.Frames(1);
        Assert.False(tapped!.IsAlive, "a tap leaves no stroke");
        Assert.Empty(pen.lines);
        Assert.Equal(0f, pen.totalLength);
    }
}
