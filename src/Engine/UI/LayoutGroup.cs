using System.Numerics;
using engine.rendering;

namespace engine.ui;

/// <summary>Base of the groups that place their active children in a row, a column or a grid.</summary>
public abstract class LayoutGroup : Component, ILayoutController, ILayoutElement
{
    private readonly List<Transform> items = [];

    public Padding Padding { get; set; }

    /// <summary>Where the children as a block sit inside the group when they do not fill it.</summary>
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Makes sure the layout pass runs in this game.</summary>
    public override void Awake() => UISystem.Of(Context);

    public abstract void ApplyLayout(ITextMeasurer measurer);

    public abstract Vector2 GetPreferredSize(ITextMeasurer measurer);

    /// <summary>The active children that take part in the layout, in sibling order.</summary>
    protected List<Transform> CollectItems()
    {
        items.Clear();
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            var element = child.GetComponent<LayoutElement>();
            if (element is { IgnoreLayout: true, Enabled: true })
            {
                continue;
            }

            items.Add(child.Transform);
        }

        return items;
    }

    /// <summary>A child's preferred size: its layout element's, else its own content's (text, group), else its rect.</summary>
    protected static Vector2 PreferredSizeOf(Transform child, ITextMeasurer measurer)
    {
        var size = child.Size;
        var element = child.GameObject.GetComponent<LayoutElement>();
        var content = child.GameObject.GetComponent<ILayoutElement>();
        if (content is not null && child.GameObject.GetComponent<ContentSizeFitter>() is null)
        {
            size = content.GetPreferredSize(measurer);
        }

        if (element is { Enabled: true })
        {
            size = new Vector2(element.PreferredWidth >= 0f ? element.PreferredWidth : size.X, element.PreferredHeight >= 0f ? element.PreferredHeight : size.Y);
        }

        return size;
    }

    /// <summary>The scaled extent of a child of the given size.</summary>
    protected static Vector2 Extent(Transform child, Vector2 size) =>
        new(MathF.Abs(size.X * child.LocalScale.X), MathF.Abs(size.Y * child.LocalScale.Y));

    /// <summary>Fraction (0 left/top, 0.5 centre, 1 right/bottom) of free space put before the block on each axis.</summary>
    protected Vector2 AlignmentFractions() => new((int)ChildAlignment % 3 * 0.5f, (int)ChildAlignment / 3 * 0.5f);

    /// <summary>Places a child whose top-left corner is at (left, top) measured from the group's top-left, y down.</summary>
    protected void Place(Transform child, float left, float top, Vector2 extent)
    {
        var size = Transform.Size;
        var x = -size.X / 2f + left + (extent.X / 2f);
        var y = size.Y / 2f - top - (extent.Y / 2f);
        child.LocalPosition = new Vector2(x, y);
    }
}
