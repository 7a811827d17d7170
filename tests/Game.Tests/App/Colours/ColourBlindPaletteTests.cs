/*
 * Measures whether the palettes' colours stay distinguishable under simulated colour vision
 * deficiencies. Seen turns a colour into the value perceived through a deficiency's matrix, and
 * DeltaE2000 gives the distance between two such values. The formula is checked against known
 * pairs first, since the palette tests rest on it. The safe palette must then keep its distances
 * for each deficiency and for normal sight, while the standard palette is shown to fail for
 * deuteranopia.
 */
using engine.rendering;
using veltrane.tambola;
using veltrane.ui;
using static Game.Tests.App.Colours.ColourVision;

namespace Game.Tests.App.Colours;

public sealed class ColourBlindPaletteTests
{
    // Apart at a glance, well beyond a just-noticeable difference (about 2).
    private const double COLUMNS_APART = 15;
    /// <summary>
    /// The stricter limit applies to marks against an open cell. The hint ring against a daubed
    /// cell needs only COLUMNS_APART.
    /// </summary>
    private const double MARKS_APART = 25;

    public static TheoryData<string> Deficiencies => ["protanopia", "deuteranopia", "tritanopia", "normal"];

    /// <summary>
    /// The theory data carries names, which keeps test titles readable. Names without an arm of
    /// their own fall through to Normal, so a new deficiency needs its arm here as well as its
    /// entry in the list.
    /// </summary>
    private static double[,] Matrix(string name) => name switch
    {
        "protanopia" => Protanopia,
        "deuteranopia" => Deuteranopia,
        "tritanopia" => Tritanopia,
        _ => Normal,
    };

    /// <summary>
    /// The pairs reach awkward spots of the formula: in the second row the first colour is a pure
    /// grey, a and b both 0, so it has no hue to compare.
    /// </summary>
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    public void The_colour_difference_matches_the_published_CIEDE2000_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, DeltaE2000((l1, a1, b1), (l2, a2, b2)), 4);

    [Theory]
    [MemberData(nameof(Deficiencies))]
    public void Under_each_deficiency_the_safe_palette_keeps_every_column_daub_and_hint_apart(string deficiency)
    {
        var matrix = Matrix(deficiency);
        var palette = Theme.ColourBlindSafePalette;
        var columns = palette.Columns.Select(c => Seen(c, matrix)).ToArray();
        for (var i = 0; i < columns.Length; i++)
        {
            // Starting at i + 1 compares each pair once and never a column with itself, whose
            // distance would be 0.
            for (var j = i + 1; j < columns.Length; j++)
            {
                var apart = DeltaE2000(columns[i], columns[j]);
                // Letters is indexed in step with Columns, so the message names the two columns
                // that are too close.
                Assert.True(apart >= COLUMNS_APART, $"{deficiency}: columns {Theme.Letters[i]} and {Theme.Letters[j]} only {apart:0.0} apart");
            }
        }

        // A daubed cell against one still open, and the hint ring against both.
        var open = Seen(MatchLook.CellFace, matrix);
        // The daub mark is laid over the cell face before the simulation, because the eye sees the
        // blended colour and not the mark alone.
        var daubed = Seen(Over(MatchLook.DaubMarkOf(palette), MatchLook.CellFace), matrix);
        var hint = Seen(palette.Hint, matrix);
        Assert.True(DeltaE2000(daubed, open) >= MARKS_APART, $"{deficiency}: daubed and open cells {DeltaE2000(daubed, open):0.0} apart");
        Assert.True(DeltaE2000(hint, open) >= MARKS_APART, $"{deficiency}: hint ring and open cell {DeltaE2000(hint, open):0.0} apart");
        Assert.True(DeltaE2000(hint, daubed) >= COLUMNS_APART, $"{deficiency}: hint ring and daub {DeltaE2000(hint, daubed):0.0} apart");
    }

    [Fact]
    public void The_standard_palette_runs_two_columns_together_for_deuteranopes_which_is_why_the_setting_exists()
    {
        var seen = Theme.StandardPalette.Columns.Select(c => Seen(c, Deuteranopia)).ToArray();
        // Skip(i + 1) pairs each colour with the later ones only, and Min picks the closest pair.
        // One pair under 15 is enough to prove the point.
        var closest = seen.SelectMany((a, i) => seen.Skip(i + 1).Select(b => DeltaE2000(a, b))).Min();
        // This expects the standard palette to fall short, so changing its columns until all are
        // 15 apart would fail the test.
        Assert.True(closest < COLUMNS_APART, $"closest pair {closest:0.0}");
    }
}
