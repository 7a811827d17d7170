/*
 * Draws many seeded random rewards from LevelHelper and checks the odds, ranges and kinds that
 * come out. The gift box tests on credits and powerups rule out puzzle pieces first, by passing a
 * piece as already won or an index of -1. Fixed seeds make each run repeatable, so a failure
 * points to a change in the reward rules or in the order of the random draws.
 */
using engine;
using veltrane.tambola;

namespace Game.Tests.Rewards;

public sealed class LevelHelperRewardTests
{
    private const int Draws = 60000;

    [Theory]
    [InlineData(1, 1.0 / 3)]
    [InlineData(2, 1.0 / 6)]
    [InlineData(3, 1.0 / 12)]
    [InlineData(4, 1.0 / 15)]
    [InlineData(5, 1.0 / 15)]
    [InlineData(6, 1.0 / 18)]
    [InlineData(9, 1.0 / 18)]
    public void A_gift_box_holds_a_puzzle_piece_with_the_odds_of_its_map(int map, double odds)
    {
        var random = new GameRandom(map);
        var pieces = 0;
        for (var i = 0; i < Draws; i++)
        {
            // Wins and losses alternate, so the measured share is an average over both.
            var reward = LevelHelper.GetGiftBoxReward(bngoWin: i % 2 == 0, puzzlePieceWin: false, level: 4, map, randomPiece: 3, random);
            // Index 0 is a real piece and -1 means none, hence the test for zero or more.
            if (reward.PuzzlePiece >= 0)
            {
                Assert.Equal(3, reward.PuzzlePiece);
                pieces++;
            }
        }

        // At odds of 1/3 the standard error over 60000 draws is about 0.002, so 0.01 leaves room
        // for chance yet still tells 1/15 (0.067) from 1/18 (0.056).
        Assert.Equal(odds, (double)pieces / Draws, 0.01);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, -1)]
    public void No_piece_once_one_is_won_or_when_the_map_has_none_left(bool pieceAlreadyWon, int randomPiece)
    {
        var random = new GameRandom(11);
        for (var i = 0; i < 5000; i++)
        {
            var reward = LevelHelper.GetGiftBoxReward(true, pieceAlreadyWon, 1, 1, randomPiece, random);
            Assert.Equal(-1, reward.PuzzlePiece);
            // The comparisons bind tighter than the exclusive or, so a box must hold credits or a
            // powerup, but not both and not neither.
            Assert.True(reward.BingoCredit > 0 ^ reward.Powerup != PowerupType.None);
        }
    }

    [Theory]
    [InlineData(false, 4, 1, 3, new[] { 0, 1, 2 })]
    [InlineData(true, 4, 1, 3, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(true, 12, 3, 9, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    public void Credits_grow_with_the_level_and_only_a_win_can_give_rare_powerups(bool win, int level, int minCredits, int maxCredits, int[] powerups)
    {
        var random = new GameRandom(5);
        var credits = new HashSet<int>();
        var types = new HashSet<int>();
        for (var i = 0; i < 20000; i++)
        {
            // The piece counts as won, so a box without credits must hold a powerup and the else
            // branch can record it.
            var reward = LevelHelper.GetGiftBoxReward(win, true, level, 1, 0, random);
            if (reward.BingoCredit > 0)
            {
                credits.Add(reward.BingoCredit);
            }
            else
            {
                types.Add((int)reward.Powerup);
            }
        }

        Assert.Equal(minCredits, credits.Min());
        Assert.Equal(maxCredits, credits.Max());
        Assert.Equal(powerups, types.Order());
    }

    [Theory]
    [InlineData(true, 1, 8f)]
    [InlineData(false, 1, 6f)]
    [InlineData(true, 10, 15f)]
    [InlineData(false, 10, 12f)]
    public void Xp_bags_pay_between_three_and_a_ceiling_per_bag(bool win, int level, float ceiling)
    {
        var random = new GameRandom(2);
        var amounts = Enumerable.Range(0, 5000).Select(_ => LevelHelper.GetXPBagCollectReward(3, win, level, random)).ToList();

        // Three bags at the floor of three pay 9, and a ceiling of 8 gives 24; one point of slack
        // covers extremes that the draws may miss.
        Assert.InRange(amounts.Min(), 9, 10);
        Assert.InRange(amounts.Max(), (int)(ceiling * 3) - 1, (int)(ceiling * 3));
    }

    [Fact]
    public void The_text_form_names_all_three_fields()
    {
        Assert.Equal("## Bingo Credit: -1, Powerup: XPBag, Puzzle Piece: -1", GiftBoxReward.OnePowerup(PowerupType.XPBag).ToString());
    }
}
