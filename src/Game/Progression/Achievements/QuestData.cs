/*
 * Holds the daily quest definitions and checks that each quest's list position equals its type
 * value.
 */
namespace veltrane.tambola.achievements;

/// <summary>The designer data of the daily quests: the four quests in type order and the complete-all reward.</summary>
public sealed class QuestData
{
    /// <summary>
    /// Also the length of the saved progress arrays; QuestStore discards a stored day whose arrays
    /// differ from it.
    /// </summary>
    public const int QUESTS = 4;

    public List<QuestItem> Quests { get; set; } = [];

    public QuestItem CompleteAll { get; set; } = new() { Type = QuestType.ALL };

    /// <summary>
    /// Returns the first problem found, or null when the data is valid.
    /// </summary>
    internal string? Validate()
    {
        if (Quests.Count != QUESTS) return $"the daily quests need {QUESTS} quests, there are {Quests.Count}";
        for (var i = 0; i < Quests.Count; i++)
        {
            if (Quests[i] is null || (int)Quests[i].Type != i) return $"daily quest {i} must be of type {(QuestType)i}";
            // With target 0, DailyQuestController would see fresh progress as already at its
            // target and never count the quest.
            if (Quests[i].Target <= 0) return $"daily quest {(QuestType)i} needs a positive target";
        }

        if (CompleteAll is null || CompleteAll.Type != QuestType.ALL) return "the complete-all quest must be of type ALL";
        return null;
    }
}
