namespace engine.rendering;

/// <summary>One entry of a <see cref="DrawList"/>: all coordinates in canvas units, colours with group alpha applied.</summary>
/// <remarks>
/// A rotated command turns by <see cref="Rotation"/> degrees clockwise on screen about the centre of
/// <see cref="Rect"/>; the rectangle itself is the unrotated one. Only the fields of its kind are meaningful.
/// </remarks>
public struct DrawCommand
{
    public DrawCommandKind Kind;

    /// <summary>Destination rectangle; for clip commands, the clip rectangle.</summary>
    public Rect Rect;

    /// <summary>Degrees clockwise on screen, about the centre of <see cref="Rect"/>.</summary>
    public float Rotation;

    /// <summary>Fill colour, sprite tint or text colour.</summary>
    public Color Color;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float Radius;

    /// <summary>Line width of an outline, in canvas units.</summary>
    public float Thickness;

    /// <summary>The texture of a sprite command; <see cref="SpriteRef.None"/> means untextured (a solid, possibly filled, panel).</summary>
    public SpriteRef Sprite;

    /// <summary>The part of the texture to draw, in normalised texture coordinates (0..1, y down).</summary>
    public Rect Source;

    public FillMethod FillMethod;

    /// <summary>Fraction revealed, 0..1; 1 draws the whole sprite.</summary>
    public float FillAmount;

    public FillOrigin FillOrigin;

    /// <summary>Radial fills sweep clockwise on screen when true.</summary>
    public bool FillClockwise;

    /// <summary>For sprites: only the ellipse inscribed in <see cref="Rect"/> is drawn (a round avatar).</summary>
    public bool Ellipse;

    public string? Text;
    public FontRef Font;

    /// <summary>Font size (line height of the em box) in canvas units.</summary>
    public float FontSize;

    public TextAlignment Alignment;

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap;

    /// <summary>Multiplier of the font's line height between lines.</summary>
    public float LineSpacing;

    public Color OutlineColor;

    /// <summary>Text outline width in canvas units; 0 draws no outline.</summary>
    public float OutlineWidth;

    /// <summary>For <see cref="DrawCommandKind.PopClip"/>: an enclosing clip remains in force.</summary>
    public bool HasClip;

    /// <summary>For buffer markers: which buffered subtree.</summary>
    public int BufferId;

    /// <summary>True when the command leaves no visible mark (fully transparent, empty or zero-sized).</summary>
    public readonly bool IsInvisible
    {
        get
        {
            if (Kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip or DrawCommandKind.BeginBuffer or DrawCommandKind.EndBuffer)
            {
                return false;
            }

            if (Rect.Width <= 0f || Rect.Height <= 0f)
            {
                return true;
            }

            return Kind switch
            {
                DrawCommandKind.Text => string.IsNullOrEmpty(Text)
                    || (Color.A <= 0f && (OutlineWidth <= 0f || OutlineColor.A <= 0f)),
                DrawCommandKind.Sprite => Color.A <= 0f || (FillMethod != FillMethod.None && FillAmount <= 0f),
                DrawCommandKind.RectOutline => Color.A <= 0f || Thickness <= 0f,
                _ => Color.A <= 0f,
            };
        }
    }

    /// <summary>Whether <paramref name="other"/> draws exactly the same thing (texts compared by content).</summary>
    public readonly bool SameAs(in DrawCommand other) =>
        Kind == other.Kind
        && Rect.Equals(other.Rect)
        && Rotation.Equals(other.Rotation)
        && Color.Equals(other.Color)
        && Radius.Equals(other.Radius)
        && Thickness.Equals(other.Thickness)
        && Sprite.Equals(other.Sprite)
        && Source.Equals(other.Source)
        && FillMethod == other.FillMethod
        && FillAmount.Equals(other.FillAmount)
        && FillOrigin == other.FillOrigin
        && FillClockwise == other.FillClockwise
        && (ReferenceEquals(Text, other.Text) || string.Equals(Text, other.Text, StringComparison.Ordinal))
        && Font.Equals(other.Font)
        && FontSize.Equals(other.FontSize)
        && Alignment == other.Alignment
        && Wrap == other.Wrap
        && LineSpacing.Equals(other.LineSpacing)
        && OutlineColor.Equals(other.OutlineColor)
        && OutlineWidth.Equals(other.OutlineWidth)
        && HasClip == other.HasClip
        && BufferId == other.BufferId;
}
