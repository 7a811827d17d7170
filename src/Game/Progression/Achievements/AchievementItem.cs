namespace veltrane.tambola.achievements;

/// <summary>One achievement's targets and reward: the first target and the growth factors applied in turn.</summary>
public sealed class AchievementItem
{
    public AchievementType Type { get; set; }

    /// <summary>The row's picture (an asset path).</summary>
    public string Icon { get; set; } = string.Empty;

    /// <summary>A format text whose {0} receives the current target.</summary>
    public string Title { get; set; } = string.Empty;

    public int FirstTarget { get; set; }

    public int[] MultiPlier { get; set; } = [5, 2];

    public AchievementReward Reward { get; set; } = new();

    public int[] RewardMultiplier { get; set; } = [5, 2];
}
