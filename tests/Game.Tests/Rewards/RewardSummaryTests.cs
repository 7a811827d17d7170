/*
 * Checks the text that RewardSummary builds from a MatchTally, for an empty tally, a full one and
 * single wins.
 */
using veltrane.tambola;

namespace Game.Tests.Rewards;

public sealed class RewardSummaryTests
{
    [Fact]
    public void A_match_that_won_nothing_says_so()
    {
        Assert.Equal(RewardSummary.NOTHING_WON, RewardSummary.Describe(new MatchTally()));
    }

    [Fact]
    public void Each_kind_of_win_gets_a_line_with_its_count_in_the_order_the_panels_pay_it()
    {
        // The bingo is tallied before the XP bag but printed after it, so line order is fixed by
        // kind, while the ranks keep the order they were added: 3rd, then 1st.
        var tally = new MatchTally();
        for (var i = 0; i < 12; i++) tally.AddDaub();
        tally.AddBingo(3);
        tally.AddBingo(1);
        tally.AddFired(PowerupType.GiftBox);
        tally.AddFired(PowerupType.XPBag);
        tally.PuzzlePieceCollected();

        Assert.Equal("12 daubs\n1 XP bag\n2 bingos: 3rd, 1st place\n1 gift box\nA puzzle piece", RewardSummary.Describe(tally));

        var single = new MatchTally();
        single.AddDaub();
        single.AddBingo(1);
        Assert.Equal("1 daub\nBingo: 1st place", RewardSummary.Describe(single));
    }
}
