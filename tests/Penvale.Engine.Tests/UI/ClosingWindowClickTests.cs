using System.Numerics;
using Penvale.Engine.UI;

namespace Penvale.Engine.Tests.UI;

/// <summary>
/// The second click of a double click on a button that closes its window belongs to that window: it reaches
/// neither the button the window uncovered nor anything beneath the UI.
/// </summary>
public class ClosingWindowClickTests
{
    private static readonly Vector2 Center = new(640, 360);

    private sealed class Scene
    {
        public readonly UiFixture F = new();
        public readonly Button Under, Ok;
        public readonly Canvas Dialog;
        public int UnderClicks, OkClicks;

        public Scene()
        {
            Under = UiBuild.Button("Under", F.Root, "", new Vector2(300, 120));
            Under.OnClick.AddListener(() => UnderClicks++);
            Dialog = UiBuild.Canvas("Dialog", 10);
            Ok = UiBuild.Button("Ok", Dialog.Owner, "", new Vector2(200, 80));
            Ok.OnClick.AddListener(() => { OkClicks++; Dialog.Owner.SetActive(false); });
            F.Frame();
        }
    }

    [Theory]
    // frames between the two clicks, offset of the second click, clicks that reach the button beneath
    [InlineData(0, 0f, 0)]
    [InlineData(10, 20f, 0)]
    [InlineData(40, 0f, 1)]
    [InlineData(0, 120f, 1)]
    public void A_second_click_soon_after_at_the_same_spot_reaches_nothing(int gap, float offset, int underClicks)
    {
        var s = new Scene();
        s.F.Click(Center);
        Assert.Equal(1, s.OkClicks);
        Assert.False(s.Dialog.Owner.ActiveSelf);
        s.F.Frame(gap);
        var second = Center + new Vector2(offset, 0);
        s.F.Input.MoveTo(second); s.F.Frame();
        s.F.Input.Press(second); s.F.Frame();
        if (underClicks == 0) Assert.True(UiEvents.Current.IsPointerOverUi(), "the consumed press counts as over the UI");
        s.F.Input.Release(); s.F.Frame();
        Assert.Equal(underClicks, s.UnderClicks);

        // Only that one press: the next click reaches the button.
        s.F.Click(Center);
        Assert.Equal(underClicks + 1, s.UnderClicks);
    }

    [Fact]
    public void Clicks_on_a_button_that_stays_all_count()
    {
        var s = new Scene();
        s.Dialog.Owner.SetActive(false);
        s.F.Frame();
        s.F.Click(Center);
        s.F.Click(Center);
        Assert.Equal(2, s.UnderClicks);
    }
}
