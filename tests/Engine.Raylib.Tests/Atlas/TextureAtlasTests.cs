/*
 * Checks the atlas on its pixel arrays alone, with pages of 64 pixels so that limits are reached
 * with few entries. Entries go in through AddRgba or AddAlpha, the returned regions tell where
 * they landed, and GetPage gives the bytes to compare.
 */
using engine.raylib.atlas;

namespace engine.raylib.tests.atlas;

/// <summary>Packing of sprites and glyphs into atlas pages, without a window.</summary>
public sealed class TextureAtlasTests
{
    [Fact]
    public void Packed_entries_never_overlap_even_with_their_padding_and_spill_onto_new_pages()
    {
        var atlas = new TextureAtlas(pageSize: 64);
        var regions = new List<AtlasRegion> { atlas.White };
        // The 62 by 62 entry is the largest that fits: 62 plus one border pixel on each side is
        // 64, so it needs a page to itself.
        var sizes = new[] { (20, 10), (30, 12), (5, 5), (40, 40), (62, 62), (10, 30), (7, 9), (33, 8) };
        foreach (var (w, h) in sizes)
        {
            regions.Add(atlas.AddAlpha(w, h, new byte[w * h]));
        }

        Assert.True(atlas.PageCount > 1);
        for (var i = 0; i < regions.Count; i++)
        {
            var a = regions[i];
            Assert.InRange(a.X - TextureAtlas.Padding, 0, 64);
            Assert.InRange(a.X + a.Width + TextureAtlas.Padding, 0, 64);
            Assert.InRange(a.Y + a.Height + TextureAtlas.Padding, 0, 64);
            for (var j = i + 1; j < regions.Count; j++)
            {
                var b = regions[j];
                // Two padded rectangles collide only when they share a page and their ranges cross
                // on both axes. The strict comparisons let borders touch: one ending at 22 and
                // another starting at 22 do not overlap.
                var overlap = a.Page == b.Page
                    && a.X - TextureAtlas.Padding < b.X + b.Width + TextureAtlas.Padding
                    && b.X - TextureAtlas.Padding < a.X + a.Width + TextureAtlas.Padding
                    && a.Y - TextureAtlas.Padding < b.Y + b.Height + TextureAtlas.Padding
                    && b.Y - TextureAtlas.Padding < a.Y + a.Height + TextureAtlas.Padding;
                Assert.False(overlap, $"{a} overlaps {b}");
            }
        }
    }

    [Fact]
    public void An_image_larger_than_a_page_is_refused()
    {
        var atlas = new TextureAtlas(pageSize: 64);
        Assert.False(atlas.Fits(63, 10));
        // With its border the width is 63 + 2 = 65, over the page's 64. The buffer has the right
        // length, 63 * 10, so only the size can be the cause.
        Assert.Throws<ArgumentException>(() => atlas.AddAlpha(63, 10, new byte[630]));
    }

    [Fact]
    public void Sprites_repeat_their_edge_into_the_border_and_glyphs_become_white_with_coverage_alpha()
    {
        var atlas = new TextureAtlas(pageSize: 64);
        byte[] rgba = [10, 20, 30, 255, 40, 50, 60, 128];
        var sprite = atlas.AddRgba(2, 1, rgba);
        var glyph = atlas.AddAlpha(1, 1, [77]);
        var page = atlas.GetPage(0);

        Assert.Equal(rgba[..4], Pixel(page, sprite.X - 1, sprite.Y));
        Assert.Equal(rgba[4..], Pixel(page, sprite.X + 2, sprite.Y));
        Assert.Equal(rgba[..4], Pixel(page, sprite.X, sprite.Y - 1));
        Assert.Equal(rgba[4..], Pixel(page, sprite.X + 1, sprite.Y + 1));
        Assert.Equal(new byte[] { 255, 255, 255, 77 }, Pixel(page, glyph.X, glyph.Y));
        // A glyph's border stays transparent, unlike a sprite's, which repeats the edge pixel.
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, Pixel(page, glyph.X + 1, glyph.Y));
        // The dirty rows must take in the sprite's upper border as well as the glyph's own row, or
        // changed pixels would be left out.
        Assert.InRange(page.DirtyTop, 0, sprite.Y - 1);
        Assert.True(page.DirtyBottom >= glyph.Y + 1);
    }

    /// <summary>
    /// Rows follow each other with four bytes a pixel: on a 64-pixel page, pixel (3, 2) starts at
    /// (2 * 64 + 3) * 4 = 524.
    /// </summary>
    private static byte[] Pixel(AtlasPage page, int x, int y) => page.Pixels.AsSpan(((y * page.Size) + x) * 4, 4).ToArray();
}
