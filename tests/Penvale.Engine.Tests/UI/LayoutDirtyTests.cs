using System.Numerics;
using Penvale.Engine.UI;

namespace Penvale.Engine.Tests.UI;

/// <summary>
/// The layout pass runs only when something could have moved a box: idle frames lay out nothing, and each
/// kind of change (a box's size, a text, a child switched on, a new child, the window's size, a layout
/// setting) lays out again with the right result.
/// </summary>
public class LayoutDirtyTests
{
    private sealed class Menu
    {
        public readonly UiFixture F = new();
        public readonly RectBox Column;
        public readonly VerticalLayout Layout;
        public readonly List<RectBox> Rows = new();
        public readonly UiText Caption;

        public Menu()
        {
            Column = UiBuild.Box("Column", F.Root, new Vector2(300, 500));
            Layout = Column.Owner.AddComponent<VerticalLayout>(v => { v.Spacing = 10; v.ChildAlignment = TextAnchor.UpperLeft; });
            for (int i = 0; i < 3; i++) Rows.Add(UiBuild.Box($"Row{i}", Column.Owner, new Vector2(300, 40)));
            // A row sized by its text.
            Caption = UiBuild.Text("Caption", Column.Owner, "短", 30, new Vector2(100, 40));
            Caption.Owner.AddComponent<SizeFitter>(s => s.VerticalFit = FitMode.PreferredSize);
            // A text input refreshes its text and caret every frame: unchanged, that lays nothing out.
            UiBuild.TextInput("Name", F.Root, new Vector2(300, 50), placeholder: "名字");
            F.Frame(2);
        }

        /// <summary>Top of a row below the column's top edge.</summary>
        public float Top(RectBox row) => Column.CanvasRect.YMax - row.CanvasRect.YMax;
    }

    // change, what to read afterwards, expected value
    private static readonly Dictionary<string, (Action<Menu> change, Func<Menu, float> read, float expected)> cases = new()
    {
        ["a row grows"] = (m => m.Rows[0].SizeDelta = new Vector2(300, 90), m => m.Top(m.Rows[1]), 100),
        ["a row is switched off"] = (m => m.Rows[0].Owner.SetActive(false), m => m.Top(m.Rows[1]), 0),
        ["a row is added first"] = (m => { var r = UiBuild.Box("New", m.Column.Owner, new Vector2(300, 20)); r.Transform.SiblingIndex = 0; }, m => m.Top(m.Rows[0]), 30),
        ["the spacing changes"] = (m => m.Layout.Spacing = 0, m => m.Top(m.Rows[2]), 80),
        ["the padding changes in place"] = (m => m.Layout.Padding.Top = 25, m => m.Top(m.Rows[0]), 25),
        ["a text gets more lines"] = (m => m.Caption.Text = "长\n长\n长", m => m.Caption.Owner.GetComponent<RectBox>()!.Size.Y, 3 * 30 * 1.2f),
    };

    public static TheoryData<string> Changes => new(cases.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_lays_out_again_and_idle_frames_do_not(string name)
    {
        var (change, read, expected) = cases[name];
        var m = new Menu();
        int passes = UiLayout.Passes;
        m.F.Frame(5);
        Assert.Equal(passes, UiLayout.Passes);

        change(m);
        m.F.Frame(1);
        Assert.True(UiLayout.Passes > passes, "the change did not lay out again");
        Assert.Equal(expected, read(m), 1);
        passes = UiLayout.Passes;
        m.F.Frame(3);
        Assert.Equal(passes, UiLayout.Passes);
    }

    [Fact]
    public void Settings_written_again_with_the_values_they_have_lay_nothing_out()
    {
        var m = new Menu();
        int passes = UiLayout.Passes;
        m.Caption.FontSize = m.Caption.FontSize;
        m.Caption.RichText = m.Caption.RichText;
        m.Caption.Wrap = m.Caption.Wrap;
        m.Caption.LineSpacing = m.Caption.LineSpacing;
        m.Caption.Font = m.Caption.Font;
        m.Layout.Spacing = m.Layout.Spacing;
        m.Layout.ChildAlignment = m.Layout.ChildAlignment;
        m.Layout.Padding.Top = m.Layout.Padding.Top;
        m.Caption.Owner.GetComponent<SizeFitter>()!.VerticalFit = FitMode.PreferredSize;
        m.F.Frame(2);
        Assert.Equal(passes, UiLayout.Passes);
    }

    [Fact]
    public void A_new_window_size_lays_out_the_canvas_again()
    {
        var m = new Menu();
        var stretched = UiBuild.Stretched("Fill", m.F.Root);
        m.F.Frame(1);
        Assert.Equal(UiFixture.W, stretched.Size.X, 1);
        m.F.Engine.Screen.Width = 1000;
        m.F.Frame(1);
        Assert.Equal(1000, stretched.Size.X, 1);
    }
}
