/*
 * Reports how much room a grid of equal cells needs, then places the children in it. The two
 * CalculateLayoutInput methods turn the child count and the constraint into minimum and preferred
 * sizes, using the unstretched cell size. Both SetLayout methods lead to SetCellsAlongAxis, whose
 * horizontal pass only prepares the children. Its vertical pass needs the final width and height:
 * it takes the grid's counts from CellCounts and the stretched size from ExpandedCell, then
 * positions the children on both axes. The horizontal steps must therefore run before the vertical
 * ones.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Norva.Lib.UI
{
    /// <summary>Along which axes the cells of an <see cref="AutoExpandGridLayoutGroup"/> stretch.</summary>
    public enum ExpandSetting
    {
        x = 0,
        y = 1,
        both = 2,
        none = 3,
    }

    /// <summary>A grid layout whose cells can stretch to fill the layout's width, its height or both.</summary>
    public class AutoExpandGridLayoutGroup : LayoutGroup
    {
        /// <summary>The corner the first cell sits in.</summary>
        public enum Corner
        {
            /// <summary>
            /// The numbers matter: value % 2 is 1 for the right-hand corners and value / 2 is 1 for
            /// the lower ones, so LowerRight, 3, gives 1 and 1. SetCellsAlongAxis relies on this to
            /// mirror the cells.
            /// </summary>
            UpperLeft = 0,
            UpperRight = 1,
            LowerLeft = 2,
            LowerRight = 3,
        }

        /// <summary>The axis the cells fill first.</summary>
        public enum Axis
        {
            Horizontal = 0,
            Vertical = 1,
        }

        /// <summary>What fixes the number of columns or rows.</summary>
        public enum Constraint
        {
            Flexible = 0,
            FixedColumnCount = 1,
            FixedRowCount = 2,
        }

        private Corner m_StartCorner = Corner.UpperLeft;
        private Axis m_StartAxis = Axis.Horizontal;
        private Vector2 m_CellSize = new(100f, 100f);
        private Vector2 m_Spacing = Vector2.Zero;
        private Constraint m_Constraint = Constraint.Flexible;
        private int m_ConstraintCount = 2;
        public ExpandSetting expandSetting = ExpandSetting.x;

        public Corner startCorner
        {
            get => m_StartCorner;
            set => SetProperty(ref m_StartCorner, value);
        }

        public Axis startAxis
        {
            get => m_StartAxis;
            set => SetProperty(ref m_StartAxis, value);
        }

        public Vector2 cellSize
        {
            get => m_CellSize;
            set => SetProperty(ref m_CellSize, value);
        }

        public Vector2 spacing
        {
            get => m_Spacing;
            set => SetProperty(ref m_Spacing, value);
        }

        public Constraint constraint
        {
            get => m_Constraint;
            set => SetProperty(ref m_Constraint, value);
        }

        /// <summary>Columns or rows for the fixed constraints; never below 1.</summary>
        public int constraintCount
        {
            get => m_ConstraintCount;
            // The count is a divisor in CeilCount, so zero must not get in.
            set => SetProperty(ref m_ConstraintCount, Math.Max(1, value));
        }

        public override void CalculateLayoutInputHorizontal()
        {
            base.CalculateLayoutInputHorizontal();
            int n = RectChildren.Count;
            int minColumns, preferredColumns;
            switch (m_Constraint)
            {
                case Constraint.FixedColumnCount:
                    minColumns = preferredColumns = m_ConstraintCount;
                    break;
                case Constraint.FixedRowCount:
                    // Enough columns to hold the children in the fixed rows: 7 children in 3 rows
                    // need 3.
                    minColumns = preferredColumns = CeilCount(n, m_ConstraintCount);
                    break;
                default:
                    // With no fixed count the grid can shrink to one column but prefers a nearly
                    // square shape: 10 children ask for 4 columns.
                    minColumns = 1;
                    preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                    break;
            }

            float pad = Padding.Horizontal;
            // Each column brings a cell and a gap, and the last gap is taken off again: 3 columns
            // of 100 with gaps of 10 need 110 * 3 - 10 = 320, plus padding.
            SetLayoutInputForAxis(
                pad + (m_CellSize.X + m_Spacing.X) * minColumns - m_Spacing.X,
                pad + (m_CellSize.X + m_Spacing.X) * preferredColumns - m_Spacing.X,
                -1f,
                0);
        }

        public override void CalculateLayoutInputVertical()
        {
            int n = RectChildren.Count;
            int rows;
            switch (m_Constraint)
            {
                case Constraint.FixedColumnCount:
                    rows = CeilCount(n, m_ConstraintCount);
                    break;
                case Constraint.FixedRowCount:
                    rows = m_ConstraintCount;
                    break;
                default:
                    // The row count depends on how many columns fit the width the rectangle has
                    // now, so that width must already be settled.
                    float width = RectTransform.Rect.Width;
                    // One gap is added because the last column has none: without padding, 320 wide
                    // with cells of 100 and gaps of 10 gives 330 / 110 = 3. The 0.001 keeps
                    // rounding from losing a column that fits exactly, and the minimum of 1 keeps
                    // the next division valid.
                    int fit = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + m_Spacing.X + 0.001f) / (m_CellSize.X + m_Spacing.X)));
                    rows = (int)MathF.Ceiling(n / (float)fit);
                    break;
            }

            float h = Padding.Vertical + (m_CellSize.Y + m_Spacing.Y) * rows - m_Spacing.Y;
            SetLayoutInputForAxis(h, h, -1f, 1);
        }

        public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

        public override void SetLayoutVertical() => SetCellsAlongAxis(1);

        /// <summary>The horizontal pass anchors and sizes the cells; the vertical pass stretches and places them.</summary>
        public void SetCellsAlongAxis(int axis)
        {
            int n = RectChildren.Count;
            if (axis == 0)
            {
                for (int i = 0; i < n; i++)
                {
                    UIRect child = RectChildren[i];
                    // Both anchors on the parent's upper-left corner make SizeDelta the child's
                    // plain size.
                    child.AnchorMin = new Vector2(0f, 1f);
                    child.AnchorMax = new Vector2(0f, 1f);
                    child.SizeDelta = m_CellSize;
                }

                return;
            }

            // Math.Clamp below throws when its upper bound, n, is less than 1.
            if (n == 0)
            {
                return;
            }

            Vector2 size = RectTransform.Rect.Size;
            CellCounts(n, size, out int columns, out int rows);
            int main = m_StartAxis == Axis.Horizontal ? columns : rows;
            // No more cells per line than children, so alignment sees only occupied cells: 3
            // children in 5 columns make a line of 3.
            int perLine = Math.Clamp(main, 1, n);
            int lines = Math.Clamp(m_StartAxis == Axis.Horizontal ? rows : columns, 1, CeilCount(n, perLine));
            int cellsX = m_StartAxis == Axis.Horizontal ? perLine : lines;
            int cellsY = m_StartAxis == Axis.Horizontal ? lines : perLine;

            // Unlimited counts (cells that take no room) stretch over the cells actually used.
            int usedColumns = columns == int.MaxValue ? cellsX : columns;
            int usedRows = rows == int.MaxValue ? cellsY : rows;
            // Stretching divides by the grid's full count, not the occupied one: 2 children in 4
            // fixed columns each get a quarter of the width left after the gaps.
            Vector2 cell = ExpandedCell(n, size, usedColumns, usedRows);

            // The start offsets come from the space the stretched cells take, so other alignments stay inside.
            float startX = GetStartOffset(0, cellsX * cell.X + (cellsX - 1) * m_Spacing.X);
            float startY = GetStartOffset(1, cellsY * cell.Y + (cellsY - 1) * m_Spacing.Y);
            int cornerX = (int)m_StartCorner % 2;
            int cornerY = (int)m_StartCorner / 2;
            for (int i = 0; i < n; i++)
            {
                int x, y;
                if (m_StartAxis == Axis.Horizontal)
                {
                    // With 3 per line, child 4 lands in column 1 of row 1; the vertical start axis
                    // swaps the two.
                    x = i % perLine;
                    y = i / perLine;
                }
                else
                {
                    x = i / perLine;
                    y = i % perLine;
                }

                if (cornerX == 1)
                {
                    // Mirrors within the occupied block: with 3 columns, column 0 becomes 2.
                    x = cellsX - 1 - x;
                }

                if (cornerY == 1)
                {
                    y = cellsY - 1 - y;
                }

                SetChildAlongAxis(RectChildren[i], 0, startX + (cell.X + m_Spacing.X) * x, cell.X);
                SetChildAlongAxis(RectChildren[i], 1, startY + (cell.Y + m_Spacing.Y) * y, cell.Y);
            }
        }

        /// <summary>
        /// Rounds up, with a small allowance for float error: 6 by 3 stays 2, 7 by 3 becomes 3.
        /// </summary>
        private static int CeilCount(int n, int per) => (int)MathF.Ceiling(n / (float)per - 0.001f);

        private void CellCounts(int n, Vector2 size, out int columns, out int rows)
        {
            switch (m_Constraint)
            {
                case Constraint.FixedColumnCount:
                    columns = m_ConstraintCount;
                    rows = CeilCount(n, columns);
                    break;
                case Constraint.FixedRowCount:
                    rows = m_ConstraintCount;
                    columns = CeilCount(n, rows);
                    break;
                default:
                    // A cell and gap that add up to nothing or less cannot be divided by, so
                    // int.MaxValue marks the count as unlimited, and SetCellsAlongAxis replaces it
                    // with the occupied count.
                    columns = m_CellSize.X + m_Spacing.X <= 0f
                        ? int.MaxValue
                        : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + m_Spacing.X + 0.001f) / (m_CellSize.X + m_Spacing.X)));
                    rows = m_CellSize.Y + m_Spacing.Y <= 0f
                        ? int.MaxValue
                        : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + m_Spacing.Y + 0.001f) / (m_CellSize.Y + m_Spacing.Y)));
                    break;
            }
        }

        private Vector2 ExpandedCell(int n, Vector2 size, int columns, int rows)
        {
            Vector2 cell = m_CellSize;
            if (expandSetting is ExpandSetting.x or ExpandSetting.both)
            {
                // The gaps come off first and the columns share the rest: 320 wide with 3 columns
                // and gaps of 10 gives 300 / 3 = 100.
                cell.X = (size.X - m_Spacing.X * (columns - 1)) / columns;
            }

            if (expandSetting is ExpandSetting.y or ExpandSetting.both)
            {
                cell.Y = n == 1 ? size.Y / m_ConstraintCount : (size.Y - m_Spacing.Y * (rows - 1)) / rows;
            }

            return cell;
        }
    }
}
