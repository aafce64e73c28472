/*
 * Gives each child the same cell size, whatever size it had, and places it by its index among the
 * children taking part. CellCounts finds how many columns and rows are allowed, Arrange trims that
 * to what the children need, aligns the resulting block and sets each child on both axes.
 * PreferredSize does its own counting, since a flexible grid asks for a near-square shape. Setters
 * invalidate the layout only on a real change.
 */
using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>Children in cells of one size, filled row by row (or column by column) from a start corner.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get => _cellSize; set { if (_cellSize == value) return; _cellSize = value; UiLayout.Invalidate(); } }
    private Vector2 _cellSize = new(100, 100);
    public Vector2 Spacing { get => _spacing; set { if (_spacing == value) return; _spacing = value; UiLayout.Invalidate(); } }
    private Vector2 _spacing;
    public GridCorner StartCorner { get => _startCorner; set { if (_startCorner == value) return; _startCorner = value; UiLayout.Invalidate(); } }
    private GridCorner _startCorner = GridCorner.UpperLeft;
    public GridAxis StartAxis { get => _startAxis; set { if (_startAxis == value) return; _startAxis = value; UiLayout.Invalidate(); } }
    private GridAxis _startAxis = GridAxis.Horizontal;
    public GridConstraint Constraint { get => _constraint; set { if (_constraint == value) return; _constraint = value; UiLayout.Invalidate(); } }
    private GridConstraint _constraint = GridConstraint.Flexible;
    private int constraintCount = 2;
    /// <summary>
    /// Clamped to at least 1 before comparing, because the count is used as a divisor; setting 0 or
    /// -3 stores 1.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set { if (constraintCount == Math.Max(1, value)) return; constraintCount = Math.Max(1, value); UiLayout.Invalidate(); } }

    /// <summary>Columns and rows the grid uses for n children at its current size.</summary>
    public (int columns, int rows) CellCounts(int n)
    {
        var size = Box.Size;
        int cellsX, cellsY;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellsX = ConstraintCount;
                // Division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows. The
                // lower bound keeps one row when there are no children.
                cellsY = Math.Max(1, (n + cellsX - 1) / cellsX);
                break;
            case GridConstraint.FixedRowCount:
                cellsY = ConstraintCount;
                cellsX = Math.Max(1, (n + cellsY - 1) / cellsY);
                break;
            default:
                // Flexible counts come from the room alone, not from n, so they may exceed what
                // the children need.
                cellsX = FitCount(size.X - Padding.Horizontal, CellSize.X, Spacing.X);
                cellsY = FitCount(size.Y - Padding.Vertical, CellSize.Y, Spacing.Y);
                break;
        }
        return (cellsX, cellsY);
    }

    /// <summary>
    /// A run of k cells has only k - 1 gaps, hence the extra spacing in the numerator. With cells
    /// of 100 and gaps of 10, a width of 320 gives 330 / 110 = 3 and 319 gives 2. The 0.001 absorbs
    /// rounding at an exact fit, and a box that is too narrow still gets one cell.
    /// </summary>
    private static int FitCount(float available, float cell, float spacing) =>
        cell + spacing <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((available + spacing + 0.001f) / (cell + spacing)));

    public override Vector2 PreferredSize()
    {
        int n = LayoutChildren().Count;
        // A flexible grid asks for the rounded-up square root as columns (7 children: 3), while
        // the rows below are counted from the box's current width.
        int cols = Constraint switch
        {
            GridConstraint.FixedColumnCount => ConstraintCount,
            GridConstraint.FixedRowCount => Math.Max(1, (n + ConstraintCount - 1) / ConstraintCount),
            _ => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))),
        };
        int rows = Constraint switch
        {
            GridConstraint.FixedColumnCount => (n + ConstraintCount - 1) / ConstraintCount,
            GridConstraint.FixedRowCount => ConstraintCount,
            _ => (n + FitCount(Box.Size.X - Padding.Horizontal, CellSize.X, Spacing.X) - 1) / FitCount(Box.Size.X - Padding.Horizontal, CellSize.X, Spacing.X),
        };
        float w = Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        // With no children and a fixed column count, rows is 0; the Max keeps the spacing from
        // going negative.
        float h = Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        return new Vector2(w, h);
    }

    public override void Arrange()
    {
        var kids = LayoutChildren();
        int n = kids.Count;
        // With n at 0 the clamps below would throw, as their upper bound would be under 1, and
        // perMain would be a zero divisor.
        if (n == 0) return;
        var (cellsX, cellsY) = CellCounts(n);
        int perMain;
        int actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            // perMain is the number of cells in one line along the start axis. For 7 children and
            // 3 columns it is 3, and at most 3 rows count as used.
            perMain = Math.Min(cellsX, n);
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (n + perMain - 1) / perMain);
        }
        else
        {
            perMain = Math.Min(cellsY, n);
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (n + perMain - 1) / perMain);
        }
        // Only the used block is aligned, so two children in a grid with room for five are centred
        // as two.
        float reqX = actualX * CellSize.X + (actualX - 1) * Spacing.X;
        float reqY = actualY * CellSize.Y + (actualY - 1) * Spacing.Y;
        float startX = StartOffset(0, reqX), startY = StartOffset(1, reqY);
        // Relies on the numeric order of GridCorner: odd values mirror the columns, values 2 and 3
        // mirror the rows. With 3 columns, column 0 then becomes 2.
        int cornerX = (int)StartCorner % 2, cornerY = (int)StartCorner / 2;
        for (int i = 0; i < n; i++)
        {
            int px, py;
            if (StartAxis == GridAxis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(kids[i], 0, startX + (CellSize.X + Spacing.X) * px, CellSize.X);
            SetChildAlongAxis(kids[i], 1, startY + (CellSize.Y + Spacing.Y) * py, CellSize.Y);
        }
    }
}
