/*
 * Arranges a node's laid-out children in equal cells and reports the width and height such a grid
 * needs; the children's own sizes play no part. The size queries turn a child count and an
 * optional width into columns and rows, then WidthFor and HeightFor turn those into lengths.
 * ArrangeChildren works out the columns and rows again for the final rectangle, aligns the block
 * of occupied cells and places the children.
 */
namespace Pitwall.Engine.UI;

/// <summary>Places children in cells of one size, row by row (or column by column).</summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Axis { Horizontal, Vertical }

    public enum ConstraintMode { Flexible, FixedColumnCount, FixedRowCount }

    private System.Numerics.Vector2 m_CellSize = new(100, 100);
    private System.Numerics.Vector2 m_Spacing;
    private Axis m_StartAxis;
    private ConstraintMode m_Constraint;
    private int m_ConstraintCount = 2;

    public System.Numerics.Vector2 CellSize { get => m_CellSize; set { m_CellSize = value; SetLayoutDirty(); } }
    public System.Numerics.Vector2 Spacing { get => m_Spacing; set { m_Spacing = value; SetLayoutDirty(); } }
    /// <summary>Fill rows first (horizontal) or columns first.</summary>
    public Axis StartAxis { get => m_StartAxis; set { m_StartAxis = value; SetLayoutDirty(); } }
    public ConstraintMode Constraint { get => m_Constraint; set { m_Constraint = value; SetLayoutDirty(); } }
    /// <summary>
    /// Kept at 1 or more because ColumnsFor divides by it. It has no effect while the constraint is
    /// Flexible.
    /// </summary>
    public int ConstraintCount { get => m_ConstraintCount; set { m_ConstraintCount = Math.Max(1, value); SetLayoutDirty(); } }

    private int Count()
    {
        int n = 0;
        IReadOnlyList<GameObject> children = GameObject.Children;
        for (int i = 0; i < children.Count; i++)
            if (LayoutUtility.IsLaidOut(children[i], out _))
                n++;
        return n;
    }

    /// <summary>
    /// Columns for n children. A NaN width means the width is not known, and a flexible grid then
    /// aims for a square: 7 children give ceil(2.65) = 3 columns. A fixed row count rounds up, so 7
    /// children in 2 rows need 4.
    /// </summary>
    private int ColumnsFor(float width, int n)
    {
        switch (m_Constraint)
        {
            case ConstraintMode.FixedColumnCount: return m_ConstraintCount;
            case ConstraintMode.FixedRowCount: return Math.Max(1, (n + m_ConstraintCount - 1) / m_ConstraintCount);
            default:
                if (float.IsNaN(width))
                    return Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n)));
                // N columns have only N - 1 gaps, so one spacing is added before dividing: width
                // 320 without padding, cells of 100 and spacing 10 give 330 / 110 = 3. The 0.001
                // keeps float rounding from losing a column that fits exactly.
                return Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + m_Spacing.X + 0.001f) / (m_CellSize.X + m_Spacing.X)));
        }
    }

    private float WidthFor(int cols) => Padding.Horizontal + cols * m_CellSize.X + Math.Max(0, cols - 1) * m_Spacing.X;

    private float HeightFor(int rows) => Padding.Vertical + rows * m_CellSize.Y + Math.Max(0, rows - 1) * m_Spacing.Y;

    public override float MinWidth => m_Constraint == ConstraintMode.FixedColumnCount ? WidthFor(m_ConstraintCount) : m_Constraint == ConstraintMode.FixedRowCount ? WidthFor(ColumnsFor(float.NaN, Count())) : WidthFor(1);

    public override float PreferredWidth => WidthFor(ColumnsFor(float.NaN, Count()));

    public override float FlexibleWidth => -1;

    public override float GetMinHeight(float width) => GetPreferredHeight(width);

    public override float GetPreferredHeight(float width)
    {
        int n = Count();
        int rows = m_Constraint == ConstraintMode.FixedRowCount ? m_ConstraintCount : Math.Max(1, (n + ColumnsFor(width, n) - 1) / ColumnsFor(width, n));
        // An empty grid is only as tall as its padding, although rows can't be below 1 here.
        return HeightFor(n == 0 ? 0 : rows);
    }

    public override float FlexibleHeight => -1;

    internal override void ArrangeChildren(Rect rect)
    {
        int n = GatherChildren(out RectTransform[] children);
        try
        {
            int cols = ColumnsFor(rect.Width, n);
            int rows = m_Constraint == ConstraintMode.FixedRowCount ? m_ConstraintCount : Math.Max(1, (n + cols - 1) / cols);
            if (m_Constraint == ConstraintMode.Flexible && m_StartAxis == Axis.Vertical)
            {
                rows = Math.Max(1, (int)MathF.Floor((rect.Height - Padding.Vertical + m_Spacing.Y + 0.001f) / (m_CellSize.Y + m_Spacing.Y)));
                cols = Math.Max(1, (n + rows - 1) / rows);
            }
            // Alignment counts only occupied cells: 2 children in a grid of 5 columns are aligned
            // as a block 2 wide.
            int usedCols = Math.Min(cols, Math.Max(1, n)), usedRows = Math.Min(rows, Math.Max(1, (n + cols - 1) / cols));
            if (m_StartAxis == Axis.Vertical)
            {
                usedRows = Math.Min(rows, Math.Max(1, n));
                // Columns fill up one after another here, so 4 children with 3 fixed columns get 2
                // rows and occupy just 2 columns.
                usedCols = Math.Max(1, (n + rows - 1) / rows);
            }
            float x0 = StartOffset(0, rect.Width, usedCols * m_CellSize.X + (usedCols - 1) * m_Spacing.X);
            float y0 = StartOffset(1, rect.Height, usedRows * m_CellSize.Y + (usedRows - 1) * m_Spacing.Y);
            for (int i = 0; i < n; i++)
            {
                // With rows first and 3 columns, index 4 lands at column 1, row 1; with columns
                // first and 2 rows, it lands at column 2, row 0.
                int cx = m_StartAxis == Axis.Horizontal ? i % cols : i / rows;
                int cy = m_StartAxis == Axis.Horizontal ? i / cols : i % rows;
                Place(children[i], new Rect(rect.X + x0 + cx * (m_CellSize.X + m_Spacing.X), rect.Y + y0 + cy * (m_CellSize.Y + m_Spacing.Y), m_CellSize.X, m_CellSize.Y));
            }
        }
        finally
        {
            Release(children, n);
        }
    }
}
