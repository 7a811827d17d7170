namespace veltrane.tambola;

/// <summary>What a segment of the spin wheel pays into the profile, and how a powerup prize is shared among the tiers.</summary>
public static class SpinWheelPayout
{
    /// <summary>The tier weights of a POWERUP_ALL prize: common, medium, rare.</summary>
    public static readonly int[] AllTierWeights = [2, 2, 1];

    /// <summary>
    /// Splits <paramref name="total"/> in the ratio x : y : z by largest remainder, so the three shares always add up
    /// to the total (ties go to the earlier share); with 2 : 2 : 1, 10 gives 4, 4, 2 and 1 gives 1, 0, 0.
    /// </summary>
    public static int[] DivideRatio(int total, int x, int y, int z)
    {
        if (x < 0 || y < 0 || z < 0 || x + y + z <= 0) throw new ArgumentOutOfRangeException(nameof(x), "the weights must be positive");
        if (total < 0) throw new ArgumentOutOfRangeException(nameof(total), "the total cannot be negative");
        long[] weights = [x, y, z];
        long sum = x + (long)y + z;
        var shares = new int[3];
        var remainders = new long[3];
        long given = 0;
        for (var k = 0; k < 3; k++)
        {
            var exact = weights[k] * total;
            shares[k] = (int)(exact / sum);
            remainders[k] = exact % sum;
            given += shares[k];
        }

        for (var left = total - given; left > 0; left--)
        {
            var best = 0;
            for (var k = 1; k < 3; k++)
            {
                if (remainders[k] > remainders[best]) best = k;
            }

            shares[best]++;
            remainders[best] = -1;
        }

        return shares;
    }

    /// <summary>The flight's kind and the analytics key of a segment's reward.</summary>
    public static (RewardType Animation, string AnalyticsKey) Describe(SpinWheelRewardType type) => type switch
    {
        SpinWheelRewardType.GEMS => (RewardType.GEMS, "reward_gems"),
        SpinWheelRewardType.CREDITS => (RewardType.BINGO_CREDIT, "reward_credits"),
        SpinWheelRewardType.POWERUP_COMMON => (RewardType.POWERUPS, "reward_powerups_common"),
        SpinWheelRewardType.POWERUP_MEDIUM => (RewardType.POWERUPS, "reward_powerups_medium"),
        SpinWheelRewardType.POWERUP_RARE => (RewardType.POWERUPS, "reward_powerups_rare"),
        _ => (RewardType.POWERUPS, "reward_powerups"),
    };

    /// <summary>Pays the segment into the profile (not saved here).</summary>
    public static void Pay(PlayerProfile profile, SpinWheelReward reward)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(reward);
        var count = reward.Count;
        switch (reward.RewardType)
        {
            case SpinWheelRewardType.GEMS:
                profile.UpdateGems(count);
                break;
            case SpinWheelRewardType.CREDITS:
                profile.UpdateBingoCredits(count);
                break;
            case SpinWheelRewardType.POWERUP_COMMON:
                profile.UpdatePowerup([count, 0, 0]);
                break;
            case SpinWheelRewardType.POWERUP_MEDIUM:
                profile.UpdatePowerup([0, count, 0]);
                break;
            case SpinWheelRewardType.POWERUP_RARE:
                profile.UpdatePowerup([0, 0, count]);
                break;
            default:
                profile.UpdatePowerup(DivideRatio(count, AllTierWeights[0], AllTierWeights[1], AllTierWeights[2]));
                break;
        }
    }
}
