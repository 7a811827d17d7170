using veltrane.tambola;

namespace veltrane.tambola.achievements;

/// <summary>The reward of an achievement: a currency amount or a powerup tier array.</summary>
public sealed class AchievementReward
{
    public RewardType Type { get; set; }

    /// <summary>For currencies the sum is paid; for powerups, the common, medium and rare counts.</summary>
    public int[] Amount { get; set; } = [];

    public int TotalAmount => Amount.Sum();
}
