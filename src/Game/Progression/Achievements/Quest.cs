using System.Text.Json.Serialization;

namespace veltrane.tambola.achievements;

/// <summary>One day's progress on the daily quests: progress and collected flag per quest type, and the complete-all reward.</summary>
public sealed class Quest
{
    public int[] Quests { get; set; } = new int[QuestData.QUESTS];

    public bool[] Collected { get; set; } = new bool[QuestData.QUESTS];

    public bool AllQuestCollected { get; set; }

    /// <summary>True when every quest's reward was collected.</summary>
    [JsonIgnore]
    public bool AllCollected => Collected.All(c => c);
}
