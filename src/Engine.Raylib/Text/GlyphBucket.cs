using engine.raylib.atlas;

namespace engine.raylib.text;

/// <summary>A font's glyphs at one pixel size, rasterised as text needs them and packed in the atlas, with their offsets from the line's top-left.</summary>
public sealed class GlyphBucket
{
    public GlyphBucket(int pixelSize, AtlasRegion[] regions, short[] offsetX, short[] offsetY)
    {
        PixelSize = pixelSize;
        Regions = regions;
        OffsetX = offsetX;
        OffsetY = offsetY;
        Loaded = new bool[regions.Length];
    }

    public int PixelSize { get; }

    /// <summary>Per glyph index; empty for glyphs without ink (space).</summary>
    public AtlasRegion[] Regions { get; }

    public short[] OffsetX { get; }

    public short[] OffsetY { get; }

    /// <summary>Per glyph index: rasterised already (glyphs are made as text first needs them).</summary>
    public bool[] Loaded { get; }
}
