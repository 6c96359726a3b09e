/*
 * Lays children out in a grid whose column count comes from the constraint or from the width
 * available. The horizontal pass reports a width and gives children their cell width; the vertical
 * pass derives the rows, then sets position and size on both axes. Vertical work must therefore
 * follow the horizontal pass, which settles the node's width.
 */
using System.Numerics;

namespace Zav.Engine.UI;

/// <summary>Children in equal cells, filled row by row from the upper-left corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    Vector2 cellSize = new(100, 100);
    Vector2 spacing;
    GridConstraint constraint = GridConstraint.Flexible;
    int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { cellSize = value; Dirty(); } }
    public Vector2 Spacing { get => spacing; set { spacing = value; Dirty(); } }
    public GridConstraint Constraint { get => constraint; set { constraint = value; Dirty(); } }
    /// <summary>
    /// Kept at 1 or more because child counts are divided by it.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set { constraintCount = System.Math.Max(1, value); Dirty(); } }

    protected override void CalculateInput(Axis axis)
    {
        var n = children.Count;
        if (axis == Axis.Horizontal)
        {
            int minColumns, preferredColumns;
            switch (constraint)
            {
                case GridConstraint.FixedColumnCount: minColumns = preferredColumns = constraintCount; break;
                // Seven children in 3 rows give 2.33, so 3 columns. The 0.001 keeps a quotient
                // that lands a hair above a whole number from adding an empty column.
                case GridConstraint.FixedRowCount: minColumns = preferredColumns = (int)System.Math.Ceiling(n / (float)constraintCount - 0.001f); break;
                // One column is the least a flexible grid can do with; it prefers a roughly square
                // shape, so 10 children ask for 4 columns.
                default: minColumns = 1; preferredColumns = (int)System.Math.Ceiling(System.Math.Sqrt(n)); break;
            }
            // Each column is counted with a gap and the surplus gap is taken off: 3 columns of 100
            // with spacing 10 need 330 - 10 = 320 plus padding. The -1 states no opinion on
            // flexible size.
            SetLayoutInput(Padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
                Padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X, -1, axis);
            return;
        }
        var rows = constraint switch
        {
            GridConstraint.FixedColumnCount => (int)System.Math.Ceiling(n / (float)constraintCount - 0.001f),
            GridConstraint.FixedRowCount => constraintCount,
            _ => (int)System.Math.Ceiling(n / (float)ColumnsThatFit()),
        };
        var height = Padding.Vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        SetLayoutInput(height, height, -1, axis);
    }

    int ColumnsThatFit()
    {
        var width = RectTransform.Width;
        // One spacing is added to the width because n cells have only n - 1 gaps: 320 free, cells
        // of 100 and spacing 10 give 330 / 110 = 3. The 0.001 stops rounding from losing a column
        // that fits exactly.
        return System.Math.Max(1, (int)System.Math.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
    }

    public override void SetLayout(Axis axis)
    {
        // Cells are placed once both sizes are known.
        if (axis == Axis.Horizontal)
        {
            // Children need their width now so that heights depending on it can be calculated
            // next; the position 0 is replaced in the vertical pass.
            foreach (var child in children) SetChild(child, Axis.Horizontal, 0, cellSize.X);
            return;
        }
        var n = children.Count;
        var columns = constraint switch
        {
            GridConstraint.FixedColumnCount => constraintCount,
            GridConstraint.FixedRowCount => System.Math.Max(1, (int)System.Math.Ceiling(n / (float)constraintCount - 0.001f)),
            _ => ColumnsThatFit(),
        };
        // Columns beyond the child count are dropped so that alignment works on the occupied
        // block: 2 children with a fixed count of 5 use 2 columns. The lower bound of 1 keeps the
        // division below valid for an empty grid.
        columns = System.Math.Max(1, System.Math.Min(columns, System.Math.Max(1, n)));
        var rows = System.Math.Max(1, (int)System.Math.Ceiling(n / (float)columns));
        var requiredX = columns * cellSize.X + (columns - 1) * spacing.X;
        var requiredY = rows * cellSize.Y + (rows - 1) * spacing.Y;
        var startX = StartOffset(Axis.Horizontal, requiredX);
        var startY = StartOffset(Axis.Vertical, requiredY);
        for (var i = 0; i < n; i++)
        {
            // With 3 columns, child 5 lands in column 2 of row 1, both counted from 0.
            var x = i % columns;
            var y = i / columns;
            SetChild(children[i], Axis.Horizontal, startX + (cellSize.X + spacing.X) * x, cellSize.X);
            SetChild(children[i], Axis.Vertical, startY + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }
}
