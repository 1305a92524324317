/*
 * Lays out equal cells row by row, settling the column count first and deriving the rows from it.
 * CalculatePreferred answers the inherited size properties, while SetLayout places the children on
 * one axis per call. The x pass has to come first, because a flexible column count is read from
 * the current width.
 */
using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>Cells of one size, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    int constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get => constraintCount; set => constraintCount = Math.Max(1, value); }

    int Columns(int count)
    {
        var rt = RectTransform!;
        // Fixed rows round up: 7 children in 3 rows need (7 + 2) / 3 = 3 columns. Flexible adds
        // one gap, since the last cell has none after it: width 320, cells 100, gap 10 gives 330 /
        // 110 = 3.
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => constraintCount,
            GridConstraint.FixedRowCount => Math.Max(1, (count + constraintCount - 1) / constraintCount),
            _ => Math.Max(1, (int)MathF.Floor((rt.Rect.Width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
        };
    }

    protected override float CalculatePreferred(int axis)
    {
        int count = RectChildrenToMeasure().Count;
        if (axis == 0)
        {
            // A flexible width cannot be derived from itself, so it asks for a near-square grid: 5
            // children want 3 columns.
            int cols = Constraint switch
            {
                GridConstraint.FixedColumnCount => constraintCount,
                GridConstraint.FixedRowCount => Math.Max(1, (count + constraintCount - 1) / constraintCount),
                _ => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count))),
            };
            return Padding.Horizontal + (CellSize.X + Spacing.X) * cols - Spacing.X;
        }
        int rows = Constraint == GridConstraint.FixedRowCount
            ? constraintCount
            : Math.Max(1, (count + Columns(count) - 1) / Columns(count));
        return Padding.Vertical + (CellSize.Y + Spacing.Y) * rows - Spacing.Y;
    }

    protected internal override void SetLayout(int axis)
    {
        var children = RectChildren();
        int count = children.Count;
        if (count == 0) return;
        // Capped at the child count so alignment works on occupied columns only; Clamp would throw
        // on a count of zero.
        int cols = Math.Clamp(Columns(count), 1, count);
        int rows = (count + cols - 1) / cols;
        float cell = axis == 0 ? CellSize.X : CellSize.Y;
        float gap = axis == 0 ? Spacing.X : Spacing.Y;
        int n = axis == 0 ? cols : rows;
        float start = StartOffset(axis, n * cell + (n - 1) * gap);
        for (int i = 0; i < count; i++)
        {
            int at = axis == 0 ? i % cols : i / cols;
            LayoutUtility.SetChildAlongAxis(children[i], axis, start + (cell + gap) * at, cell);
        }
    }
}
