using System.Numerics;
using engine.assets;
using engine.rendering;

namespace engine.ui;

/// <summary>A sprite or, without one, a plain or rounded panel; can be partly filled for bars, timers and meters.</summary>
public sealed class Image : Graphic
{
    public SpriteRef Sprite { get; set; }

    /// <summary>Part of the texture to show, normalised (0..1, y down); the whole texture by default.</summary>
    public Rect SourceRect { get; set; } = Rect.Unit;

    public FillMethod FillMethod { get; set; }

    /// <summary>Simple stretches the sprite; Sliced draws it as a 9-slice panel with <see cref="SliceBorder"/>.</summary>
    public ImageType Type { get; set; }

    /// <summary>The sprite's unstretched border for a sliced image, in the sprite's pixels (drawn one local unit per pixel).</summary>
    public Padding SliceBorder { get; set; }

    /// <summary>Fraction shown, 0..1, when <see cref="FillMethod"/> is set.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Shows only the ellipse inscribed in the rect (a circle when square): the round mask of avatars.</summary>
    public bool Circle { get; set; }

    /// <summary>Corner radius of a panel without a sprite, in local units; 0 is square.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline drawn over a panel without a sprite; none when the width is 0.</summary>
    public Color BorderColor { get; set; } = Color.Black;

    public float BorderWidth { get; set; }

    /// <summary>A copy of the shape drawn first, offset and in this colour: the drop shadow or 3D lip of a card or button; none when clear.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Where the shadow sits from the shape, in local units (y up, so a negative y drops it below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -8f);

    private float fillAmount = 1f;

    /// <summary>Shows a picture cut out of an atlas: the atlas texture and the part of it that is the picture.</summary>
    public void SetSprite(AtlasSprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Sprite = sprite.Texture;
        SourceRect = sprite.Source;
    }

    /// <summary>Sizes the rect to the pixels of the shown picture (the part <see cref="SourceRect"/> selects); false, and no change, when its file is unknown.</summary>
    public bool SetNativeSize()
    {
        if (!AssetFiles.Of(Context).TryGetPixelSize(Sprite, out var pixels))
        {
            return false;
        }

        Transform.Size = new Vector2(pixels.X * SourceRect.Width, pixels.Y * SourceRect.Height);
        return true;
    }

    public override void Draw(in DrawContext context)
    {
        var color = DrawColor(in context);
        if (ShadowColor.A > 0f)
        {
            var shadowRect = context.Rect with
            {
                X = context.Rect.X + (ShadowOffset.X * context.Scale.X),
                Y = context.Rect.Y - (ShadowOffset.Y * context.Scale.Y),
            };
            DrawShape(in context, shadowRect, context.Fade(ShadowColor * Tint));
        }

        DrawShape(in context, context.Rect, color);

        if (BorderWidth > 0f && Sprite.IsNone)
        {
            context.List.RectOutline(context.Rect, BorderWidth * MathF.Min(context.Scale.X, context.Scale.Y), context.Fade(BorderColor * Tint), context.Rotation, CornerRadius * MathF.Min(context.Scale.X, context.Scale.Y));
        }
    }

    private void DrawShape(in DrawContext context, Rect rect, Color color)
    {
        var filled = FillMethod != FillMethod.None && fillAmount < 1f;
        if (Circle)
        {
            context.List.Sprite(Sprite, rect, SourceRect, color, context.Rotation, ellipse: true);
            return;
        }

        if (Type == ImageType.Sliced && !Sprite.IsNone && !filled && context.Rotation == 0f
            && AssetFiles.Of(Context).TryGetPixelSize(Sprite, out var pixels))
        {
            DrawSliced(in context, rect, color, pixels);
            return;
        }

        if (!Sprite.IsNone || filled)
        {
            // A fill without a sprite is drawn as an untextured sprite so every fill shape works on plain panels.
            context.List.Sprite(Sprite, rect, SourceRect, color, context.Rotation, FillMethod, fillAmount, FillOrigin, FillClockwise);
        }
        else if (CornerRadius > 0f)
        {
            context.List.RoundedRect(rect, CornerRadius * MathF.Min(context.Scale.X, context.Scale.Y), color, context.Rotation);
        }
        else
        {
            context.List.FillRect(rect, color, context.Rotation);
        }
    }

    private void DrawSliced(in DrawContext context, Rect rect, Color color, Vector2 pixels)
    {
        var border = SliceBorder;

        // Borders drawn at their own size, shrunk together when the rect is smaller than both borders.
        var left = border.Left * context.Scale.X;
        var right = border.Right * context.Scale.X;
        var top = border.Top * context.Scale.Y;
        var bottom = border.Bottom * context.Scale.Y;
        var fitX = left + right > rect.Width && left + right > 0f ? rect.Width / (left + right) : 1f;
        var fitY = top + bottom > rect.Height && top + bottom > 0f ? rect.Height / (top + bottom) : 1f;
        left *= fitX;
        right *= fitX;
        top *= fitY;
        bottom *= fitY;

        Span<float> xs = [rect.Left, rect.Left + left, rect.Right - right, rect.Right];
        Span<float> ys = [rect.Top, rect.Top + top, rect.Bottom - bottom, rect.Bottom];
        var source = SourceRect;
        Span<float> us = [source.Left, source.Left + (border.Left / pixels.X * source.Width), source.Right - (border.Right / pixels.X * source.Width), source.Right];
        Span<float> vs = [source.Top, source.Top + (border.Top / pixels.Y * source.Height), source.Bottom - (border.Bottom / pixels.Y * source.Height), source.Bottom];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var dest = Rect.FromEdges(xs[column], ys[row], xs[column + 1], ys[row + 1]);
                if (dest.Width <= 0f || dest.Height <= 0f)
                {
                    continue;
                }

                var part = Rect.FromEdges(us[column], vs[row], us[column + 1], vs[row + 1]);
                context.List.Sprite(Sprite, dest, part, color);
            }
        }
    }
}
