/*
 * Lays out in two passes run by LayoutRebuilder, widths before heights, with CalculateLayoutInputs
 * ahead of SetLayout in each. The horizontal pass reports a width and sizes the children; the
 * vertical pass reads the box's settled width to choose the columns, then places the children on
 * both axes. Both methods use the child list collected by the base class, Span to turn a cell
 * count into a length and FittingCount to do the reverse.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// children in cells of one size, row by row from the upper left. The number of columns comes
/// from the width, or is fixed by a column or row count; the block of cells is aligned inside
/// the padding.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>
    /// Kept at 1 or more because the row and column counts are divided by it.
    /// </summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set => constraintCount = Math.Max(1, value);
    }

    internal override void CalculateLayoutInputs(int axis)
    {
        int count = children.Count;
        if (axis == 0)
        {
            int minColumns;
            int preferredColumns;
            switch (Constraint)
            {
                case GridConstraint.FixedColumnCount:
                    minColumns = preferredColumns = constraintCount;
                    break;
                case GridConstraint.FixedRowCount:
                    // Taking off 0.001 stops a rounding error in the division from adding a
                    // column: 6 children in 3 rows give 2, 7 give 3.
                    minColumns = preferredColumns = (int)MathF.Ceiling((count / (float)constraintCount) - 0.001f);
                    break;
                default:
                    minColumns = 1;
                    // Aims for a roughly square block: 10 children prefer 4 columns.
                    preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                    break;
            }

            totalMin.X = Padding.Horizontal + Span(minColumns, CellSize.X, Spacing.X);
            totalPreferred.X = Padding.Horizontal + Span(preferredColumns, CellSize.X, Spacing.X);
            totalFlexible.X = 0f;
            return;
        }

        int rows;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            rows = (int)MathF.Ceiling((count / (float)constraintCount) - 0.001f);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            rows = constraintCount;
        }
        else
        {
            // Needs the width set by the horizontal pass, since a narrower box means fewer columns
            // and so more rows.
            int columns = FittingCount(Box.Rect.width - Padding.Horizontal, CellSize.X, Spacing.X);
            rows = (int)MathF.Ceiling(count / (float)columns);
        }

        totalMin.Y = Padding.Vertical + Span(rows, CellSize.Y, Spacing.Y);
        totalPreferred.Y = totalMin.Y;
        totalFlexible.Y = 0f;
    }

    internal override void SetLayout(int axis, int stamp)
    {
        int count = children.Count;
        // Math.Clamp below throws if its upper bound, the child count, is under 1.
        if (count == 0)
        {
            return;
        }

        if (axis == 0)
        {
            // Widths now; places once the heights are known.
            for (int i = 0; i < count; i++)
            {
                RectTransform child = children[i];
                SetChildAlongAxis(child, 0, 0f, CellSize.X, true, stamp);
            }

            return;
        }

        Rect box = Box.Rect;
        int columns;
        int rows;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            columns = constraintCount;
            rows = (int)MathF.Ceiling((count / (float)columns) - 0.001f);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            rows = constraintCount;
            columns = (int)MathF.Ceiling((count / (float)rows) - 0.001f);
        }
        else
        {
            columns = FittingCount(box.width - Padding.Horizontal, CellSize.X, Spacing.X);
            rows = FittingCount(box.height - Padding.Vertical, CellSize.Y, Spacing.Y);
        }

        // No more columns than children, so alignment uses the width really filled: 3 children
        // with room for 5 columns are centred as 3.
        int usedColumns = Math.Clamp(columns, 1, count);
        // Affects only where the block starts. With 10 children, 4 columns and room for 2 rows,
        // the block is aligned as 2 rows and the third runs on below it.
        int usedRows = Math.Clamp(rows, 1, (int)MathF.Ceiling(count / (float)usedColumns));
        float startX = StartOffset(0, Span(usedColumns, CellSize.X, Spacing.X));
        float startY = StartOffset(1, Span(usedRows, CellSize.Y, Spacing.Y));
        for (int i = 0; i < count; i++)
        {
            RectTransform child = children[i];
            int column = i % usedColumns;
            int row = i / usedColumns;
            // Widths were set and marked in the horizontal pass.
            SetChildAlongAxis(child, 0, startX + ((CellSize.X + Spacing.X) * column), CellSize.X, true, -1);
            SetChildAlongAxis(child, 1, startY + ((CellSize.Y + Spacing.Y) * row), CellSize.Y, true, stamp);
        }
    }

    /// <summary>
    /// Gaps lie only between cells: 3 cells of 100 with spacing 10 take 320.
    /// </summary>
    private static float Span(int cells, float cell, float spacing) => cells <= 0 ? 0f : (cells * cell) + ((cells - 1) * spacing);

    /// <summary>
    /// Adding one spacing to the length gives each cell its own gap: 320 with cells of 100 and
    /// spacing 10 is 330 / 110 = 3. The result is at least 1, so callers can divide by it; a step
    /// of zero or less fits any number, which SetLayout clamps to the child count.
    /// </summary>
    private static int FittingCount(float length, float cell, float spacing)
    {
        if (cell + spacing <= 0f)
        {
            return int.MaxValue;
        }

        return Math.Max(1, (int)MathF.Floor((length + spacing + 0.001f) / (cell + spacing)));
    }
}
