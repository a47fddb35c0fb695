/*
 * Places children in equal cells, whatever size each child prefers. Grid turns the child count
 * into columns and rows, and both PreferredSize and ArrangeChildren call it, so measuring and
 * placing follow one rule. The base class's Arrange reads PreferredSize first, resizes the
 * rectangle where it fits its content, then calls ArrangeChildren, which works from the new size.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>Children in cells of one size, filled row by row (or column by column).</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    /// <summary>Fill columns first instead of rows.</summary>
    public bool ColumnsFirst { get; set; }

    /// <summary>Fixed number of columns (or rows with <see cref="ColumnsFirst"/>); 0 fits as many as the width allows.</summary>
    public int ConstraintCount { get; set; }

    public override Vector2 PreferredSize
    {
        get
        {
            var n = LaidOutChildren().Count;
            var (cols, rows) = Grid(n);
            return new Vector2(
                PaddingLeft + PaddingRight + (cols * CellSize.X) + (Math.Max(0, cols - 1) * Spacing.X),
                PaddingTop + PaddingBottom + (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y));
        }
    }

    protected override void ArrangeChildren()
    {
        var children = LaidOutChildren();
        var (cols, rows) = Grid(children.Count);
        var used = new Vector2((cols * CellSize.X) + (Math.Max(0, cols - 1) * Spacing.X), (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y));
        var inner = Rect.Size - new Vector2(PaddingLeft + PaddingRight, PaddingTop + PaddingBottom);
        // Alignment shares out the leftover space; the clamp at zero keeps an overfull grid
        // starting at its padding instead of shifting past the left or top edge.
        var startX = PaddingLeft + (MathF.Max(0, inner.X - used.X) * AlignX);
        var startY = PaddingTop + (MathF.Max(0, inner.Y - used.Y) * AlignY);
        for (var i = 0; i < children.Count; i++)
        {
            int col, row;
            if (ColumnsFirst)
            {
                row = i % Math.Max(1, rows);
                col = i / Math.Max(1, rows);
            }
            else
            {
                col = i % Math.Max(1, cols);
                row = i / Math.Max(1, cols);
            }

            PlaceTopLeft(children[i], startX + (col * (CellSize.X + Spacing.X)), startY + (row * (CellSize.Y + Spacing.Y)), CellSize);
        }
    }

    private (int Cols, int Rows) Grid(int n)
    {
        if (n == 0)
        {
            return (0, 0);
        }

        if (ConstraintCount > 0)
        {
            // Fewer children than the count shrink the fixed side, and the other side rounds up: 7
            // children with a count of 3 give 3 by 3.
            var fixedCount = Math.Min(ConstraintCount, n);
            var other = (n + ConstraintCount - 1) / ConstraintCount;
            return ColumnsFirst ? (other, fixedCount) : (fixedCount, other);
        }

        var width = Rect.Size.X - PaddingLeft - PaddingRight;
        // A row has one gap fewer than cells, so one spacing is added before dividing: width 320,
        // cells of 100 and spacing 10 give 330 / 110 = 3. A width too small for one cell still
        // gives one column.
        var cols = Math.Max(1, (int)((width + Spacing.X) / (CellSize.X + Spacing.X)));
        cols = Math.Min(cols, n);
        return (cols, (n + cols - 1) / cols);
    }
}
