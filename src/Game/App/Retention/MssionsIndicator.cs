/*
 * Keeps a running count of collectable mission rewards and mirrors it in a badge. Start counts
 * once from the stored day quest and the player profile; after that the completed and collected
 * events adjust the number without rereading either. Build creates the badge and hands over the
 * item lists, which must be set before Start counts from them.
 */
using System.Globalization;
using engine;
using engine.ui;
using veltrane.tambola.achievements;

namespace veltrane.tambola;

/// <summary>The badge on the HUD's missions button: how many quest and achievement rewards wait to be collected.</summary>
public sealed class MssionsIndicator : Component
{
    public IReadOnlyList<QuestItem> questItems = [];
    public IReadOnlyList<AchievementItem> achievementItems = [];
    public int readyToCollectCount;

    /// <summary>The badge, shown with the count while it is above 0.</summary>
    public GameObject? badge;

    public Text? label;

    public override void Start()
    {
        AchievementEventManager.AddMissionCompletedEvent(OnMissionCompleted);
        AchievementEventManager.AddMissionRewardCollectEvent(OnMissionRewardCollected);
        UpdateCompletedMissions();
    }

    public override void OnDestroy()
    {
        // Takes off both handlers added in Start; otherwise the event manager would go on calling
        // a destroyed indicator.
        AchievementEventManager.RemoveMissionCompletedEvent(OnMissionCompleted);
        AchievementEventManager.RemoveMissionRewardCollectEvent(OnMissionRewardCollected);
    }

    /// <summary>
    /// Replaces the count instead of adding to it, so calling it again does not count a reward
    /// twice.
    /// </summary>
    public void UpdateCompletedMissions()
    {
        var quest = QuestStore.Load(Prefs, DayNumber.FromDate(Clock.LocalNow), QuestStore.Password, Log);
        readyToCollectCount = MissionCounts.Quests(quest, questItems) + MissionCounts.Achievements(PlayerProfile.Instance, achievementItems);
        Show();
    }

    public void OnMissionCompleted(MissionType missionType, int count)
    {
        readyToCollectCount += count;
        Show();
    }

    public void OnMissionRewardCollected(MissionType missionType)
    {
        // A collect event at 0 is ignored, which keeps the count from going negative: two collects
        // from 1 give 0, not -1.
        if (readyToCollectCount <= 0) return;
        readyToCollectCount--;
        Show();
    }

    /// <summary>Adds the badge to the top-right corner of a HUD button and returns its indicator.</summary>
    public static MssionsIndicator Build(GameObject button, RetentionData data)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(data);
        var (badge, text) = MissionBadge.Build(button);
        return button.AddComponent<MssionsIndicator>(i =>
        {
            i.questItems = data.Quests.Quests;
            i.achievementItems = data.Achievements;
            i.badge = badge;
            i.label = text;
        });
    }

    private void Show()
    {
        badge?.SetActive(readyToCollectCount > 0);
        // At 0 the label keeps its old number; only the badge is switched off.
        if (label is not null && readyToCollectCount > 0) label.Value = readyToCollectCount.ToString(CultureInfo.InvariantCulture);
    }
}
