using System.Numerics;
using engine.rendering;

namespace engine.ui;

/// <summary>
/// Places and sizes its object relative to its parent's rect, so a bar stays on the top edge and a popup stays
/// centred whatever the parent's size: a point of the parent (or a span of it, to stretch) plus an offset.
/// </summary>
/// <remarks>
/// Anchors run 0..1 per axis from the parent's bottom left. The size is the anchored span of the parent plus
/// <see cref="SizeDelta"/>; the <see cref="Pivot"/> point of the object sits at the anchor point plus
/// <see cref="Offset"/>. Every setting places the object at once; after that the rect is set again only when the parent's size changes, so tweens that
/// move the object in between are left alone.
/// </remarks>
public sealed class RectAnchor : Component, ILayoutController
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 offset;
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 appliedParentSize = new(float.NaN, float.NaN);

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; MarkDirty(); } }

    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; MarkDirty(); } }

    /// <summary>The point of the object's own rect, 0..1 from its bottom left, that is placed at the anchor.</summary>
    public Vector2 Pivot { get => pivot; set { pivot = value; MarkDirty(); } }

    /// <summary>From the anchor point to the pivot, in the parent's units (y up).</summary>
    public Vector2 Offset { get => offset; set { offset = value; MarkDirty(); } }

    /// <summary>Added to the anchored span: the whole size when both anchors meet, a negative inset when stretched.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; MarkDirty(); } }

    /// <summary>Makes sure the layout pass runs in this game.</summary>
    public override void Awake()
    {
        UISystem.Of(Context);
        Apply();
    }

    public void ApplyLayout(ITextMeasurer measurer)
    {
        if (Transform.Parent is { } parent && parent.Size != appliedParentSize)
        {
            Apply();
        }
    }

    /// <summary>Places the object now from its parent's current size (builders call it after sizing a parent).</summary>
    public void Apply()
    {
        // Settings made before the component is attached wait for Awake.
        if (gameObject is null || Transform.Parent is not { } parent)
        {
            return;
        }

        var parentSize = parent.Size;
        var span = (anchorMax - anchorMin) * parentSize;
        var size = new Vector2(MathF.Max(0f, span.X + sizeDelta.X), MathF.Max(0f, span.Y + sizeDelta.Y));

        // The parent's origin is its centre; the anchor point is the pivot's share of the anchored span.
        var anchorPoint = ((anchorMin + ((anchorMax - anchorMin) * pivot)) - new Vector2(0.5f, 0.5f)) * parentSize;
        var centre = anchorPoint + offset + ((new Vector2(0.5f, 0.5f) - pivot) * size);
        Transform.Size = size;
        Transform.LocalPosition = centre;
        appliedParentSize = parentSize;
    }

    private void MarkDirty()
    {
        appliedParentSize = new Vector2(float.NaN, float.NaN);
        Apply();
    }
}
