/*
 * Pins the results of small shared helpers: countdown text, rank suffixes, rounding and day
 * numbers, plus the construction and copying rules of MatchPlayer and Ticket. The tests share no
 * state and can run in any order.
 */
using veltrane.tambola;

namespace Game.Tests.Shared;

public sealed class SharedHelpersTests
{
    /// <summary>
    /// Hours do not wrap into days: 360000 / 3600 gives 100, which widens the field to three
    /// digits. Negative input is held at zero.
    /// </summary>
    [Theory]
    [InlineData(0L, "00:00:00")]
    [InlineData(9L, "00:00:09")]
    [InlineData(3599L, "00:59:59")]
    [InlineData(17999L, "04:59:59")]
    [InlineData(86399L, "23:59:59")]
    [InlineData(360000L, "100:00:00")]
    [InlineData(-5L, "00:00:00")]
    public void Countdown_text_has_two_digit_fields(long seconds, string expected) =>
        Assert.Equal(expected, PPUtils.GetTimeIn_HHMMSS_Format(seconds));

    /// <summary>
    /// Rounding 17999.9 would give 18000 seconds, shown as 05:00:00, so the fraction must be cut
    /// off.
    /// </summary>
    [Fact]
    public void Countdown_text_drops_the_fraction_of_a_second() =>
        Assert.Equal("04:59:59", PPUtils.GetTimeIn_HHMMSS_Format(17999.9));

    /// <summary>
    /// 11, 12 and 13 take "th" despite their last digits, while 21 and 22 follow the last digit
    /// again.
    /// </summary>
    [Theory]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(4, "th")]
    [InlineData(0, "th")]
    [InlineData(11, "th")]
    [InlineData(12, "th")]
    [InlineData(13, "th")]
    [InlineData(20, "th")]
    [InlineData(21, "st")]
    [InlineData(22, "nd")]
    [InlineData(111, "st")]
    public void Rank_suffix(int rank, string expected) => Assert.Equal(expected, PPUtils.GetNumberSuffix(rank));

    /// <summary>
    /// A half goes to the even neighbour, so 12.5 falls to 12 but 13.5 rises to 14. The float and
    /// double overloads must agree.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(2.5f, 2)]
    [InlineData(-2.5f, -2)]
    [InlineData(7.49f, 7)]
    [InlineData(7.51f, 8)]
    public void Amounts_round_halves_to_even(float value, int expected)
    {
        Assert.Equal(expected, GameMath.RoundToInt(value));
        Assert.Equal(expected, GameMath.RoundToInt((double)value));
    }

    /// <summary>
    /// 30 December 1899 is day 0, which makes 1 January 1900 day 2. The 23:59:59 rows show that a
    /// late hour does not tip over into the next day.
    /// </summary>
    [Theory]
    [InlineData(1899, 12, 30, 0, 0)]
    [InlineData(1900, 1, 1, 23, 2)]
    [InlineData(2024, 3, 5, 0, 45356)]
    [InlineData(2024, 3, 5, 23, 45356)]
    [InlineData(2024, 3, 6, 0, 45357)]
    public void Day_number_counts_whole_days_from_the_end_of_1899(int y, int m, int d, int hour, int expected)
    {
        var local = new DateTime(y, m, d, hour, 59, 59);
        Assert.Equal(expected, DayNumber.FromDate(local));
        // The cast drops the time of day, which ToOADate stores as the fraction.
        Assert.Equal((int)local.ToOADate(), DayNumber.FromDate(local));
        Assert.Equal(local.Date, DayNumber.ToDate(expected));
    }

    [Fact]
    public void Match_player_constructors_fill_the_missing_fields()
    {
        var basic = new MatchPlayer("u1", "Ann", 7, 3);
        // An omitted FbId becomes an empty string rather than null, and an omitted rank becomes 0.
        Assert.Equal(("u1", "Ann", 7, 3, "", 0), (basic.UserId, basic.UserName, basic.SerialNumber, basic.AvatarId, basic.FbId, basic.Rank));
        Assert.Equal(new MatchPlayer("u1", "Ann", 7, 3, "", 0), basic);
        Assert.Equal(0, new MatchPlayer("u1", "Ann", 7, 3, "fb9").Rank);
        Assert.Equal(2, new MatchPlayer("u1", "Ann", 7, 3, "fb9", 2).Rank);

        // A copy is independent of the original.
        var copy = basic;
        // Assignment copies the whole value, so the change must not reach basic.
        copy.Rank = 5;
        Assert.Equal(0, basic.Rank);
    }

    [Fact]
    public void Ticket_keeps_its_columns_in_letter_order_and_owns_a_copy()
    {
        var n = new[] { 31, 32, -1, 44, 45 };
        // The columns are passed in the order O, N, B, G, I, so the letter order checked below has
        // to come from Ticket.
        var ticket = new Ticket(new Dictionary<string, int[]>
        {
            ["O"] = [61, 62, 63, 64, 65],
            ["N"] = n,
            ["B"] = [1, 2, 3, 4, 5],
            ["G"] = [46, 47, 48, 49, 50],
            ["I"] = [16, 17, 18, 19, 20],
        });
        // Changing the source array after construction shows whether the ticket kept a reference
        // to it.
        n[0] = 99;

        Assert.Equal(["B", "I", "N", "G", "O"], ticket.Content.Keys);
        Assert.Equal([31, 32, -1, 44, 45], ticket.Content["N"]);
        // Each number is followed by a comma and a space, the last of a column included, and then
        // comes the line break.
        Assert.StartsWith("B - 1, 2, 3, 4, 5, \nI - 16, ", ticket.Name);
    }
}
