/*
 * Checks the positions and sizes that grid, vertical and horizontal layouts give their children,
 * and how a size fitter and a stretched box follow a change. A test builds boxes under a
 * UiFixture's root, then runs a layout pass through Canvas.ForceUpdateCanvases or a fixture frame,
 * and only then reads rectangles, because the layouts do their placing in that pass. Positions go
 * through TopLeft, so expected values count right and down from the container's corner. The grid
 * cases are a table fed to one theory through MakeGrid.
 */
using System.Numerics;
using Penvale.Engine.UI;

namespace Penvale.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>A child's top-left relative to the container's top-left, x right, y down.</summary>
    private static Vector2 TopLeft(RectBox container, RectBox child)
    {
        // Canvas y grows upward, so YMax is a box's top edge and the container's YMax minus the
        // child's gives a distance downward.
        var c = container.CanvasRect;
        var r = child.CanvasRect;
        return new Vector2(r.X - c.X, c.YMax - r.YMax);
    }

    /// <summary>
    /// Children start at 10 by 10, a size no grid case uses for its cells, so a probed child that
    /// has the cell size got it from the grid. The forced update lays out at once, without running
    /// a frame.
    /// </summary>
    private static (RectBox container, GridLayout grid, List<RectBox> kids) MakeGrid(UiFixture f, Vector2 containerSize, int n, Action<GridLayout> setup)
    {
        var container = UiBuild.Box("Grid", f.Root, containerSize);
        var grid = container.Owner.AddComponent(setup);
        var kids = new List<RectBox>();
        for (int i = 0; i < n; i++) kids.Add(UiBuild.Box($"Cell{i}", container.Owner, new Vector2(10, 10)));
        Canvas.ForceUpdateCanvases();
        return (container, grid, kids);
    }

    /// <summary>
    /// Padding takes left, right, top, bottom. With 3 columns, child 4 sits in column 1 of row 1: x
    /// = 10 + 100 + 5 = 115 and y = 20 + 50 + 6 = 76. The flexible grid fits 3 columns because 3 *
    /// 100 + 2 * 10 = 320 is within 330. The centred block is 200 by 50 in 400 by 300, so it starts
    /// at (100, 125) and child 1 at x 200. Cases that set no cell size or spacing rely on the
    /// defaults of 100 by 100 and 0.
    /// </summary>
    public static TheoryData<string, Action<GridLayout>, float[], int, int, float, float> GridCases => new()
    {
        // name, setup, container (w, h), children, probed child, expected x, expected y
        { "fixed 3 columns with padding and spacing", g => { g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 3; g.CellSize = new(100, 50); g.Spacing = new(5, 6); g.Padding = new Padding(10, 0, 20, 0); }, new float[] { 400, 300 }, 7, 4, 115, 76 },
        { "fixed 3 columns, third row", g => { g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 3; g.CellSize = new(100, 50); g.Spacing = new(5, 6); g.Padding = new Padding(10, 0, 20, 0); }, new float[] { 400, 300 }, 7, 6, 10, 132 },
        { "flexible fits 3 columns in 330", g => { g.CellSize = new(100, 100); g.Spacing = new(10, 10); }, new float[] { 330, 400 }, 5, 3, 0, 110 },
        { "flexible, fifth cell", g => { g.CellSize = new(100, 100); g.Spacing = new(10, 10); }, new float[] { 330, 400 }, 5, 4, 110, 110 },
        { "flexible narrower than a cell keeps one column", g => { g.CellSize = new(100, 100); }, new float[] { 80, 400 }, 3, 2, 0, 200 },
        { "start upper right", g => { g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 3; g.StartCorner = GridCorner.UpperRight; }, new float[] { 300, 300 }, 5, 0, 200, 0 },
        { "start upper right, second row", g => { g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 3; g.StartCorner = GridCorner.UpperRight; }, new float[] { 300, 300 }, 5, 3, 200, 100 },
        { "start lower left", g => { g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 2; g.StartCorner = GridCorner.LowerLeft; }, new float[] { 200, 200 }, 4, 0, 0, 100 },
        { "vertical axis, fixed 2 rows", g => { g.Constraint = GridConstraint.FixedRowCount; g.ConstraintCount = 2; g.StartAxis = GridAxis.Vertical; }, new float[] { 300, 200 }, 5, 3, 100, 100 },
        { "vertical axis, fifth cell", g => { g.Constraint = GridConstraint.FixedRowCount; g.ConstraintCount = 2; g.StartAxis = GridAxis.Vertical; }, new float[] { 300, 200 }, 5, 4, 200, 0 },
        { "centred block", g => { g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 2; g.CellSize = new(100, 50); g.ChildAlignment = TextAnchor.MiddleCenter; }, new float[] { 400, 300 }, 2, 1, 200, 125 },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void Grid_places_cells(string name, Action<GridLayout> setup, float[] container, int n, int probe, float x, float y)
    {
        // The fixture must exist before the boxes, as they hang under its root.
        var f = new UiFixture();
        var (box, grid, kids) = MakeGrid(f, new Vector2(container[0], container[1]), n, setup);
        var at = TopLeft(box, kids[probe]);
        // A distance with a small tolerance absorbs float rounding, and the message names the case
        // and the position found.
        Assert.True(Vector2.Distance(at, new Vector2(x, y)) < 1e-3f, $"{name}: cell {probe} at {at}");
        Assert.Equal(grid.CellSize, kids[probe].Size);
    }

    [Fact]
    public void Size_fitter_grows_the_content_to_the_grid_rows()
    {
        var f = new UiFixture();
        var content = new SceneObject("Content", f.Root).AddComponent<RectBox>(b =>
        {
            // Anchored along the parent's top edge with the pivot at the top, the content takes
            // its width from the parent and grows downward. The starting height of 10 must be
            // replaced by the fitter.
            b.AnchorMin = new(0, 1); b.AnchorMax = new(1, 1); b.Pivot = new(0.5f, 1); b.SizeDelta = new(0, 10);
        });
        content.Owner.AddComponent<GridLayout>(g =>
        {
            g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 3; g.CellSize = new(50, 50); g.Spacing = new(10, 10);
            g.Padding = new Padding(0, 0, 5, 5);
        });
        // The fitter takes its preferred height from the grid on the same object, so rows, spacing
        // and padding decide the content's height.
        content.Owner.AddComponent<SizeFitter>(s => s.VerticalFit = FitMode.PreferredSize);
        for (int i = 0; i < 7; i++) UiBuild.Box($"C{i}", content.Owner, new Vector2(1, 1));
        f.Frame();
        // Seven cells in 3 columns need 3 rows: 10 of padding, 150 of cells and 2 gaps of 10 make
        // 180.
        Assert.Equal(5 + 5 + 3 * 50 + 2 * 10, content.Size.Y, 3);

        // A removed child shrinks it on the next pass.
        content.Owner.Transform.GetChild(6).Owner.SetActive(false);
        // Six active cells need only 2 rows, so the height falls to 10 + 100 + 10 = 120. An
        // inactive child takes no cell.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(5 + 5 + 2 * 50 + 10, content.Size.Y, 3);
    }

    [Fact]
    public void Vertical_layout_stacks_children_with_spacing_and_padding()
    {
        var f = new UiFixture();
        var col = UiBuild.Box("Column", f.Root, new Vector2(300, 400));
        col.Owner.AddComponent<VerticalLayout>(v => { v.Spacing = 10; v.Padding = new Padding(20, 0, 5, 0); });
        var a = UiBuild.Box("A", col.Owner, new Vector2(100, 40));
        var b = UiBuild.Box("B", col.Owner, new Vector2(120, 60));
        var c = UiBuild.Box("C", col.Owner, new Vector2(80, 30));
        // C is a child of the column but opts out, so it keeps the position it was built with and
        // takes up no space.
        c.Owner.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector2(20, 5), TopLeft(col, a));
        // B starts below A: 5 of top padding + 40 of height + 10 of spacing = 55. Its size stays
        // 120 by 60 because the layout was not told to control child sizes.
        Assert.Equal(new Vector2(20, 55), TopLeft(col, b));
        Assert.Equal(new Vector2(120, 60), b.Size);
        Assert.Equal(new Vector2(0, 0), c.AnchoredPosition); // ignored by the layout
    }

    [Fact]
    public void Horizontal_layout_controlling_and_expanding_widths_fills_the_row()
    {
        var f = new UiFixture();
        var row = UiBuild.Box("Row", f.Root, new Vector2(330, 50));
        row.Owner.AddComponent<HorizontalLayout>(h =>
        {
            // Control lets the layout set the children's sizes, and force expand hands them the
            // space left over. Both are needed here for children to fill the row.
            h.Spacing = 15; h.ChildControlWidth = true; h.ChildForceExpandWidth = true; h.ChildControlHeight = true; h.ChildForceExpandHeight = true;
        });
        var kids = Enumerable.Range(0, 3).Select(i => UiBuild.Box($"K{i}", row.Owner, new Vector2(10, 10))).ToList();
        foreach (var k in kids) k.Owner.AddComponent<LayoutElement>(e => e.PreferredWidth = 50);
        Canvas.ForceUpdateCanvases();
        // Two gaps of 15 leave 300 of the 330 width. The preferred widths use 150 of it and the
        // other 150 is shared equally, so a child gets 50 + 50 = 100. The height is the row's full
        // 50.
        Assert.All(kids, k => Assert.Equal(new Vector2(100, 50), k.Size));
        Assert.Equal(new Vector2(0, 0), TopLeft(row, kids[0]));
        // Two children and two gaps lie before the third: 2 * (100 + 15) = 230.
        Assert.Equal(new Vector2(230, 0), TopLeft(row, kids[2]));
    }

    /// <summary>
    /// Counts the size notifications sent to components on its own object, so a repeated report
    /// shows up as a higher number.
    /// </summary>
    private sealed class SizeProbe : Component, IUiRectChanged
    {
        public int Calls;
        public void OnRectSizeChanged() => Calls++;
    }

    [Fact]
    public void Rect_size_change_is_reported_once_per_change()
    {
        var f = new UiFixture();
        var parent = UiBuild.Box("Parent", f.Root, new Vector2(200, 100));
        var child = UiBuild.Stretched("Child", parent.Owner);
        var probe = child.Owner.AddComponent<SizeProbe>();
        f.Frame(2);
        // The frames that settle the first layout must not count as a change.
        Assert.Equal(0, probe.Calls);
        parent.SizeDelta = new Vector2(300, 100);
        // The stretched child widens with its parent. The second frame would expose a report
        // repeated while nothing changes.
        f.Frame(2);
        Assert.Equal(1, probe.Calls);
    }
}
