/*
 * Pins the level curve with a factor of 50: cumulative thresholds 50, 150, 300, 500, where
 * reaching a threshold already gives the next level.
 */
using veltrane.tambola;

namespace Game.Tests.Progression;

public class XPCurveTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(49, 1)]
    [InlineData(50, 2)]
    [InlineData(149, 2)]
    [InlineData(150, 3)]
    [InlineData(299, 3)]
    [InlineData(300, 4)]
    [InlineData(500, 5)]
    [InlineData(750, 6)]
    [InlineData(2250, 10)]
    public void Replay_gives_the_level_of_cumulative_xp(int xp, int level)
    {
        Assert.Equal(level, XPCurve.Replay(xp, 50, out var thresholds));
        // The list ends with the threshold of the next level, entry k = F (k + 1)(k + 2) / 2.
        Assert.Equal(level, thresholds.Count);
        Assert.Equal(XPCurve.XPForLevel(level + 1, 50), thresholds[^1]);
        Assert.True(xp < thresholds[^1]);
    }

    /// <summary>
    /// At 225 XP the level is 3, which spans 150 to 300, so progress is 75 / 150 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(25, 0.5f)]
    [InlineData(100, 0.5f)]
    [InlineData(225, 0.5f)]
    public void Progress_is_the_fraction_of_the_current_level(int xp, float expected)
    {
        var level = XPCurve.Replay(xp, 50, out var thresholds);

        Assert.Equal(expected, XPCurve.Progress(xp, level, thresholds, 50), 5);
    }

    [Fact]
    public void Huge_xp_does_not_loop_forever_or_overflow()
    {
        var level = XPCurve.Replay(int.MaxValue, 50, out var thresholds);

        // Level n starts at 25 n (n - 1), which passes int.MaxValue after level 9268. A threshold
        // wrapped just beyond that would be negative, which the next check catches.
        Assert.True(level > 9000);
        Assert.All(thresholds, t => Assert.True(t > 0));
    }
}
