/*
 * Implements rows and columns with one algorithm, written in terms of a main axis, along which
 * children follow each other, and a cross axis. MainAxis, supplied by the subclass, decides which
 * of x and y is which. ApplyLayout first sizes all children and totals their extents, then hands
 * out or aligns the space left over, and finally walks a cursor along the main axis to place each
 * child. SizeFor is shared with GetPreferredSize, so measuring and placing start from the same
 * sizes.
 */
using System.Numerics;
using engine.rendering;

namespace engine.ui;

/// <summary>Base of the row and column groups: spacing, and whether the group sizes its children.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Gap between neighbours along the main axis; none is added before the first child or after
    /// the last.
    /// </summary>
    public float Spacing { get; set; }

    /// <summary>Set each child's width (to its preferred width, or stretched when forced to expand).</summary>
    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    /// <summary>With width control: children share the free width (in a row) or take the full width (in a column).</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Place the children last to first.</summary>
    public bool ReverseArrangement { get; set; }

    /// <summary>0 for a row (main axis x), 1 for a column (main axis y).</summary>
    protected abstract int MainAxis { get; }

    public override Vector2 GetPreferredSize(ITextMeasurer measurer)
    {
        var items = CollectItems();
        var main = 0f;
        var cross = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            // Extents are summed along the main axis, while the largest one decides the cross
            // axis.
            var extent = Extent(items[i], SizeFor(items[i], measurer));
            main += Along(extent, MainAxis);
            cross = MathF.Max(cross, Along(extent, 1 - MainAxis));
        }

        // Math.Max keeps an empty group from subtracting a gap, so its preferred size is just the
        // padding.
        main += Spacing * Math.Max(0, items.Count - 1);
        var padMain = MainAxis == 0 ? Padding.Left + Padding.Right : Padding.Top + Padding.Bottom;
        var padCross = MainAxis == 0 ? Padding.Top + Padding.Bottom : Padding.Left + Padding.Right;
        return MainAxis == 0 ? new Vector2(main + padMain, cross + padCross) : new Vector2(cross + padCross, main + padMain);
    }

    public override void ApplyLayout(ITextMeasurer measurer)
    {
        var items = CollectItems();
        if (items.Count == 0)
        {
            return;
        }

        var inner = new Vector2(Transform.Size.X - Padding.Left - Padding.Right, Transform.Size.Y - Padding.Top - Padding.Bottom);
        // Translates the width and height flags into main and cross terms. An expand flag takes
        // effect only together with the control flag of the same axis.
        var controlMain = MainAxis == 0 ? ChildControlWidth : ChildControlHeight;
        var controlCross = MainAxis == 0 ? ChildControlHeight : ChildControlWidth;
        var expandMain = MainAxis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var expandCross = MainAxis == 0 ? ChildForceExpandHeight : ChildForceExpandWidth;

        // Sizes first, so the block's total is known.
        var total = Spacing * (items.Count - 1);
        for (var i = 0; i < items.Count; i++)
        {
            var child = items[i];
            var size = SizeFor(child, measurer);
            if (controlCross && expandCross)
            {
                // The inner size is in the group's units, so it is divided by the child's scale:
                // 200 across with a scale of 2 gives a size of 100. This replaces the preferred
                // size on the cross axis.
                size = With(size, 1 - MainAxis, Along(inner, 1 - MainAxis) / SafeScale(child, 1 - MainAxis));
            }

            child.Size = size;
            total += Along(Extent(child, size), MainAxis);
        }

        var free = Along(inner, MainAxis) - total;
        if (controlMain && expandMain && free > 0f)
        {
            // Each child gets an equal share on top of its own size, not an equal final size. With
            // 300 inside, two unscaled children of 100 and a gap of 20, 80 is free and both grow
            // to 140. Children are not shrunk when free is negative.
            var share = free / items.Count;
            for (var i = 0; i < items.Count; i++)
            {
                var child = items[i];
                child.Size = With(child.Size, MainAxis, Along(child.Size, MainAxis) + (share / SafeScale(child, MainAxis)));
            }

            total += free;
            // The children now fill the main axis, so nothing is left for the alignment to shift.
            free = 0f;
        }

        var fractions = AlignmentFractions();
        // A negative remainder is treated as zero, so children that do not fit start at the
        // padding and overflow at the far end.
        var cursor = (MainAxis == 0 ? Padding.Left : Padding.Top) + (MathF.Max(free, 0f) * Along(fractions, MainAxis));
        for (var k = 0; k < items.Count; k++)
        {
            // Reversing changes only which child is placed next, not its size: of 3 children,
            // index 2 comes first.
            var child = items[ReverseArrangement ? items.Count - 1 - k : k];
            var extent = Extent(child, child.Size);
            var crossFree = Along(inner, 1 - MainAxis) - Along(extent, 1 - MainAxis);
            // Unlike the main axis, this is not clamped: a child 40 too large with a fraction of
            // 0.5 starts 20 before the padding edge and overflows evenly on both sides.
            var crossStart = (MainAxis == 0 ? Padding.Top : Padding.Left) + (crossFree * Along(fractions, 1 - MainAxis));
            if (MainAxis == 0)
            {
                Place(child, cursor, crossStart, extent);
            }
            else
            {
                Place(child, crossStart, cursor, extent);
            }

            cursor += Along(extent, MainAxis) + Spacing;
        }
    }

    private Vector2 SizeFor(Transform child, ITextMeasurer measurer)
    {
        // When neither axis is controlled, the child keeps its size and its content need not be
        // measured.
        if (!ChildControlWidth && !ChildControlHeight)
        {
            return child.Size;
        }

        var preferred = PreferredSizeOf(child, measurer);
        return new Vector2(ChildControlWidth ? preferred.X : child.Size.X, ChildControlHeight ? preferred.Y : child.Size.Y);
    }

    private static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    private static float SafeScale(Transform child, int axis)
    {
        // Used only as a divisor, so the sign of a mirrored child is dropped (-2 gives 2) and a
        // scale of zero becomes 1 to avoid dividing by zero.
        var scale = MathF.Abs(axis == 0 ? child.LocalScale.X : child.LocalScale.Y);
        return scale > 0f ? scale : 1f;
    }
}
