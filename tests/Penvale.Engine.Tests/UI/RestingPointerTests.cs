using System.Numerics;
using Penvale.Engine.UI;

namespace Penvale.Engine.Tests.UI;

/// <summary>
/// A pointer that does not move still follows what lies under it: a box that slides under it or away from it,
/// in its own layer or in a layer above, changes what it is over on the next frame (the hit test is not
/// repeated for layers nothing moved in, so this is where a kept hit would show stale).
/// </summary>
public class RestingPointerTests
{
    private sealed class Hover : Component, IUiPointerEnter, IUiPointerExit
    {
        public static readonly List<string> Log = new();
        public void OnPointerEnter(UiPointer p) => Log.Add("enter " + Owner.Name);
        public void OnPointerExit(UiPointer p) => Log.Add("exit " + Owner.Name);
    }

    private static readonly Vector2 Center = new(640, 360);
    private static readonly Vector2 Aside = new(450, 0);

    [Theory]
    [InlineData("upper slides in and out")]
    [InlineData("lower slides away and back")]
    public void What_moves_under_a_resting_pointer_is_hovered_on_the_next_frame(string move)
    {
        var f = new UiFixture();
        var lower = UiBuild.Image("Lower", f.Root, new Vector2(200, 200));
        lower.Owner.AddComponent<Hover>();
        var top = UiBuild.Canvas("Top", sortingOrder: 10);
        var upper = UiBuild.Image("Upper", top.Owner, new Vector2(100, 100), Aside);
        upper.Owner.AddComponent<Hover>();
        // A box that moves every frame in the top layer, away from the pointer (a pulsing button).
        var pulse = UiBuild.Image("Pulse", top.Owner, new Vector2(50, 50), new Vector2(-450, 0));
        f.Input.MoveTo(Center);
        f.Frame(3);
        Hover.Log.Clear();
        var moving = move.StartsWith("upper", StringComparison.Ordinal) ? upper : lower;
        var home = moving.Box.AnchoredPosition;

        void Step(Vector2 at)
        {
            moving.Box.AnchoredPosition = at;
            pulse.Box.AnchoredPosition += new Vector2(0, 1);
            f.Frame();
            pulse.Box.AnchoredPosition += new Vector2(0, 1);
            f.Frame();
        }
        if (moving == upper)
        {
            Step(Vector2.Zero);
            Assert.Equal(["exit Lower", "enter Upper"], Hover.Log);
            Step(home);
            Assert.Equal(["exit Lower", "enter Upper", "exit Upper", "enter Lower"], Hover.Log);
        }
        else
        {
            Step(-Aside);
            Assert.Equal(["exit Lower"], Hover.Log);
            Step(home);
            Assert.Equal(["exit Lower", "enter Lower"], Hover.Log);
        }
    }

    [Fact]
    public void A_box_pulsing_beside_a_resting_pointer_takes_it_while_grown_over_it()
    {
        var f = new UiFixture();
        var lower = UiBuild.Image("Lower", f.Root, new Vector2(200, 200));
        lower.Owner.AddComponent<Hover>();
        var top = UiBuild.Canvas("Top", sortingOrder: 10);
        UiBuild.Image("Still", top.Owner, new Vector2(50, 50), Aside);
        // Its right edge lies 35 units left of the pointer; three times its size it covers the pointer.
        var pulse = UiBuild.Image("Pulse", top.Owner, new Vector2(50, 50), new Vector2(-60, 0));
        pulse.Owner.AddComponent<Hover>();
        // Drawn every frame as the window draws: the layer then patches the pulsing box into its kept drawing.
        var rec = new RecordingRenderer();
        f.Engine.Renderer = rec;
        void Frame() { f.Frame(); FrameRenderer.DrawFrame(f.Engine, rec); }
        f.Input.MoveTo(Center);
        for (int i = 0; i < 3; i++) Frame();
        Hover.Log.Clear();
        float[] scales = [1.1f, 1.3f, 3f, 3.2f, 2.8f, 1.2f, 1f, 1.05f];
        var seen = new List<string>();
        foreach (float s in scales)
        {
            pulse.Owner.Transform.LocalScale = new Vector2(s, s);
            Frame();
            seen.Add(string.Join(",", Hover.Log));
        }
        Assert.Equal(["", "", "exit Lower,enter Pulse", "exit Lower,enter Pulse", "exit Lower,enter Pulse",
            "exit Lower,enter Pulse,exit Pulse,enter Lower", "exit Lower,enter Pulse,exit Pulse,enter Lower",
            "exit Lower,enter Pulse,exit Pulse,enter Lower"], seen);
    }
}
