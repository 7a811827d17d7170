/*
 * Checks English ordinals and counted nouns: 11, 12 and 13 take "th" while 21, 22 and 101 follow
 * their last digit, and 0 takes the plural noun just as 2 does.
 */
using veltrane.tambola;

namespace Game.Tests.Shared;

public sealed class WordingTests
{
    [Theory]
    [InlineData(1, "1st", "1 ball")]
    [InlineData(2, "2nd", "2 balls")]
    [InlineData(3, "3rd", "3 balls")]
    [InlineData(4, "4th", "4 balls")]
    [InlineData(11, "11th", "11 balls")]
    [InlineData(12, "12th", "12 balls")]
    [InlineData(13, "13th", "13 balls")]
    [InlineData(21, "21st", "21 balls")]
    [InlineData(22, "22nd", "22 balls")]
    [InlineData(101, "101st", "101 balls")]
    [InlineData(0, "0th", "0 balls")]
    public void Ordinals_and_counts_read_as_english(int n, string ordinal, string count)
    {
        Assert.Equal(ordinal, Wording.Ordinal(n));
        Assert.Equal(count, Wording.Count(n, "ball", "balls"));
    }
}
