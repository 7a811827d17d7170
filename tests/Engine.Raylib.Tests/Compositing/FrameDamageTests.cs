/*
 * Checks which parts of the screen FrameDamage marks for redrawing when one frame's draw list is
 * compared with the last. Each test builds lists, passes them to Compare in frame order and reads
 * Regions, ChangedCommands and IsWhole after the final call. The comparer keeps the previous frame
 * between calls, so the order matters. Bounds that equal the command's rectangle make the expected
 * pixels exact.
 */
using engine.raylib.compositing;
using engine.rendering;

namespace engine.raylib.tests.compositing;

public sealed class FrameDamageTests
{
    private static readonly PixelRect Screen = new(0, 0, 1920, 1080);
    /// <summary>
    /// Scale one and no offset, so canvas coordinates can be read as pixels.
    /// </summary>
    private static readonly CanvasViewport OneToOne = new(1f, 0f, 0f);

    /// <summary>
    /// Fresh for each test, since xUnit creates a new instance; a test's first Compare therefore
    /// has no earlier frame and damages everything.
    /// </summary>
    private readonly FrameDamage damage = new();

    /// <summary>A command's bounds are its rectangle, so the expected damage can be written down exactly.</summary>
    private sealed class RectBounds : ICommandBounds
    {
        public PixelRect Measure(in DrawCommand command) =>
            PixelRect.Covering(command.Rect.Left, command.Rect.Top, command.Rect.Right, command.Rect.Bottom);
    }

    private void Compare(DrawList list) => damage.Compare(list.Commands, OneToOne, Screen, new RectBounds());

    /// <summary>
    /// Without a callback this draws white squares 50 wide and 100 apart, so neighbours never
    /// touch. A callback replaces that square rather than adding to it, and gets the index to place
    /// its own.
    /// </summary>
    private static DrawList Row(int count, Action<DrawList, int>? draw = null)
    {
        var list = new DrawList();
        for (var i = 0; i < count; i++)
        {
            if (draw is null)
            {
                list.FillRect(new Rect(i * 100, 100, 50, 50), Color.White);
            }
            else
            {
                draw(list, i);
            }
        }

        return list;
    }

    [Fact]
    public void The_first_frame_damages_the_whole_screen_and_the_same_frame_again_nothing()
    {
        Compare(Row(5));
        Assert.True(damage.IsWhole);
        Assert.Equal([Screen], damage.Regions);

        Compare(Row(5));
        Assert.False(damage.IsWhole);
        Assert.Empty(damage.Regions);
        Assert.Equal(0, damage.ChangedCommands);
    }

    [Fact]
    public void A_moved_command_damages_where_it_was_and_where_it_is_and_nothing_else()
    {
        Compare(Row(5));
        // Only square 2 moves, from y 100 to y 600: one changed command, but two regions, because
        // the old place must be cleared as well.
        Compare(Row(5, (list, i) => list.FillRect(new Rect(i * 100, i == 2 ? 600 : 100, 50, 50), Color.White)));

        Assert.Equal(1, damage.ChangedCommands);
        Assert.Equal(2, damage.Regions.Count);
        Assert.Contains(new PixelRect(200, 100, 50, 50), damage.Regions);
        Assert.Contains(new PixelRect(200, 600, 50, 50), damage.Regions);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_command_added_or_taken_out_in_the_middle_damages_only_its_own_pixels(bool added)
    {
        var without = Row(8);
        var with = Row(8, (list, i) =>
        {
            list.FillRect(new Rect(i * 100, 100, 50, 50), Color.White);
            if (i == 3)
            {
                // Comes after the fourth square, so squares 4 to 7 shift by one place in the list.
                // It lies far from the row, which ends at x 750 and y 150, so its damage cannot
                // blend with theirs.
                list.RoundedRect(new Rect(1000, 700, 80, 40), 8f, Color.Red);
            }
        });

        Compare(added ? without : with);
        Compare(added ? with : without);

        // The commands after it moved one place in the list and are still recognised.
        Assert.Equal(added ? 1 : 0, damage.ChangedCommands);
        // A removal leaves nothing changed in the new list, so the count is 0, yet the pixels the
        // command had covered must be redrawn.
        Assert.Equal([new PixelRect(1000, 700, 80, 40)], damage.Regions);
    }

    [Fact]
    public void Overlapping_commands_that_swap_places_are_drawn_again()
    {
        // Red spans 100 to 300 and blue 200 to 400 on both axes, so they share the 100 by 100
        // square at (200, 200). Both frames hold the same two commands; only the order, and so the
        // colour on top there, differs.
        var red = new Rect(100, 100, 200, 200);
        var blue = new Rect(200, 200, 200, 200);
        var before = new DrawList();
        before.FillRect(red, Color.Red);
        before.FillRect(blue, Color.Blue);
        var after = new DrawList();
        after.FillRect(blue, Color.Blue);
        after.FillRect(red, Color.Red);

        Compare(before);
        Compare(after);

        // Folds the regions into one rectangle around them all, because the test asks only that
        // the overlap is covered, not how the damage is divided.
        var covered = damage.Regions.Aggregate(PixelRect.Empty, (all, r) => all.Union(r));
        Assert.True(covered.Intersect(new PixelRect(200, 200, 100, 100)) == new PixelRect(200, 200, 100, 100), $"The overlap is not redrawn: {string.Join(", ", damage.Regions)}");
    }

    [Fact]
    public void A_command_whose_mask_goes_away_is_drawn_again_in_full()
    {
        var text = new Rect(100, 100, 400, 60);
        var masked = new DrawList();
        // The mask shows 100 of the 400 pixels. The fill itself is the same in both frames, so the
        // clip has to take part in the comparison; the whole rectangle is expected back, not just
        // the 300 uncovered pixels.
        masked.PushClip(new Rect(100, 100, 100, 60));
        masked.FillRect(text, Color.White);
        masked.PopClip();
        var open = new DrawList();
        open.FillRect(text, Color.White);

        Compare(masked);
        Compare(open);

        Assert.Equal([new PixelRect(100, 100, 400, 60)], damage.Regions);
    }

    [Fact]
    public void Specks_all_over_the_screen_are_kept_to_a_few_regions_that_cover_every_one_and_little_else()
    {
        // More specks than regions, far apart: merged, but never beyond what covers them.
        Compare(Row(120, (list, i) => list.FillRect(new Rect(i % 12 * 160, i / 12 * 108, 12, 12), Color.White)));
        // Only the colour changes, so all 120 specks are damaged in place. They form 12 columns
        // and 10 rows: speck 13 is in column 1, row 1, at (160, 108).
        Compare(Row(120, (list, i) => list.FillRect(new Rect(i % 12 * 160, i / 12 * 108, 12, 12), Color.Red)));

        Assert.InRange(damage.Regions.Count, 1, FrameDamage.MaxRegions);
        // The specks themselves cover 120 * 144 = 17,280 pixels; merging may add gaps between
        // them, but must stay below a quarter of the screen, 518,400.
        Assert.True(damage.DamagedArea < 1920 * 1080 / 4, $"{damage.DamagedArea} pixels damaged for 120 specks of 144.");
        for (var i = 0; i < 120; i++)
        {
            var cell = new PixelRect(i % 12 * 160, i / 12 * 108, 12, 12);
            // One region has to hold the whole speck; a speck split between two regions would
            // fail.
            Assert.Contains(damage.Regions, r => r.Intersect(cell) == cell);
        }

        for (var a = 0; a < damage.Regions.Count; a++)
        {
            for (var b = a + 1; b < damage.Regions.Count; b++)
            {
                Assert.False(damage.Regions[a].Intersects(damage.Regions[b]), "Regions overlap: their pixels would be drawn twice.");
            }
        }
    }
}
