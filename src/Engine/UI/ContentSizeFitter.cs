using System.Numerics;
using engine.rendering;

namespace engine.ui;

/// <summary>Resizes its object to the preferred size of its content (a text, a layout group), keeping one edge in place.</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    /// <summary>
    /// The point of the rect that stays put while it resizes, 0..1 per axis from the bottom left: (0.5, 1) keeps the
    /// top edge (a list growing downwards), (0.5, 0.5) the centre.
    /// </summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Makes sure the layout pass runs in this game.</summary>
    public override void Awake() => UISystem.Of(Context);

    public void ApplyLayout(ITextMeasurer measurer)
    {
        var content = FindContent();
        if (content is null || (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained))
        {
            return;
        }

        var preferred = content.GetPreferredSize(measurer);
        var old = Transform.Size;
        var size = new Vector2(
            HorizontalFit == FitMode.PreferredSize ? preferred.X : old.X,
            VerticalFit == FitMode.PreferredSize ? preferred.Y : old.Y);
        if (size == old)
        {
            return;
        }

        // Move the centre so the pivot point keeps its place (in the parent's units, so scaled).
        var growth = (size - old) * Transform.LocalScale;
        var shift = new Vector2(growth.X * (0.5f - Pivot.X), growth.Y * (0.5f - Pivot.Y));
        Transform.Size = size;
        Transform.LocalPosition += RotateDegrees(shift, Transform.LocalRotation);
    }

    private ILayoutElement? FindContent()
    {
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement element && components[i].IsActiveAndEnabled)
            {
                return element;
            }
        }

        return null;
    }

    private static Vector2 RotateDegrees(Vector2 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }

        var r = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }
}
