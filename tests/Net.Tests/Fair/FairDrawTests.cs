/*
 * Pins the draw that FairDraw derives from a 32-byte seed: an order of 75 balls and tickets of
 * five columns by five rows. One test compares a fixed seed with known numbers, one checks the
 * rules of a ticket over many seeds and all three modes, and one checks that tickets differ and
 * that a seed survives the trip through hex.
 */
using ty.fair;

namespace ty.tests.fair;

public class FairDrawTests
{
    private static readonly byte[] Seed = [.. Enumerable.Range(0, 32).Select(i => (byte)i)];

    [Fact]
    public void The_derivation_gives_the_same_draw_as_the_standalone_checker()
    {
        // Computed by tools/check_fair_draw.py for the seed 00 01 .. 1f: the documented derivation, pinned.
        Assert.Equal([64, 62, 52, 15, 20, 61, 70, 36, 59, 47], FairDraw.BallOrder(Seed).Take(10));
        // Cells lists a ticket column by column, so the first five numbers lie in 1 to 15, and the
        // free cell [2, 2] appears as -1 at index 12.
        Assert.Equal([3, 14, 1, 12, 5, 23, 22, 26, 21, 19, 37, 38, -1, 41, 32, 56, 59, 57, 58, 53, 74, 69, 66, 61, 67],
            Cells(FairDraw.Ticket(Seed, 42, 0, 0)));
        Assert.Equal([2, 10, 8, 4, 6, 20, 30, 24, 16, 18, 34, 44, -1, 36, 38, 50, 60, 52, 58, 46, 70, 72, 74, 62, 66],
            Cells(FairDraw.Ticket(Seed, -1, 3, 1)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_seed_gives_a_whole_ball_order_and_tickets_true_to_their_columns_and_mode(int mode)
    {
        for (int s = 0; s < 50; s++)
        {
            byte[] seed = FairDraw.NewSeed();
            // Once sorted, the order must equal 1 to 75, which rules out gaps and repeats alike.
            Assert.Equal(Enumerable.Range(1, 75), FairDraw.BallOrder(seed).Order());
            int[,] ticket = FairDraw.Ticket(seed, s, s % 4, mode);
            for (int c = 0; c < 5; c++)
            {
                // The free cell is dropped first because its -1 would fail both the range and the
                // parity check.
                var column = Enumerable.Range(0, 5).Select(r => ticket[c, r]).Where(n => n != FairDraw.FreeCell).ToList();
                Assert.Equal(column.Count, column.Distinct().Count());
                // Column 2, for example, may hold only 31 to 45. Mode 1 then allows just the even
                // numbers, mode 2 just the odd ones.
                Assert.All(column, n => Assert.InRange(n, c * 15 + 1, c * 15 + 15));
                Assert.All(column, n => Assert.True(mode == 0 || n % 2 == (mode == 1 ? 0 : 1)));
            }
            Assert.Equal(FairDraw.FreeCell, ticket[2, 2]);
        }
    }

    [Fact]
    public void Tickets_of_other_players_or_indexes_differ_and_the_seed_reads_back_only_as_64_hex_digits()
    {
        Assert.NotEqual(Cells(FairDraw.Ticket(Seed, 42, 0, 0)), Cells(FairDraw.Ticket(Seed, 42, 1, 0)));
        Assert.NotEqual(Cells(FairDraw.Ticket(Seed, 42, 0, 0)), Cells(FairDraw.Ticket(Seed, 43, 0, 0)));
        Assert.True(FairDraw.TryParseSeed(FairDraw.ToHex(Seed), out byte[] back));
        Assert.Equal(Seed, back);
        // 62 digits make only 31 bytes; the next case has the right length but no hex digits.
        Assert.False(FairDraw.TryParseSeed(FairDraw.ToHex(Seed)[..62], out _));
        Assert.False(FairDraw.TryParseSeed(new string('z', 64), out _));
        Assert.False(FairDraw.TryParseSeed(null, out _));
    }

    /// <summary>
    /// Dividing gives the column and the remainder the row: i = 12 reads ticket[2, 2].
    /// </summary>
    private static int[] Cells(int[,] ticket) => [.. Enumerable.Range(0, 25).Select(i => ticket[i / 5, i % 5])];
}
