namespace engine.rendering;

/// <summary>
/// Breaks a text into lines and places them inside a rectangle (alignment, wrapping at spaces, explicit "\n"),
/// reusing its line buffer so it can run every frame; shared by the window backend, text sizing and carets.
/// </summary>
public sealed class TextLayout
{
    private TextLine[] lines = new TextLine[8];
    private int lineCount;

    public ReadOnlySpan<TextLine> Lines => lines.AsSpan(0, lineCount);

    /// <summary>Height of one line (with spacing) in the last layout.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Widest line of the last layout.</summary>
    public float Width { get; private set; }

    /// <summary>Total height of the last layout.</summary>
    public float Height => lineCount * LineHeight;

    /// <summary>Lays out <paramref name="text"/> inside <paramref name="rect"/>; lines that do not fit overflow it.</summary>
    public void Build(
        ITextMeasurer measurer,
        FontRef font,
        float size,
        ReadOnlySpan<char> text,
        Rect rect,
        TextAlignment alignment,
        bool wrap,
        float lineSpacing = 1f)
    {
        lineCount = 0;
        Width = 0f;
        LineHeight = measurer.LineHeight(font, size) * lineSpacing;
        var maxWidth = wrap ? rect.Width : float.PositiveInfinity;

        var paragraphStart = 0;
        while (true)
        {
            var newline = text[paragraphStart..].IndexOf('\n');
            var end = newline < 0 ? text.Length : paragraphStart + newline;
            BreakParagraph(measurer, font, size, text, paragraphStart, end, maxWidth);
            if (newline < 0)
            {
                break;
            }

            paragraphStart = end + 1;
        }

        Place(rect, alignment);
    }

    /// <summary>Text size that a layout without a width limit would take.</summary>
    public static (float Width, float Height) Measure(ITextMeasurer measurer, FontRef font, float size, ReadOnlySpan<char> text, float lineSpacing = 1f)
    {
        var width = 0f;
        var lineCountLocal = 1;
        var start = 0;
        while (true)
        {
            var newline = text[start..].IndexOf('\n');
            var end = newline < 0 ? text.Length : start + newline;
            width = MathF.Max(width, measurer.MeasureWidth(font, size, TrimEnd(text[start..end])));
            if (newline < 0)
            {
                break;
            }

            lineCountLocal++;
            start = end + 1;
        }

        return (width, lineCountLocal * measurer.LineHeight(font, size) * lineSpacing);
    }

    private void BreakParagraph(ITextMeasurer measurer, FontRef font, float size, ReadOnlySpan<char> text, int start, int end, float maxWidth)
    {
        if (start == end || measurer.MeasureWidth(font, size, text[start..end]) <= maxWidth)
        {
            AddLine(measurer, font, size, text, start, end);
            return;
        }

        var lineStart = start;
        while (lineStart < end)
        {
            // Longest run of whole words that fits, measured word by word.
            var lineEnd = -1;
            var wordStart = lineStart;
            while (true)
            {
                var space = text[wordStart..end].IndexOf(' ');
                var wordEnd = space < 0 ? end : wordStart + space;
                if (wordEnd > lineStart && measurer.MeasureWidth(font, size, TrimEnd(text[lineStart..wordEnd])) > maxWidth)
                {
                    break;
                }

                lineEnd = wordEnd;
                if (wordEnd >= end)
                {
                    break;
                }

                wordStart = wordEnd + 1;
            }

            if (lineEnd <= lineStart)
            {
                // A single word wider than the line is split by characters (at least one per line).
                lineEnd = lineStart + 1;
                while (lineEnd < end && text[lineEnd] != ' '
                    && measurer.MeasureWidth(font, size, text[lineStart..(lineEnd + 1)]) <= maxWidth)
                {
                    lineEnd++;
                }
            }

            AddLine(measurer, font, size, text, lineStart, lineEnd);
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    private void AddLine(ITextMeasurer measurer, FontRef font, float size, ReadOnlySpan<char> text, int start, int end)
    {
        var visible = TrimEnd(text[start..end]);
        var width = measurer.MeasureWidth(font, size, visible);
        if (lineCount == lines.Length)
        {
            Array.Resize(ref lines, lines.Length * 2);
        }

        lines[lineCount++] = new TextLine(start, visible.Length, 0f, 0f, width);
        Width = MathF.Max(Width, width);
    }

    private void Place(Rect rect, TextAlignment alignment)
    {
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => rect.Top,
            1 => rect.Top + ((rect.Height - Height) / 2f),
            _ => rect.Bottom - Height,
        };

        for (var i = 0; i < lineCount; i++)
        {
            var line = lines[i];
            var x = column switch
            {
                0 => rect.Left,
                1 => rect.Left + ((rect.Width - line.Width) / 2f),
                _ => rect.Right - line.Width,
            };
            lines[i] = line with { X = x, Y = top + (i * LineHeight) };
        }
    }

    private static ReadOnlySpan<char> TrimEnd(ReadOnlySpan<char> text) => text.TrimEnd(' ');
}
