namespace veltrane.tambola.achievements;

/// <summary>The four daily quests and the complete-all reward; the value indexes the day's progress arrays.</summary>
public enum QuestType
{
    TICKETS_PLAYED = 0,
    DAUBS = 1,
    GIFTBOX_OPEN = 2,
    BINGOS = 3,
    ALL = 4,
}
