using System.Buffers.Binary;

namespace engine.raylib.text;

/// <summary>
/// Glyph advances read straight from a TrueType file's tables (cmap, hhea, hmtx), as Raylib would give them at a pixel
/// size but without rasterising every glyph to learn them, which made loading a font slow.
/// </summary>
internal static class TrueTypeAdvances
{
    /// <summary>
    /// Fills <paramref name="advance"/> (per codepoint, at a size of 1) the way Raylib computes them at
    /// <paramref name="pixelSize"/>: the advance scaled to the line height and cut to whole pixels. False when the file
    /// lacks a table this reader understands; the caller then asks Raylib.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> font, ReadOnlySpan<int> codepoints, int pixelSize, Span<float> advance)
    {
        try
        {
            if (!TryFindTable(font, "hhea", out var hhea) || !TryFindTable(font, "hmtx", out var hmtx) || !TryFindTable(font, "cmap", out var cmap)
                || !TryFindTable(font, "head", out var head) || !TryFindTable(font, "loca", out var loca) || !TryFindTable(font, "glyf", out _)
                || !TryFindUnicodeMap(font, cmap, out var map, out var format))
            {
                return false;
            }

            var longOffsets = BinaryPrimitives.ReadInt16BigEndian(font[(head + 50)..]) != 0;

            var ascent = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
            var descent = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
            var metrics = BinaryPrimitives.ReadUInt16BigEndian(font[(hhea + 34)..]);
            if (ascent - descent <= 0 || metrics == 0)
            {
                return false;
            }

            // stb_truetype's scale for a pixel height, in single precision as Raylib uses it.
            var scale = pixelSize / (float)(ascent - descent);
            for (var i = 0; i < codepoints.Length; i++)
            {
                var glyph = format == 4 ? Format4(font, map, codepoints[i]) : Format12(font, map, codepoints[i]);
                if (glyph < 0)
                {
                    return false;
                }

                // Raylib leaves the advance at 0 for a glyph the font lacks and for one without ink, except the space.
                if (glyph == 0 || (codepoints[i] != ' ' && IsBlank(font, loca, longOffsets, glyph)))
                {
                    advance[i] = 0f;
                    continue;
                }

                var record = hmtx + (4 * Math.Min(glyph, metrics - 1));
                var width = BinaryPrimitives.ReadUInt16BigEndian(font[record..]);
                advance[i] = (int)(width * scale) / (float)pixelSize;
            }

            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            // A table that points outside the file.
            return false;
        }
    }

    /// <summary>A glyph with no outline: its data in the glyf table is empty.</summary>
    private static bool IsBlank(ReadOnlySpan<byte> font, int loca, bool longOffsets, int glyph)
    {
        if (longOffsets)
        {
            return BinaryPrimitives.ReadUInt32BigEndian(font[(loca + (4 * glyph))..]) == BinaryPrimitives.ReadUInt32BigEndian(font[(loca + (4 * glyph) + 4)..]);
        }

        return BinaryPrimitives.ReadUInt16BigEndian(font[(loca + (2 * glyph))..]) == BinaryPrimitives.ReadUInt16BigEndian(font[(loca + (2 * glyph) + 2)..]);
    }

    private static bool TryFindTable(ReadOnlySpan<byte> font, string tag, out int offset)
    {
        offset = 0;
        var count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (16 * i);
            if (font[record] == tag[0] && font[record + 1] == tag[1] && font[record + 2] == tag[2] && font[record + 3] == tag[3])
            {
                offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]);
                return true;
            }
        }

        return false;
    }

    /// <summary>The Unicode subtable stb_truetype would use: Windows Unicode (BMP or full) or a Unicode platform one.</summary>
    private static bool TryFindUnicodeMap(ReadOnlySpan<byte> font, int cmap, out int map, out int format)
    {
        map = 0;
        format = 0;
        var count = BinaryPrimitives.ReadUInt16BigEndian(font[(cmap + 2)..]);
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (8 * i);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(font[record..]);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(font[(record + 2)..]);
            if ((platform == 3 && encoding is 1 or 10) || platform == 0)
            {
                map = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 4)..]);
                break;
            }
        }

        if (map == 0)
        {
            return false;
        }

        format = BinaryPrimitives.ReadUInt16BigEndian(font[map..]);
        return format is 4 or 12;
    }

    private static int Format4(ReadOnlySpan<byte> font, int map, int codepoint)
    {
        if (codepoint > 0xFFFF)
        {
            return 0;
        }

        var segments = BinaryPrimitives.ReadUInt16BigEndian(font[(map + 6)..]) / 2;
        var ends = map + 14;
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var ranges = deltas + (2 * segments);
        for (var s = 0; s < segments; s++)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(font[(ends + (2 * s))..]);
            if (codepoint > end)
            {
                continue;
            }

            var start = BinaryPrimitives.ReadUInt16BigEndian(font[(starts + (2 * s))..]);
            if (codepoint < start)
            {
                return 0;
            }

            var delta = BinaryPrimitives.ReadInt16BigEndian(font[(deltas + (2 * s))..]);
            var rangeAt = ranges + (2 * s);
            var range = BinaryPrimitives.ReadUInt16BigEndian(font[rangeAt..]);
            if (range == 0)
            {
                return (codepoint + delta) & 0xFFFF;
            }

            var glyph = BinaryPrimitives.ReadUInt16BigEndian(font[(rangeAt + range + (2 * (codepoint - start)))..]);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }

    private static int Format12(ReadOnlySpan<byte> font, int map, int codepoint)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(map + 12)..]);
        for (var g = 0; g < groups; g++)
        {
            var group = map + 16 + (12 * g);
            var start = BinaryPrimitives.ReadUInt32BigEndian(font[group..]);
            var end = BinaryPrimitives.ReadUInt32BigEndian(font[(group + 4)..]);
            if (codepoint >= start && codepoint <= end)
            {
                return (int)(BinaryPrimitives.ReadUInt32BigEndian(font[(group + 8)..]) + (codepoint - start));
            }
        }

        return 0;
    }
}
