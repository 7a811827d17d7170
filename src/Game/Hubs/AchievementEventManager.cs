using veltrane.tambola;

namespace veltrane.tambola.achievements;

/// <summary>The hub of achievement and daily quest progress.</summary>
public static class AchievementEventManager
{
    private static readonly EventHub hub = new(nameof(AchievementEventManager));
    private static readonly EventListeners<Action> cornerBingo = hub.Create<Action>();
    private static readonly EventListeners<Action<MissionType, int>> missionCompleted = hub.Create<Action<MissionType, int>>();
    private static readonly EventListeners<Action<MissionType>> missionRewardCollect = hub.Create<Action<MissionType>>();

    // An accepted bingo was a corner bingo.
    public static void AddCornerBingoEvent(Action listener) => cornerBingo.Add(listener);

    public static void RemoveCornerBingoEvent(Action listener) => cornerBingo.Remove(listener);

    public static void TriggerCornerBingoEvent() => cornerBingo.Raise();

    // Goals newly reached.
    public static void AddMissionCompletedEvent(Action<MissionType, int> listener) => missionCompleted.Add(listener);

    public static void RemoveMissionCompletedEvent(Action<MissionType, int> listener) => missionCompleted.Remove(listener);

    public static void TriggerMissionCompletedEvent(MissionType missionType, int count) => missionCompleted.Raise(missionType, count);

    // A mission reward was collected.
    public static void AddMissionRewardCollectEvent(Action<MissionType> listener) => missionRewardCollect.Add(listener);

    public static void RemoveMissionRewardCollectEvent(Action<MissionType> listener) => missionRewardCollect.Remove(listener);

    public static void TriggerMissionRewardCollectEvent(MissionType missionType) => missionRewardCollect.Raise(missionType);

    /// <summary>Drops every listener, so each test starts from an empty hub.</summary>
    internal static void ResetForTests() => hub.Clear();
}
