namespace veltrane.tambola.achievements;

/// <summary>A daily quest: its target and its rewards.</summary>
public sealed class QuestItem
{
    public QuestType Type { get; set; }

    /// <summary>The row's picture (an asset path).</summary>
    public string Icon { get; set; } = string.Empty;

    public int Target { get; set; }

    public string Title { get; set; } = string.Empty;

    public string Description { get; set; } = string.Empty;

    public QuestReward[] Rewards { get; set; } = [];
}
