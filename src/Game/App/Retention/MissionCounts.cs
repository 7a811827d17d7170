using veltrane.tambola.achievements;

namespace veltrane.tambola;

/// <summary>How many mission rewards wait to be collected: the badges of the missions popup and of the HUD count them.</summary>
public static class MissionCounts
{
    /// <summary>Quests at their target and not collected, plus the complete-all reward while all four are ready and none is collected.</summary>
    public static int Quests(Quest quest, IReadOnlyList<QuestItem> items)
    {
        ArgumentNullException.ThrowIfNull(quest);
        ArgumentNullException.ThrowIfNull(items);
        var ready = 0;
        for (var i = 0; i < items.Count && i < quest.Quests.Length && i < quest.Collected.Length; i++)
        {
            if (!quest.Collected[i] && quest.Quests[i] == items[i].Target) ready++;
        }

        if (ready == items.Count && items.Count > 0 && !quest.AllQuestCollected) ready++;
        return ready;
    }

    /// <summary>Achievements whose count has reached their current target.</summary>
    public static int Achievements(PlayerProfile profile, IReadOnlyList<AchievementItem> items)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(items);
        var ready = 0;
        foreach (var item in items)
        {
            profile.NextAchievementTarget(item, out var readyToCollect);
            if (readyToCollect) ready++;
        }

        return ready;
    }
}
