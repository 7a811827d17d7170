namespace engine.rendering;

/// <summary>A text measurer without fonts: every character advances by a fixed fraction of the size.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public HeadlessTextMeasurer(float advancePerSize = 0.5f, float lineHeightPerSize = 1f)
    {
        AdvancePerSize = advancePerSize;
        LineHeightPerSize = lineHeightPerSize;
    }

    /// <summary>A shared instance with the default proportions.</summary>
    public static HeadlessTextMeasurer Instance { get; } = new();

    public float AdvancePerSize { get; }

    public float LineHeightPerSize { get; }

    public float MeasureWidth(FontRef font, float size, ReadOnlySpan<char> text) => text.Length * size * AdvancePerSize;

    public float LineHeight(FontRef font, float size) => size * LineHeightPerSize;
}
