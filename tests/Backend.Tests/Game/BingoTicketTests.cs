/*
 * Covers the two rules of BingoTicket: which daubed numbers complete a pattern, and which numbers
 * Daub accepts. Each case starts from a new copy of the same ticket, so daubs do not carry over
 * between tests.
 */
using backend.game;

namespace backend.tests.game;

public sealed class BingoTicketTests
{
    // Columns B I N G O, top to bottom; N's middle is the free cell.
    private static BingoTicket Sample() => new(new[,]
    {
        { 1, 2, 3, 4, 5 },
        { 16, 17, 18, 19, 20 },
        { 31, 32, -1, 34, 35 },
        { 46, 47, 48, 49, 50 },
        { 61, 62, 63, 64, 65 },
    });

    /// <summary>
    /// The outer index is the column, so row 0 takes the first number of each line in Sample: 1,
    /// 16, 31, 46, 61. Lines through the middle need only four numbers because the free cell
    /// already counts.
    /// </summary>
    [Theory]
    [InlineData("row 0", new[] { 1, 16, 31, 46, 61 }, true)]
    [InlineData("middle row, free cell", new[] { 3, 18, 48, 63 }, true)]
    [InlineData("column I", new[] { 16, 17, 18, 19, 20 }, true)]
    [InlineData("column N, free cell", new[] { 31, 32, 34, 35 }, true)]
    [InlineData("diagonal", new[] { 1, 17, 49, 65 }, true)]
    [InlineData("other diagonal", new[] { 5, 19, 47, 61 }, true)]
    [InlineData("four corners", new[] { 1, 5, 61, 65 }, true)]
    [InlineData("one short of a row", new[] { 1, 16, 31, 46 }, false)]
    [InlineData("scattered", new[] { 2, 20, 35, 48, 64 }, false)]
    public void Patterns_are_rows_columns_diagonals_and_corners(string name, int[] daubs, bool complete)
    {
        var ticket = Sample();
        foreach (int n in daubs)
            Assert.True(ticket.Daub(n), name);
        Assert.Equal(complete, ticket.HasPattern());
    }

    [Fact]
    public void A_number_is_daubed_once_and_only_when_on_the_ticket()
    {
        var ticket = Sample();
        Assert.True(ticket.Daub(17));
        Assert.False(ticket.Daub(17));
        Assert.False(ticket.Daub(21));
        Assert.False(ticket.Daub(-1));
        Assert.False(ticket.Daub(76));
    }
}
