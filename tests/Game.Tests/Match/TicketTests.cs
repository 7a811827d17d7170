/*
 * Checks how a ticket turns strikes into a bingo report. The tests deal the same five-by-five
 * ticket, strike numbers by suite, and compare what Strike returns with the pattern checks
 * IsValidBingo and IsCornerBingo. The two can disagree: the pattern checks are already true after
 * four suitable strikes, while Strike reports a pattern only from the fifth strike on.
 */
using veltrane.tambola;

namespace Game.Tests.Match;

public sealed class TicketTests
{
    /// <summary>
    /// The position in a suite's array is the row, so row 2 reads 3, 18, free, 48, 63. The -1 in N
    /// is the free cell; a struck number gets the same value, so the free cell counts as struck
    /// from the start.
    /// </summary>
    private static Ticket Dealt() => new(new Dictionary<string, int[]>
    {
        ["B"] = [1, 2, 3, 4, 5],
        ["I"] = [16, 17, 18, 19, 20],
        ["N"] = [31, 32, -1, 34, 35],
        ["G"] = [46, 47, 48, 49, 50],
        ["O"] = [61, 62, 63, 64, 65],
    });

    public static TheoryData<string, (string Suite, int Number)[]> Patterns => new()
    {
        // The last strike of each list completes the pattern; every list has at least five strikes.
        { "column B", [("B", 1), ("B", 2), ("B", 3), ("B", 4), ("B", 5)] },
        { "row 0", [("B", 1), ("I", 16), ("N", 31), ("G", 46), ("O", 61)] },
        { "main diagonal through the free cell, with a stray fifth strike", [("B", 5), ("B", 1), ("I", 17), ("G", 49), ("O", 65)] },
        { "other diagonal", [("B", 1), ("B", 5), ("I", 19), ("G", 47), ("O", 61)] },
        { "four corners after a stray strike", [("I", 18), ("B", 1), ("B", 5), ("O", 61), ("O", 65)] },
        { "row 2 through the free cell, fifth strike elsewhere", [("B", 3), ("I", 18), ("G", 48), ("O", 63), ("G", 50)] },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void A_pattern_is_reported_on_the_strike_that_completes_it_and_not_before(string pattern, (string Suite, int Number)[] strikes)
    {
        var ticket = Dealt();
        // Stops one short of the end, so an early report fails with the index of the strike that
        // caused it.
        for (var i = 0; i < strikes.Length - 1; i++)
        {
            Assert.False(ticket.Strike(strikes[i].Suite, strikes[i].Number), $"{pattern}: strike {i + 1}");
        }

        Assert.True(ticket.Strike(strikes[^1].Suite, strikes[^1].Number), pattern);
        Assert.True(ticket.IsValidBingo());
    }

    [Fact]
    public void Four_strikes_completing_the_free_row_report_nothing_until_a_fifth_strike_anywhere()
    {
        var ticket = Dealt();
        Assert.False(ticket.Strike("B", 3));
        Assert.False(ticket.Strike("I", 18));
        Assert.False(ticket.Strike("G", 48));
        Assert.False(ticket.Strike("O", 63));
        Assert.True(ticket.IsValidBingo());
        Assert.Equal(4, ticket.StrikeCount);

        // B 1 completes nothing itself; it only raises the count from four to five while row 2 is
        // already complete.
        Assert.True(ticket.Strike("B", 1));
    }

    [Fact]
    public void The_four_corners_need_four_strikes_but_are_only_reported_from_the_fifth()
    {
        var ticket = Dealt();
        Assert.False(ticket.IsCornerBingo());
        Assert.False(ticket.Strike("B", 1));
        Assert.False(ticket.Strike("B", 5));
        Assert.False(ticket.Strike("O", 61));
        Assert.False(ticket.IsCornerBingo());
        Assert.False(ticket.Strike("O", 65));
        Assert.True(ticket.IsCornerBingo());
        Assert.True(ticket.Strike("I", 16));
    }

    [Fact]
    public void A_number_not_on_the_ticket_or_struck_before_changes_nothing()
    {
        var ticket = Dealt();
        // 16 is on the ticket, but under I, so suite and number must match together.
        Assert.False(ticket.Strike("B", 16));
        Assert.False(ticket.Strike("X", 1));
        Assert.Equal(0, ticket.StrikeCount);

        Assert.False(ticket.Strike("B", 1));
        Assert.False(ticket.Strike("B", 1));
        Assert.Equal(1, ticket.StrikeCount);
        Assert.Equal(-1, ticket.Content["B"][0]);
    }

    [Fact]
    public void Five_scattered_strikes_make_no_pattern()
    {
        var ticket = Dealt();
        // One strike in each column, in rows 0, 2, 3, 0 and 1: the count of five is met, but no
        // line is.
        foreach (var (suite, number) in new[] { ("B", 1), ("I", 18), ("N", 34), ("G", 46), ("O", 62) })
        {
            Assert.False(ticket.Strike(suite, number));
        }

        Assert.False(ticket.IsValidBingo());
    }
}
