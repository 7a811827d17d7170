/*
 * Lays out equal cells in reading order. Shape turns an item count into columns and rows, and both
 * the preferred size and the placement use it, so the two agree for the same width and items.
 * ApplyLayout aligns the whole block inside the padding, then derives each child's cell from its
 * index.
 */
using System.Numerics;
using engine.rendering;

namespace engine.ui;

/// <summary>Places its active children in a grid of equal cells, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Gaps between columns (x) and rows (y).</summary>
    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    public int ConstraintCount { get; set; } = 2;

    public override Vector2 GetPreferredSize(ITextMeasurer measurer)
    {
        // With no items Shape gives (0, 0), and the Math.Max calls below keep the gap count from
        // going negative, which leaves just the padding.
        var count = CollectItems().Count;
        var (columns, rows) = Shape(count);
        return new Vector2(
            Padding.Left + Padding.Right + (columns * CellSize.X) + (Math.Max(0, columns - 1) * Spacing.X),
            Padding.Top + Padding.Bottom + (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y));
    }

    public override void ApplyLayout(ITextMeasurer measurer)
    {
        var items = CollectItems();
        if (items.Count == 0)
        {
            return;
        }

        var (columns, rows) = Shape(items.Count);
        var blockWidth = (columns * CellSize.X) + ((columns - 1) * Spacing.X);
        var blockHeight = (rows * CellSize.Y) + ((rows - 1) * Spacing.Y);
        var inner = new Vector2(Transform.Size.X - Padding.Left - Padding.Right, Transform.Size.Y - Padding.Top - Padding.Bottom);
        var fractions = AlignmentFractions();
        // Leftover space is clamped at zero, so a block wider than the group starts at the left
        // padding and overflows to the right.
        var left = Padding.Left + (MathF.Max(0f, inner.X - blockWidth) * fractions.X);
        var top = Padding.Top + (MathF.Max(0f, inner.Y - blockHeight) * fractions.Y);

        for (var i = 0; i < items.Count; i++)
        {
            var child = items[i];
            child.Size = CellSize;
            // With 3 columns, item 4 lands in column 1 of row 1, both counted from zero.
            var column = i % columns;
            var row = i / columns;
            Place(child, left + (column * (CellSize.X + Spacing.X)), top + (row * (CellSize.Y + Spacing.Y)), CellSize);
        }
    }

    private (int Columns, int Rows) Shape(int count)
    {
        if (count == 0)
        {
            return (0, 0);
        }

        var constraint = Math.Max(1, ConstraintCount);
        int columns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = constraint;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up, which makes the row count an upper limit: 5 items with a limit of 4
                // give 2 columns and so 3 rows.
                columns = (count + constraint - 1) / constraint;
                break;
            default:
                var width = Transform.Size.X - Padding.Left - Padding.Right;
                // A row of n cells has n - 1 gaps, so one gap is added to the width before
                // dividing: 320 wide with cells of 100 and gaps of 10 gives 330 / 110 = 3. The
                // small addend keeps an exact fit from rounding down to 2.
                columns = Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                break;
        }

        // Without this cap, 2 items in 5 fixed columns would be aligned as a block 5 cells wide.
        columns = Math.Min(columns, count);
        return (columns, (count + columns - 1) / columns);
    }
}
