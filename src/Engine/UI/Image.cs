using engine.rendering;

namespace engine.ui;

/// <summary>A sprite or, without one, a plain or rounded panel; can be partly filled for bars, timers and meters.</summary>
public sealed class Image : Graphic
{
    public SpriteRef Sprite { get; set; }

    /// <summary>Part of the texture to show, normalised (0..1, y down); the whole texture by default.</summary>
    public Rect SourceRect { get; set; } = Rect.Unit;

    public FillMethod FillMethod { get; set; }

    /// <summary>Fraction shown, 0..1, when <see cref="FillMethod"/> is set.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Corner radius of a panel without a sprite, in local units; 0 is square.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline drawn over a panel without a sprite; none when the width is 0.</summary>
    public Color BorderColor { get; set; } = Color.Black;

    public float BorderWidth { get; set; }

    private float fillAmount = 1f;

    public override void Draw(in DrawContext context)
    {
        var color = DrawColor(in context);
        var filled = FillMethod != FillMethod.None && fillAmount < 1f;
        if (!Sprite.IsNone || filled)
        {
            // A fill without a sprite is drawn as an untextured sprite so every fill shape works on plain panels.
            context.List.Sprite(Sprite, context.Rect, SourceRect, color, context.Rotation, FillMethod, fillAmount, FillOrigin, FillClockwise);
        }
        else if (CornerRadius > 0f)
        {
            context.List.RoundedRect(context.Rect, CornerRadius * MathF.Min(context.Scale.X, context.Scale.Y), color, context.Rotation);
        }
        else
        {
            context.List.FillRect(context.Rect, color, context.Rotation);
        }

        if (BorderWidth > 0f && Sprite.IsNone)
        {
            context.List.RectOutline(context.Rect, BorderWidth * MathF.Min(context.Scale.X, context.Scale.Y), context.Fade(BorderColor * Tint), context.Rotation);
        }
    }
}
