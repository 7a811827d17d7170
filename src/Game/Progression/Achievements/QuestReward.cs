using veltrane.tambola;

namespace veltrane.tambola.achievements;

/// <summary>One reward of a daily quest; disabled rewards are not paid.</summary>
public sealed class QuestReward
{
    public bool Enable { get; set; } = true;

    public RewardType Type { get; set; }

    /// <summary>For currencies the first entry is paid; for powerups, the common, medium and rare counts.</summary>
    public int[] Amount { get; set; } = [];

    public int TotalAmount => Amount.Sum();
}
