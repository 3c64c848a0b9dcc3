/*
 * Lays children out in a grid of equal cells and reports the grid's own sizes to its parent.
 * CalculateLayoutInputHorizontal has to run first, because its base call fills the RectChildren
 * list that the other passes read. The two input passes turn the child count and the constraint
 * into column and row counts, then into sizes. SetLayoutHorizontal only sizes the cells;
 * SetLayoutVertical places them on both axes. Property setters go through SetProperty, which marks
 * the layout dirty only when the value changes.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>Children in a grid of equal cells, filled from a start corner along a start axis.</summary>
public class GridLayoutGroup : LayoutGroup
{
    private Corner startCorner = Corner.UpperLeft;
    private Axis startAxis = Axis.Horizontal;
    private Vector2 cellSize = new(100f, 100f);
    private Vector2 spacing;
    private Constraint constraint = Constraint.Flexible;
    /// <summary>
    /// Read only under the two fixed constraints; Flexible ignores it.
    /// </summary>
    private int constraintCount = 2;

    /// <summary>
    /// The numbers carry meaning: value % 2 is 1 for the right-hand corners and value / 2 is 1 for
    /// the lower ones, so reordering the members would break SetCellsAlongAxis.
    /// </summary>
    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Constraint
    {
        /// <summary>As many columns as fit the width.</summary>
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    public Corner StartCorner
    {
        get => startCorner;
        set => SetProperty(ref startCorner, value);
    }

    public Axis StartAxis
    {
        get => startAxis;
        set => SetProperty(ref startAxis, value);
    }

    public Vector2 CellSize
    {
        get => cellSize;
        set => SetProperty(ref cellSize, value);
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => SetProperty(ref spacing, value);
    }

    public Constraint ConstraintMode
    {
        get => constraint;
        set => SetProperty(ref constraint, value);
    }

    /// <summary>Columns or rows for the fixed constraints; never below 1.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        // The count is used as a divisor for rows and columns, hence the lower bound: setting 0 or
        // -3 stores 1.
        set => SetProperty(ref constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = constraintCount;
                break;
            case Constraint.FixedRowCount:
                // Subtracting 0.001 keeps rounding noise from lifting an exact quotient to the
                // next integer. With 3 rows, 6 children give 2 columns and 7 give 3.
                minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid: 10 children have a root of about 3.16, so 4
                // columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }

        float pad = Padding.Horizontal;
        // One spacing is taken off because the last column has no gap after it: 3 columns of 100
        // with spacing 10 need 320 plus padding.
        SetLayoutInputForAxis(
            pad + (cellSize.X + spacing.X) * minColumns - spacing.X,
            pad + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1f,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = RectChildren.Count;
        int rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                rows = (int)MathF.Ceiling(n / (float)constraintCount - 0.001f);
                break;
            case Constraint.FixedRowCount:
                rows = constraintCount;
                break;
            default:
                // Uses the rectangle's current width, so the reported height is only right once
                // the width has been set.
                float width = RectTransform.Rect.Width;
                // Adding one spacing to the width offsets the missing gap after the last column:
                // 320 wide with cells of 100 and spacing 10 gives 330 / 110, so 3 columns. The
                // 0.001 keeps an exact fit from rounding down to 2.
                int fit = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                rows = (int)MathF.Ceiling(n / (float)fit);
                break;
        }

        float h = Padding.Vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        SetLayoutInputForAxis(h, h, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        int n = RectChildren.Count;
        if (axis == 0)
        {
            // The horizontal pass sizes the cells; positions come with the vertical pass.
            for (int i = 0; i < n; i++)
            {
                UIRect r = RectChildren[i];
                r.SetAlongAxis(0, 0f, cellSize.X, r.AnchoredPosition.X);
                r.SetAlongAxis(1, 1f, cellSize.Y, r.AnchoredPosition.Y);
            }

            return;
        }

        Vector2 size = RectTransform.Rect.Size;
        int columns, rows;
        if (constraint == Constraint.FixedColumnCount)
        {
            columns = constraintCount;
            rows = (int)MathF.Ceiling(n / (float)columns - 0.001f);
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            rows = constraintCount;
            columns = (int)MathF.Ceiling(n / (float)rows - 0.001f);
        }
        else
        {
            // A step of zero or less would make the division meaningless, so the count becomes
            // unlimited and the clamps below cut it to what the children need.
            columns = cellSize.X + spacing.X <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            rows = cellSize.Y + spacing.Y <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }

        int cornerX = (int)startCorner % 2;
        int cornerY = (int)startCorner / 2;
        int perLine, lines;
        if (startAxis == Axis.Horizontal)
        {
            // Capped at the child count so that alignment works on occupied cells: 5 fixed columns
            // with 3 children give 3 per line. The floor of 1 also protects the % and / in the
            // loop when there are no children.
            perLine = Math.Clamp(columns, 1, Math.Max(1, n));
            lines = Math.Clamp(rows, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perLine)));
        }
        else
        {
            perLine = Math.Clamp(rows, 1, Math.Max(1, n));
            lines = Math.Clamp(columns, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perLine)));
        }

        // Converts from fill order back to screen axes, since a line is a row or a column
        // depending on startAxis.
        int cellsX = startAxis == Axis.Horizontal ? perLine : lines;
        int cellsY = startAxis == Axis.Horizontal ? lines : perLine;
        // Padding is left out here because GetStartOffset adds it.
        var required = new Vector2(cellsX * cellSize.X + (cellsX - 1) * spacing.X, cellsY * cellSize.Y + (cellsY - 1) * spacing.Y);
        float startX = GetStartOffset(0, required.X);
        float startY = GetStartOffset(1, required.Y);
        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (startAxis == Axis.Horizontal)
            {
                // With 3 per line, child 4 lands at x 1, y 1.
                x = i % perLine;
                y = i / perLine;
            }
            else
            {
                x = i / perLine;
                y = i % perLine;
            }

            // Mirrors within the block, so alignment and padding still apply to the block as a
            // whole: of 3 columns, 0 becomes 2.
            if (cornerX == 1)
            {
                x = cellsX - 1 - x;
            }

            if (cornerY == 1)
            {
                y = cellsY - 1 - y;
            }

            SetChildAlongAxis(RectChildren[i], 0, startX + (cellSize.X + spacing.X) * x, cellSize.X);
            SetChildAlongAxis(RectChildren[i], 1, startY + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }
}
