using veltrane.tambola;
using engine;

namespace veltrane.tambola.achievements;

/// <summary>
/// Counts the day's quests from the match events, stores the day's progress at match end and announces the quests
/// that reached their targets to the mission badges.
/// </summary>
public sealed class DailyQuestController : Component
{
    private readonly bool[] questCompleted = new bool[QuestData.QUESTS];
    private bool isQuestUpdated;
    private long presentDay;

    /// <summary>The four quests, in type order.</summary>
    public IReadOnlyList<QuestItem> Quests { get; set; } = [];

    public Quest presentDayQuest = new();

    /// <summary>The day number whose progress is in <see cref="presentDayQuest"/>.</summary>
    public long PresentDay => presentDay;

    public override void Start()
    {
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        ServerEventManager.AddStrikeResultEvent(OnStrikeResult);
        ServerEventManager.AddBingoHitResultEvent(OnBingoHitResult);
        ServerEventManager.AddTicketRecievedEvent(OnTicketRecieved);
        PowerupEventManager.AddStateChangeEvent(OnPowerupStateChange);
        AchievementEventManager.AddMissionRewardCollectEvent(OnMissionRewardCollect);
        UpdatePresentDayQuest();
    }

    public override void OnDestroy()
    {
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        ServerEventManager.RemoveStrikeResultEvent(OnStrikeResult);
        ServerEventManager.RemoveBingoHitResultEvent(OnBingoHitResult);
        ServerEventManager.RemoveTicketRecievedEvent(OnTicketRecieved);
        PowerupEventManager.RemoveStateChangeEvent(OnPowerupStateChange);
        AchievementEventManager.RemoveMissionRewardCollectEvent(OnMissionRewardCollect);
    }

    /// <summary>Reads today's progress (a new day's quest when none, or a damaged one, is stored).</summary>
    public void UpdatePresentDayQuest()
    {
        presentDay = DayNumber.FromDate(Clock.LocalNow);
        presentDayQuest = QuestStore.Load(Prefs, presentDay, QuestStore.Password, Log);
    }

    /// <summary>One step of a quest, unless the day's quests are all collected or the quest is at its target.</summary>
    public void UpdateQuest(QuestType questType)
    {
        KeepToToday();
        var t = (int)questType;
        if (presentDayQuest.AllQuestCollected || t < 0 || t >= Quests.Count || t >= presentDayQuest.Quests.Length) return;
        var p = presentDayQuest.Quests[t];
        var target = Quests[t].Target;
        if (p == target) return;
        isQuestUpdated = true;
        var q = Math.Clamp(p + 1, 0, target);
        if (q > p) presentDayQuest.Quests[t] = q;
        if (q == target) questCompleted[t] = true;
    }

    /// <summary>
    /// After midnight the progress in memory is yesterday's: it is stored under yesterday's key and today's is read,
    /// so nothing of yesterday is ever written under today's key.
    /// </summary>
    private void KeepToToday()
    {
        var today = DayNumber.FromDate(Clock.LocalNow);
        if (today == presentDay) return;
        if (isQuestUpdated && !presentDayQuest.AllQuestCollected) QuestStore.Save(Prefs, presentDay, presentDayQuest, QuestStore.Password);
        Log.Info($"Daily quests: day {presentDay} is over, day {today} starts");
        isQuestUpdated = false;
        Array.Clear(questCompleted);
        UpdatePresentDayQuest();
    }

    private void OnPlayerStateChange(PlayerState state)
    {
        if (state == PlayerState.MatchEnd)
        {
            KeepToToday();
            if (presentDayQuest.AllQuestCollected || !isQuestUpdated) return;
            QuestStore.Save(Prefs, presentDay, presentDayQuest, QuestStore.Password);
            var count = questCompleted.Count(c => c);
            if (count > 0) AchievementEventManager.TriggerMissionCompletedEvent(MissionType.QUEST, count);
        }
        else if (state == PlayerState.Ready)
        {
            isQuestUpdated = false;
            Array.Clear(questCompleted);
        }
    }

    private void OnStrikeResult(bool success, bool _)
    {
        if (success) UpdateQuest(QuestType.DAUBS);
    }

    private void OnBingoHitResult(bool success, int rank)
    {
        if (success) UpdateQuest(QuestType.BINGOS);
    }

    private void OnTicketRecieved(List<Ticket> tickets)
    {
        for (var i = 0; i < (tickets?.Count ?? 0); i++) UpdateQuest(QuestType.TICKETS_PLAYED);
    }

    private void OnPowerupStateChange(PowerupState state, PowerupType type, object? _)
    {
        if (state == PowerupState.Fired && type == PowerupType.GiftBox) UpdateQuest(QuestType.GIFTBOX_OPEN);
    }

    private void OnMissionRewardCollect(MissionType missionType)
    {
        if (missionType == MissionType.QUEST) UpdatePresentDayQuest();
    }
}
