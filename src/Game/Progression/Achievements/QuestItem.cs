namespace veltrane.tambola.achievements;

/// <summary>A daily quest: its target and its rewards.</summary>
public sealed class QuestItem
{
    public QuestType Type { get; set; }

    public int Target { get; set; }

    public string Title { get; set; } = string.Empty;

    public string Description { get; set; } = string.Empty;

    public QuestReward[] Rewards { get; set; } = [];
}
