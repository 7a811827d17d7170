using engine.raylib.atlas;
using Raylib_cs;

namespace engine.raylib.text;

/// <summary>
/// One TrueType font: advances for measuring at any size, and glyphs rasterised on demand at each whole pixel
/// size the window draws, so text stays crisp at every window scale. Covers Latin-1 and common punctuation.
/// </summary>
/// <remarks>Sizes follow Raylib's convention: the size is the line height (ascent to descent).</remarks>
public sealed class FontFace
{
    /// <summary>Size at which advances are taken; large so that Raylib's whole-pixel rounding stays negligible.</summary>
    private const int ReferenceSize = 256;

    /// <summary>Beyond this pixel size glyphs are scaled up from it rather than rasterised again.</summary>
    public const int MaxRasterSize = 200;

    /// <summary>At most this many sizes are rasterised per font; later sizes reuse the nearest one.</summary>
    public const int MaxBuckets = 48;

    private static readonly int[] ExtraCodepoints =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193,
        0x2605, 0x2713,
    ];

    private readonly byte[] fileData;
    private readonly int[] codepoints;
    private readonly Dictionary<int, int> extraIndex = [];
    private readonly int[] latinIndex = new int[256];
    private readonly float[] advance;
    private readonly Dictionary<int, GlyphBucket> buckets = [];
    private readonly int fallback;

    private FontFace(string name, byte[] fileData, int[] codepoints, float[] advance)
    {
        Name = name;
        this.fileData = fileData;
        this.codepoints = codepoints;
        this.advance = advance;
        Array.Fill(latinIndex, -1);
        for (var i = 0; i < codepoints.Length; i++)
        {
            if (codepoints[i] < 256)
            {
                latinIndex[codepoints[i]] = i;
            }
            else
            {
                extraIndex[codepoints[i]] = i;
            }
        }

        fallback = latinIndex['?'];
    }

    public string Name { get; }

    public int GlyphCount => codepoints.Length;

    /// <summary>Reads a .ttf file and takes its glyph advances; no window is needed.</summary>
    /// <exception cref="InvalidDataException">The file is not a usable TrueType font.</exception>
    public static FontFace Load(string path)
    {
        var data = File.ReadAllBytes(path);
        var set = BuildCodepointSet();
        var advance = new float[set.Length];

        // Read from the font's tables; rasterising every glyph at the reference size to learn them is slow.
        if (!TrueTypeAdvances.TryRead(data, set, ReferenceSize, advance))
        {
            RasterisedAdvances(path, data, set, advance);
        }

        return new FontFace(Path.GetFileName(path), data, set, advance);
    }

    /// <summary>The advances as Raylib gives them, for a file whose tables are not read directly.</summary>
    internal static unsafe void RasterisedAdvances(string path, byte[] data, int[] set, float[] advance)
    {
        fixed (byte* file = data)
        fixed (int* cps = set)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, ReferenceSize, cps, set.Length, FontType.Default);
            if (glyphs is null)
            {
                throw new InvalidDataException($"Not a usable TrueType font: {path}");
            }

            for (var i = 0; i < set.Length; i++)
            {
                advance[i] = glyphs[i].AdvanceX / (float)ReferenceSize;
            }

            Raylib.UnloadFontData(glyphs, set.Length);
        }
    }

    /// <summary>The codepoints every face covers, in glyph-index order.</summary>
    internal static int[] CodepointSet() => BuildCodepointSet();

    internal const int AdvanceSize = ReferenceSize;

    /// <summary>The glyph drawn for a character: its own, or "?" when the font set lacks it.</summary>
    public int GlyphIndex(char c)
    {
        if (c < 256)
        {
            var index = latinIndex[c];
            return index >= 0 ? index : fallback;
        }

        return extraIndex.TryGetValue(c, out var extra) ? extra : fallback;
    }

    /// <summary>Horizontal advance of a glyph at a size of 1.</summary>
    public float Advance(int glyph) => advance[glyph];

    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        foreach (var c in text)
        {
            width += advance[GlyphIndex(c)];
        }

        return width * size;
    }

    /// <summary>The whole pixel size whose glyphs draw text of <paramref name="pixelSize"/>.</summary>
    public int BucketSizeFor(float pixelSize)
    {
        var wanted = Math.Clamp((int)MathF.Round(pixelSize), 1, MaxRasterSize);
        if (buckets.ContainsKey(wanted) || buckets.Count < MaxBuckets)
        {
            return wanted;
        }

        // Over budget: reuse the closest size already made, preferring a larger one (scaling down stays sharp).
        var best = -1;
        foreach (var size in buckets.Keys)
        {
            if (best < 0 || Score(size) < Score(best))
            {
                best = size;
            }
        }

        return best;

        int Score(int size) => size >= wanted ? size - wanted : (wanted - size) * 2;
    }

    /// <summary>The glyphs at <paramref name="bucketSize"/>; each is rasterised into the atlas when text first needs it.</summary>
    public GlyphBucket GetBucket(int bucketSize, TextureAtlas atlas)
    {
        if (buckets.TryGetValue(bucketSize, out var bucket))
        {
            return bucket;
        }

        bucket = new GlyphBucket(bucketSize, new AtlasRegion[codepoints.Length], new short[codepoints.Length], new short[codepoints.Length]);
        buckets[bucketSize] = bucket;
        return bucket;
    }

    /// <summary>
    /// Rasterises, in one go, the glyphs of <paramref name="text"/> that <paramref name="bucket"/> does not have yet:
    /// a screen pays only for the characters it shows, not for the whole set at every size.
    /// </summary>
    public void EnsureGlyphs(GlyphBucket bucket, ReadOnlySpan<char> text, TextureAtlas atlas)
    {
        var missing = 0;
        foreach (var c in text)
        {
            if (!bucket.Loaded[GlyphIndex(c)])
            {
                missing++;
            }
        }

        if (missing == 0)
        {
            return;
        }

        var wanted = new List<int>(missing);
        foreach (var c in text)
        {
            var glyph = GlyphIndex(c);
            if (!bucket.Loaded[glyph] && !wanted.Contains(glyph))
            {
                wanted.Add(glyph);
            }
        }

        Rasterise(bucket, wanted, atlas);
    }

    private unsafe void Rasterise(GlyphBucket bucket, List<int> glyphIndexes, TextureAtlas atlas)
    {
        var wanted = new int[glyphIndexes.Count];
        for (var i = 0; i < wanted.Length; i++)
        {
            wanted[i] = codepoints[glyphIndexes[i]];
        }

        fixed (byte* file = fileData)
        fixed (int* cps = wanted)
        {
            var glyphs = Raylib.LoadFontData(file, fileData.Length, bucket.PixelSize, cps, wanted.Length, FontType.Default);
            if (glyphs is null)
            {
                throw new InvalidDataException($"Font {Name} could not be rasterised at {bucket.PixelSize} px.");
            }

            try
            {
                for (var i = 0; i < wanted.Length; i++)
                {
                    var index = glyphIndexes[i];
                    var image = glyphs[i].Image;
                    bucket.OffsetX[index] = (short)glyphs[i].OffsetX;
                    bucket.OffsetY[index] = (short)glyphs[i].OffsetY;
                    bucket.Loaded[index] = true;
                    if (image.Data is null || image.Width <= 0 || image.Height <= 0 || wanted[i] == ' ')
                    {
                        continue;
                    }

                    var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
                    bucket.Regions[index] = atlas.AddAlpha(image.Width, image.Height, pixels);
                }
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, wanted.Length);
            }
        }
    }

    private static int[] BuildCodepointSet()
    {
        var set = new List<int>(256);
        for (var c = 32; c < 127; c++)
        {
            set.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            set.Add(c);
        }

        set.AddRange(ExtraCodepoints);
        return [.. set];
    }
}
