/*
 * Sizes and positions children in a uniform grid. Both the size report and the arrangement take
 * their column count from ColumnsFor and derive rows by rounding up, so the two agree when given
 * the same width. Children's own sizes are never consulted.
 */
using System.Numerics;

namespace Kirvane.Engine.UI;

/// <summary>Places its children in cells of <see cref="CellSize"/>, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100f, 100f);
    public Vector2 Spacing;
    public GridConstraint Constraint;
    /// <summary>
    /// Read as columns or rows depending on Constraint, ignored when neither is fixed; values below
    /// 1 count as 1.
    /// </summary>
    public int ConstraintCount = 2;

    /// <summary>Columns for <paramref name="count"/> children in a group of <paramref name="width"/>.</summary>
    public int ColumnsFor(int count, float width)
    {
        // Fixed rows round up: 7 children in 3 rows need 3 columns. Otherwise width decides: 320
        // wide, no padding, cells of 100 and spacing 10 give 330 / 110 = 3; the small epsilon
        // stops float error dropping an exact fit.
        var k = Math.Max(1, ConstraintCount);
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => k,
            GridConstraint.FixedRowCount => Math.Max(1, (count + k - 1) / k),
            _ => Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 1e-3f) / MathF.Max(1e-3f, CellSize.X + Spacing.X))),
        };
    }

    protected override Vector2 PreferredSize(UiRect rect)
    {
        var n = Children.Count;
        var cols = Math.Min(ColumnsFor(n, rect.Width), Math.Max(1, n));
        var rows = Math.Max(1, (n + cols - 1) / cols);
        return new Vector2(
            Padding.Horizontal + cols * CellSize.X + (cols - 1) * Spacing.X,
            Padding.Vertical + rows * CellSize.Y + (rows - 1) * Spacing.Y);
    }

    protected override void ArrangeChildren(UiRect rect)
    {
        var n = Children.Count;
        var cols = Math.Min(ColumnsFor(n, rect.Width), n);
        var rows = (n + cols - 1) / cols;
        var blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        var blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var align = AlignmentFraction;
        // Clamped at zero, so an oversized block starts at the padding.
        var x0 = Padding.Left + MathF.Max(0f, rect.Width - Padding.Horizontal - blockW) * align.X;
        var y0 = Padding.Top + MathF.Max(0f, rect.Height - Padding.Vertical - blockH) * align.Y;
        for (var i = 0; i < n; i++)
        {
            var col = i % cols;
            var row = i / cols;
            Place(Children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}
