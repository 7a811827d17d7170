using System.Numerics;
using engine.rendering;

namespace engine.ui;

/// <summary>A text label: string, font, size, colour, outline, alignment inside its rect and wrapping.</summary>
public sealed class Text : Graphic, ILayoutElement
{
    // Steps from the full text scale down to none, tried in turn until the text fits its rect.
    private const float FIT_STEP = 0.05f;

    private readonly TextLayout caretLayout = new();
    private readonly TextLayout fitLayout = new();
    private (string? Value, FontRef Font, float Size, float Width, float Height, float Scale, bool Wrap) fitKey;
    private float fitFactor = 1f;

    /// <summary>The string shown; null shows nothing.</summary>
    public string? Value { get; set; } = string.Empty;

    public FontRef Font { get; set; } = FontRef.Default;

    /// <summary>Font size in local units (scaled with the object).</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Break lines to fit the rect's width; otherwise long lines overflow it.</summary>
    public bool Wrap { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline width in local units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Index in <see cref="Value"/> before which a caret is drawn; negative draws none (set by a text field).</summary>
    internal int CaretIndex { get; set; } = -1;

    internal Color CaretColor { get; set; } = Color.Black;

    public override void Draw(in DrawContext context)
    {
        var scale = context.Scale.Y;
        var size = FontSize * scale * FitFactor(in context, FontSize * scale);
        context.List.Text(
            Value, Font, size, DrawColor(in context), context.Rect, Alignment, Wrap, context.Rotation,
            context.Fade(OutlineColor * Tint), OutlineWidth * scale, LineSpacing);

        if (CaretIndex >= 0)
        {
            DrawCaret(in context, size);
        }
    }

    /// <summary>Size the text takes unwrapped, in local units.</summary>
    public Vector2 GetPreferredSize(ITextMeasurer measurer)
    {
        var (width, height) = TextLayout.Measure(measurer, Font, FontSize * TextScale, Value ?? string.Empty, LineSpacing);
        return new Vector2(width + (2f * OutlineWidth), height);
    }

    /// <summary>The larger-text factor this text is drawn at now (1 when it has no room to grow).</summary>
    public float DrawnScale => fitFactor;

    private float TextScale => gameObject is null ? 1f : MathF.Max(1f, UISystem.Of(Context).TextScale);

    /// <summary>
    /// The share of the text scale that still fits: the largest step whose layout overflows the rect no more than
    /// the text at its own size does, so larger text never clips or runs into its neighbours where it did not.
    /// </summary>
    private float FitFactor(in DrawContext context, float size)
    {
        var wanted = TextScale;
        if (wanted <= 1f || string.IsNullOrEmpty(Value))
        {
            fitFactor = 1f;
            return 1f;
        }

        var key = (Value, Font, size, context.Rect.Width, context.Rect.Height, wanted, Wrap);
        if (key == fitKey)
        {
            return fitFactor;
        }

        fitKey = key;
        var allowed = MathF.Max(0f, Overflow(context.Measurer, size, context.Rect)) + 0.5f;
        fitFactor = 1f;
        for (var factor = wanted; factor > 1f + 1e-3f; factor -= FIT_STEP)
        {
            if (Overflow(context.Measurer, size * factor, context.Rect) <= allowed)
            {
                fitFactor = factor;
                break;
            }
        }

        return fitFactor;
    }

    private float Overflow(ITextMeasurer measurer, float size, Rect rect)
    {
        fitLayout.Build(measurer, Font, size, Value, rect, Alignment, Wrap, LineSpacing);
        var outline = 2f * OutlineWidth * (size / MathF.Max(1f, FontSize));
        return MathF.Max(fitLayout.Width + outline - rect.Width, fitLayout.Height - rect.Height);
    }

    private void DrawCaret(in DrawContext context, float size)
    {
        var text = Value ?? string.Empty;
        var index = Math.Min(CaretIndex, text.Length);
        caretLayout.Build(context.Measurer, Font, size, text, context.Rect, Alignment, Wrap, LineSpacing);
        var lines = caretLayout.Lines;
        var line = lines[^1];
        for (var i = 0; i < lines.Length; i++)
        {
            if (index <= lines[i].Start + lines[i].Length || (i + 1 < lines.Length && index < lines[i + 1].Start))
            {
                line = lines[i];
                break;
            }
        }

        var prefix = text.AsSpan(line.Start, Math.Clamp(index - line.Start, 0, text.Length - line.Start));
        var x = line.X + context.Measurer.MeasureWidth(Font, size, prefix);
        var width = MathF.Max(2f, size * 0.08f);
        var height = caretLayout.LineHeight;
        context.List.FillRect(new Rect(x, line.Y, width, height), context.Fade(CaretColor), context.Rotation);
    }
}
