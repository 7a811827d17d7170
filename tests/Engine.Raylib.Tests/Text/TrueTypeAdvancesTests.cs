/*
 * Checks that the advances TrueTypeAdvances reads straight from a font's tables are exactly those
 * Raylib reaches by rasterising, for each .ttf in the fonts folder of the assets, and that data
 * which is not a font is refused.
 */
using engine.raylib.assets;
using engine.raylib.text;

namespace engine.raylib.tests.text;

public sealed class TrueTypeAdvancesTests
{
    public static TheoryData<string> BundledFonts()
    {
        var data = new TheoryData<string>();
        // GetFiles promises no order, so the names are sorted to list the cases the same way on
        // each run.
        foreach (var file in Directory.GetFiles(Path.Combine(AssetLocator.FindDefault().Root, "fonts"), "*.ttf").Order())
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    /// <summary>Text is laid out with these advances: read from the tables they must be exactly Raylib's, or every line would move.</summary>
    [Theory]
    [MemberData(nameof(BundledFonts))]
    public void Advances_read_from_the_tables_equal_the_ones_raylib_rasterises(string font)
    {
        var path = Path.Combine(AssetLocator.FindDefault().Root, "fonts", font);
        var data = File.ReadAllBytes(path);
        var set = FontFace.CodepointSet();
        var fromTables = new float[set.Length];
        var rasterised = new float[set.Length];

        Assert.True(TrueTypeAdvances.TryRead(data, set, FontFace.AdvanceSize, fromTables));
        FontFace.RasterisedAdvances(path, data, set, rasterised);

        // Slot i of both arrays belongs to codepoint set[i]. The floats are compared without
        // tolerance, and the message names the codepoint that moved.
        for (var i = 0; i < set.Length; i++)
        {
            Assert.True(fromTables[i] == rasterised[i], $"U+{set[i]:X4}: {fromTables[i]} from the tables, {rasterised[i]} from Raylib");
        }
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_left_to_raylib()
    {
        var set = FontFace.CodepointSet();
        Assert.False(TrueTypeAdvances.TryRead(new byte[64], set, FontFace.AdvanceSize, new float[set.Length]));
    }
}
