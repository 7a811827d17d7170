namespace veltrane.tambola;

/// <summary>The reward of one segment of the spin wheel.</summary>
public sealed class SpinWheelReward
{
    public SpinWheelRewardType RewardType { get; set; }

    public int Count { get; set; }
}
