/*
 * Arranges children in equal cells, ignoring their own preferred sizes. Measure and SetLayout both
 * take the column and row counts from Shape: the first turns them into preferred sizes, the second
 * into cell positions. Shape reads the child list, so CollectChildren has to run before it.
 */
using System.Numerics;

namespace Spotters.Engine.UI;

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Cells of one size, filled row by row from the top-left; the block is aligned in the group.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize { get; set; } = new(100, 100);

    public Vector2 spacing { get; set; }

    public GridConstraint constraint { get; set; }

    public int constraintCount { get; set; } = 2;

    protected override void Measure()
    {
        var (cols, rows) = Shape(rectTransform.rect.width);
        // Three 100-wide columns with spacing 10 and no padding give 320; Max keeps an empty grid
        // from subtracting a gap.
        preferredWidth = padding.horizontal + (cols * cellSize.X) + (Math.Max(0, cols - 1) * spacing.X);
        preferredHeight = padding.vertical + (rows * cellSize.Y) + (Math.Max(0, rows - 1) * spacing.Y);
    }

    public override void SetLayout()
    {
        CollectChildren();
        var r = rectTransform.rect;
        var (cols, rows) = Shape(r.width);
        var blockW = (cols * cellSize.X) + (Math.Max(0, cols - 1) * spacing.X);
        var blockH = (rows * cellSize.Y) + (Math.Max(0, rows - 1) * spacing.Y);
        // The free space may be negative: a block larger than the group then overflows on both
        // sides when centred, and from the padding edge when the factor is 0.
        var x0 = padding.left + ((r.width - padding.horizontal - blockW) * AlignmentFactor(0));
        var y0 = padding.top + ((r.height - padding.vertical - blockH) * AlignmentFactor(1));
        for (var i = 0; i < _children.Count; i++)
        {
            int col, row;
            // A fixed row count fills column by column: with 5 children and 2 rows, index 3 lands
            // in row 1, column 1. The other modes fill row by row.
            if (constraint == GridConstraint.FixedRowCount)
            {
                row = i % rows;
                col = i / rows;
            }
            else
            {
                col = i % cols;
                row = i / cols;
            }

            PlaceChild(_children[i], x0 + (col * (cellSize.X + spacing.X)), y0 + (row * (cellSize.Y + spacing.Y)), cellSize.X, cellSize.Y, true, true);
        }
    }

    private (int Cols, int Rows) Shape(float width)
    {
        var n = _children.Count;
        if (n == 0)
            return (0, 0);
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                {
                    var cols = Math.Max(1, constraintCount);
                    // Rounds the row count up: 7 children in 3 columns take (7 + 2) / 3 = 3 rows.
                    return (Math.Min(cols, n), (n + cols - 1) / cols);
                }

            case GridConstraint.FixedRowCount:
                {
                    var rows = Math.Max(1, constraintCount);
                    return ((n + rows - 1) / rows, Math.Min(rows, n));
                }

            default:
                {
                    // The last column has no gap after it, so one spacing is added to the width:
                    // (320 + 10) / 110 = 3 columns. The 0.001 absorbs float rounding just under a
                    // whole number.
                    var fit = (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X));
                    var cols = Math.Clamp(fit, 1, n);
                    return (cols, (n + cols - 1) / cols);
                }
        }
    }
}
