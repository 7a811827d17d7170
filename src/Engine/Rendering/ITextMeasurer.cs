namespace engine.rendering;

/// <summary>Measures text for layout, so wrapping, alignment and carets agree between headless runs and the window.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of a single line of text (no line breaks) at <paramref name="size"/>.</summary>
    float MeasureWidth(FontRef font, float size, ReadOnlySpan<char> text);

    /// <summary>Distance between the baselines of two lines at <paramref name="size"/> with line spacing 1.</summary>
    float LineHeight(FontRef font, float size);
}
