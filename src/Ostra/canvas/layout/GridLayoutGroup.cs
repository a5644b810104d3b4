/*
 * Reports the size of a cell grid to the layout, then positions each child by its index. The
 * horizontal calculation gathers the children through the base class and the later steps reuse
 * that list, so it must run first. Without a fixed constraint, the row count depends on the
 * rectangle's current width, so the width has to be set before the vertical calculation. SetCells
 * runs once per axis; it works out the grid each time but writes only that axis.
 */
namespace OstraEngine;

/// <summary>
/// Places the children in a grid of equal cells, filling rows or columns from the upper left corner. The number of columns
/// (or rows) is fixed by the constraint, or as many as fit; at least one cell per line always.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Constraint
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    private Axis startAxis;
    private Vector2 cellSize = new(100f, 100f);
    private Vector2 spacing;
    private Constraint constraint;
    private int constraintCount = 2;

    /// <summary>Horizontal fills a row before the next, vertical a column.</summary>
    public Axis StartAxis { get => startAxis; set => Set(ref startAxis, value); }

    public Vector2 CellSize { get => cellSize; set => Set(ref cellSize, value); }

    public Vector2 Spacing { get => spacing; set => Set(ref spacing, value); }

    public Constraint ConstraintMode { get => constraint; set => Set(ref constraint, value); }

    public int ConstraintCount { get => constraintCount; set => Set(ref constraintCount, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = constraintCount;
                break;
            case Constraint.FixedRowCount:
                minColumns = preferredColumns = Ceil(RectChildren.Count, constraintCount);
                break;
            default:
                minColumns = 1;
                // Aims at a roughly square grid: 7 children have a root of about 2.65, hence 3
                // preferred columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(RectChildren.Count));
                break;
        }
        SetLayoutInputForAxis(Span(minColumns, 0), Span(preferredColumns, 0), -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                rows = Ceil(RectChildren.Count, constraintCount);
                break;
            case Constraint.FixedRowCount:
                rows = constraintCount;
                break;
            default:
                // Uses the width as it is now, not the preferred column count, so a narrower
                // rectangle asks for more height.
                rows = Ceil(RectChildren.Count, CellsThatFit(0));
                break;
        }
        var size = Span(rows, 1);
        SetLayoutInputForAxis(size, size, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// Padding plus the cells and the gaps between them, with no gap after the last: 3 cells of
    /// 100, spacing 10 and padding 20 give 20 + 330 - 10 = 340. Zero cells leave just the padding.
    /// </summary>
    private float Span(int cells, int axis)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        return padding + ((cellSize[axis] + spacing[axis]) * cells) - (cells > 0 ? spacing[axis] : 0f);
    }

    /// <summary>
    /// Division rounded up: 7 children at 3 per line need (7 + 2) / 3 = 3 lines.
    /// </summary>
    private static int Ceil(int count, int per) => per <= 0 ? count : (count + per - 1) / per;

    // How many cells fit along the axis in the rect, at least one.
    private int CellsThatFit(int axis)
    {
        var inner = RectTransform.Rect.Size[axis] - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var step = cellSize[axis] + spacing[axis];
        // A row of n cells has n - 1 gaps, so one spacing is added before dividing: an inner width
        // of 320 with cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps float
        // rounding from dropping a cell that fits exactly.
        return step <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((inner + spacing[axis] + 0.001f) / step));
    }

    private void SetCells(int axis)
    {
        var count = RectChildren.Count;
        // The clamps below rely on this exit: with no children their upper bound would be 0, under
        // the lower bound of 1, and Math.Clamp would throw.
        if (count == 0)
            return;
        int columns, rows;
        if (constraint == Constraint.FixedColumnCount)
        {
            columns = constraintCount;
            rows = Ceil(count, columns);
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            rows = constraintCount;
            columns = Ceil(count, rows);
        }
        else
        {
            columns = CellsThatFit(0);
            rows = CellsThatFit(1);
        }
        int perLine, lines;
        if (startAxis == Axis.Horizontal)
        {
            perLine = Math.Max(1, columns);
            // Counts no more lines than the children fill, so empty ones do not shift the
            // alignment: 5 children at 3 per line use 2 rows even where 4 fit.
            lines = Math.Clamp(rows, 1, Ceil(count, perLine));
        }
        else
        {
            perLine = Math.Max(1, rows);
            lines = Math.Clamp(columns, 1, Ceil(count, perLine));
        }
        var cellsX = startAxis == Axis.Horizontal ? Math.Min(perLine, count) : lines;
        var cellsY = startAxis == Axis.Horizontal ? lines : Math.Min(perLine, count);
        // Padding is taken off here because GetStartOffset adds it again.
        var required = new Vector2(Span(cellsX, 0) - Padding.Horizontal, Span(cellsY, 1) - Padding.Vertical);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        // The line count affects only the start offset; children past the last counted line are
        // still placed, further along.
        for (var i = 0; i < count; i++)
        {
            int x, y;
            if (startAxis == Axis.Horizontal)
            {
                // At 3 per line, child 5 lands in column 2, row 1; when columns fill first it
                // lands in column 1, row 2.
                x = i % perLine;
                y = i / perLine;
            }
            else
            {
                x = i / perLine;
                y = i % perLine;
            }
            var position = axis == 0 ? start.X + ((cellSize.X + spacing.X) * x) : start.Y + ((cellSize.Y + spacing.Y) * y);
            SetChildAlongAxis(RectChildren[i], axis, position, cellSize[axis]);
        }
    }
}
