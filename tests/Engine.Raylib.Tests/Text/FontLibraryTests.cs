/*
 * Checks text measurement, glyph lookup, the fallback for unusable fonts and the limit on raster
 * sizes. FontLibrary resolves a key to a FontFace, which answers metrics and glyph questions and
 * keeps one raster per pixel size in an atlas. Tests that collect warnings or use up the raster
 * budget create their own library or face, leaving the shared one untouched.
 */
using engine.raylib.assets;
using engine.raylib.text;
using engine.rendering;

namespace engine.raylib.tests.text;

/// <summary>Font metrics come from the TrueType file alone, so no window is needed here.</summary>
public sealed class FontLibraryTests
{
    private static readonly FontLibrary Fonts = new(AssetLocator.FindDefault());

    [Fact]
    public void Widths_follow_the_glyphs_and_scale_linearly_with_size()
    {
        var narrow = Fonts.MeasureWidth(FontRef.Default, 40, "iiii");
        var wide = Fonts.MeasureWidth(FontRef.Default, 40, "WWWW");
        Assert.True(wide > narrow * 2, $"W ({wide}) should be far wider than i ({narrow})");
        // Doubling the size must double the width to three decimals, so widths cannot come from
        // glyphs rounded to whole pixels.
        Assert.Equal(2 * Fonts.MeasureWidth(FontRef.Default, 20, "Bingo"), Fonts.MeasureWidth(FontRef.Default, 40, "Bingo"), 3);
        Assert.Equal(0f, Fonts.MeasureWidth(FontRef.Default, 40, ""));
        Assert.Equal(40f, Fonts.LineHeight(FontRef.Default, 40));
    }

    [Fact]
    public void Latin1_letters_have_their_own_glyphs_and_unknown_characters_draw_as_a_question_mark()
    {
        var face = Fonts.Default;
        Assert.NotEqual(face.GlyphIndex('?'), face.GlyphIndex('é'));
        Assert.NotEqual(face.GlyphIndex('?'), face.GlyphIndex('€'));
        Assert.Equal(face.GlyphIndex('?'), face.GlyphIndex('\u4E00'));
        // A tab has no glyph of its own and takes the same fallback as an unknown letter.
        Assert.Equal(face.GlyphIndex('?'), face.GlyphIndex('\t'));
    }

    [Fact]
    public void An_unusable_font_key_falls_back_to_the_default_with_a_warning()
    {
        var warnings = new List<string>();
        var fonts = new FontLibrary(AssetLocator.FindDefault(), warnings.Add);
        Assert.Same(fonts.Default, fonts.Get("fonts/missing.ttf"));
        Assert.Same(fonts.Default, fonts.Get("../outside.ttf"));
        Assert.Same(fonts.Default, fonts.Get("fonts/missing.ttf"));
        // Three lookups give two warnings: the missing key warns the first time only, and the key
        // outside the assets folder warns once for itself.
        Assert.Equal(2, warnings.Count);
    }

    [Fact]
    public void Each_pixel_size_gets_its_own_raster_until_the_budget_is_spent()
    {
        var face = FontFace.Load(Path.Combine(AssetLocator.FindDefault().Root, FontLibrary.DefaultFontKey));
        var atlas = new engine.raylib.atlas.TextureAtlas();
        // Sizes round to whole pixels, 23.6 to 24, and are then held between the smallest and
        // largest raster size.
        Assert.Equal(24, face.BucketSizeFor(23.6f));
        Assert.Equal(FontFace.MaxRasterSize, face.BucketSizeFor(900f));
        Assert.Equal(FontFace.MinRasterSize, face.BucketSizeFor(0.4f)); // a pop-in's first frame
        const int first = FontFace.MinRasterSize;
        for (var size = first; size < first + FontFace.MaxBuckets; size++)
        {
            // Only GetBucket creates a raster and uses up budget; the loop fills it with
            // consecutive sizes starting at the minimum.
            face.GetBucket(face.BucketSizeFor(size), atlas);
        }

        // Over budget, a new size borrows the nearest existing raster, preferring a larger one.
        Assert.Equal(first + FontFace.MaxBuckets - 1, face.BucketSizeFor(120f));
        // 20 lies within the filled run, so it is returned unchanged even with the budget spent,
        // while 3 ends at the smallest raster.
        Assert.Equal(20, face.BucketSizeFor(20f));
        Assert.Equal(first, face.BucketSizeFor(3f));
    }
}
