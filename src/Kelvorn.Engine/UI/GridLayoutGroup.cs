/*
 * Arranges children in equal cells, filling each row before starting the next. Columns and Rows
 * turn the constraint, the child count and the width into a grid shape; Calculate uses that shape
 * to report the group's size, and Arrange uses it to place the children. The height depends on the
 * current width, so the x axis has to be settled before the y axis is calculated.
 */
using System.Numerics;

namespace Kelvorn.Engine.UI;

/// <summary>Lays children in cells of one size, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { if (_cellSize != value) { _cellSize = value; Dirty(); } } }

    public Vector2 Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; Dirty(); } } }

    public GridConstraint Constraint { get => _constraint; set { if (_constraint != value) { _constraint = value; Dirty(); } } }

    /// <summary>Columns (or rows) for the fixed constraints; at least 1.</summary>
    public int ConstraintCount { get => _constraintCount; set { value = Math.Max(1, value); if (_constraintCount != value) { _constraintCount = value; Dirty(); } } }

    private int Columns(float width)
    {
        int n = LaidOutChildren.Count;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount: return _constraintCount;
            // Rounds up so that all children fit: 7 children in 3 rows need (7 + 2) / 3 = 3
            // columns.
            case GridConstraint.FixedRowCount: return Math.Max(1, (n + _constraintCount - 1) / _constraintCount);
            default:
                // N cells have only N - 1 gaps, so one extra gap is added before dividing by cell
                // plus gap. A width of 320 without padding, with cells of 100 and spacing of 10,
                // gives 330 / 110 = 3 columns.
                float inner = width - Padding.Horizontal + _spacing.X;
                float step = _cellSize.X + _spacing.X;
                // The small addition keeps rounding error from losing a column that fits exactly.
                // A step of zero or less cannot be divided by, so all children go in one row.
                return step <= 0 ? Math.Max(1, n) : Math.Max(1, (int)MathF.Floor(inner / step + 0.001f));
        }
    }

    private int Rows(int columns)
    {
        int n = LaidOutChildren.Count;
        if (_constraint == GridConstraint.FixedRowCount) return _constraintCount;
        return Math.Max(1, (n + columns - 1) / columns);
    }

    protected override void Calculate(int axis, ref float min, ref float preferred, ref float flexible)
    {
        int n = LaidOutChildren.Count;
        if (axis == 0)
        {
            int minCols, prefCols;
            // The width is not known yet, so a flexible grid asks for at least one column and
            // prefers a roughly square shape: 7 children give 3 columns.
            if (_constraint == GridConstraint.Flexible) { minCols = 1; prefCols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))); }
            else minCols = prefCols = Columns(0);
            min = Padding.Horizontal + minCols * _cellSize.X + (minCols - 1) * _spacing.X;
            preferred = Padding.Horizontal + prefCols * _cellSize.X + (prefCols - 1) * _spacing.X;
        }
        else
        {
            int rows = Rows(Columns(RectTransform.Size.X));
            min = preferred = Padding.Vertical + rows * _cellSize.Y + (rows - 1) * _spacing.Y;
        }
    }

    protected override void Arrange(int axis)
    {
        var children = LaidOutChildren;
        if (children.Count == 0) return;
        int cols = Columns(RectTransform.Size.X);
        int rows = Rows(cols);
        if (_constraint == GridConstraint.FixedRowCount) cols = Math.Max(1, (children.Count + rows - 1) / rows);
        int usedCols = Math.Min(cols, children.Count);
        // Counts only the rows that hold children, so alignment works on the occupied block. With
        // 3 fixed rows and 4 children there are 2 columns, and only 2 rows are used.
        int usedRows = Math.Min(rows, (children.Count + cols - 1) / cols);
        float cell = axis == 0 ? _cellSize.X : _cellSize.Y;
        float gap = axis == 0 ? _spacing.X : _spacing.Y;
        int count = axis == 0 ? usedCols : usedRows;
        float start = StartOffset(axis, count * cell + (count - 1) * gap);
        for (int i = 0; i < children.Count; i++)
        {
            // With 3 columns, child 5 lands in column 2 of row 1, both counted from 0.
            int index = axis == 0 ? i % cols : i / cols;
            Place(children[i], axis, start + index * (cell + gap), cell);
        }
    }
}
