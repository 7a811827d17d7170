/*
 * Keeps running achievement counts in memory and compares each with its current target. The event
 * handlers pass through UpdateAchievements, which raises one count and notes a goal reached;
 * UpdateAchievementsLevel then writes all counts to PlayerProfile and announces the goals.
 * UpdateNextAchievementStatus goes the other way, replacing counts and targets with the profile's,
 * and must have run with a loaded profile before anything is written back. Both arrays are indexed
 * by achievement type as well as by position in achievementItems, so that list must be in type
 * order and be set before Start.
 */
using System.Collections;
using engine;
using helper.notification;

namespace veltrane.tambola.achievements;

/// <summary>
/// Counts the lifetime achievements from the match, wheel and daily-gift events into the profile and announces the
/// goals newly reached to the mission badges.
/// </summary>
public sealed class AchievementController : Component
{
    /// <summary>
    /// In seconds.
    /// </summary>
    public const float MAP_REFRESH_DELAY = 0.1f;

    /// <summary>
    /// Sized here too, so that counting works on valid arrays even before Start replaces them.
    /// </summary>
    private int[] achievementsLevel = new int[UserData.AchievementCount];
    private int[] nextAchievementsTarget = new int[UserData.AchievementCount];
    /// <summary>
    /// Goals reached but not yet announced; a refresh from the profile also sets it to zero.
    /// </summary>
    private int achievementUnlockedCount;
    /// <summary>
    /// True when the last refresh found user data in the profile; until then
    /// UpdateAchievementsLevel refuses to write.
    /// </summary>
    private bool countsLoaded;

    /// <summary>The eleven achievements, in type order.</summary>
    public IReadOnlyList<AchievementItem> achievementItems = [];

    /// <summary>Targets reached since the last report.</summary>
    public int AchievementUnlockedCount => achievementUnlockedCount;

    public override void Start()
    {
        achievementsLevel = new int[achievementItems.Count];
        nextAchievementsTarget = new int[achievementItems.Count];
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        GameEventManager.AddSpinWheelStateChangeEvent(OnSpinWheelStateChange);
        ServerEventManager.AddStrikeResultEvent(OnStrikeResult);
        ServerEventManager.AddBingoHitResultEvent(OnBingoHitResult);
        ServerEventManager.AddTicketRecievedEvent(OnTicketRecieved);
        PowerupEventManager.AddStateChangeEvent(OnPowerupStateChange);
        AchievementEventManager.AddCornerBingoEvent(OnCornerBingo);
        AchievementEventManager.AddMissionRewardCollectEvent(OnMissionRewardCollect);
        NotificationEventManager.AddNotificationEvent(OnNotification);
        GameEventManager.AddPlayerProfileLoadedEvent(UpdateNextAchievementStatus);
        // Takes the counts on the map even if the profile-loaded event was raised before the
        // subscription above.
        if (Scenes.ActiveSceneName == "Map") StartCoroutine(RefreshSoon());
    }

    /// <summary>
    /// Mirrors Start: a handler added there needs its removal here, or the event managers would go
    /// on calling a destroyed component. Counts not yet written to the profile are not saved here.
    /// </summary>
    public override void OnDestroy()
    {
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        GameEventManager.RemoveSpinWheelStateChangeEvent(OnSpinWheelStateChange);
        ServerEventManager.RemoveStrikeResultEvent(OnStrikeResult);
        ServerEventManager.RemoveBingoHitResultEvent(OnBingoHitResult);
        ServerEventManager.RemoveTicketRecievedEvent(OnTicketRecieved);
        PowerupEventManager.RemoveStateChangeEvent(OnPowerupStateChange);
        AchievementEventManager.RemoveCornerBingoEvent(OnCornerBingo);
        AchievementEventManager.RemoveMissionRewardCollectEvent(OnMissionRewardCollect);
        NotificationEventManager.RemoveNotificationEvent(OnNotification);
        GameEventManager.RemovePlayerProfileLoadedEvent(UpdateNextAchievementStatus);
    }

    /// <summary>The current target of each achievement, by type.</summary>
    public IReadOnlyList<int> NextTargets => nextAchievementsTarget;

    /// <summary>One more of the kind; a count that lands exactly on the target is a goal newly reached.</summary>
    public void UpdateAchievements(AchievementType achievementType)
    {
        // Types outside the arrays are ignored, and a full count stays at int.MaxValue instead of
        // wrapping to a negative number.
        var t = (int)achievementType;
        if (t < 0 || t >= achievementsLevel.Length) return;
        if (achievementsLevel[t] < int.MaxValue) achievementsLevel[t]++;
        // Equality rather than "at least" notes a goal once: with target 5, the step from 4 to 5
        // counts and the step to 6 does not. This relies on counts rising one at a time.
        if (achievementsLevel[t] == nextAchievementsTarget[t]) achievementUnlockedCount++;
    }

    /// <summary>Writes the counts into the profile and announces the goals reached since the last report.</summary>
    public void UpdateAchievementsLevel()
    {
        var profile = PlayerProfile.Instance;
        if (!countsLoaded)
        {
            // Counts taken before the profile loaded are zeros: written back they would wipe the lifetime counts.
            Log.Warning("Achievement counts are not loaded yet; nothing is written to the profile");
            return;
        }

        for (var i = 0; i < achievementItems.Count && i < achievementsLevel.Length; i++)
        {
            profile.UpdateAchievementLevel(achievementItems[i].Type, achievementsLevel[i]);
        }

        if (achievementUnlockedCount <= 0) return;
        AchievementEventManager.TriggerMissionCompletedEvent(MissionType.ACHIEVEMENT, achievementUnlockedCount);
        achievementUnlockedCount = 0;
    }

    /// <summary>Takes the profile's counts and works out every current target.</summary>
    public void UpdateNextAchievementStatus()
    {
        achievementUnlockedCount = 0;
        var profile = PlayerProfile.Instance;
        countsLoaded = profile.userData is not null;
        var levels = profile.GetAchievementsLevel();
        for (var i = 0; i < achievementItems.Count && i < achievementsLevel.Length; i++)
        {
            // A stored array shorter than the list is allowed: with 9 stored levels, types 9 and
            // 10 start at 0.
            achievementsLevel[i] = i < levels.Length ? levels[i] : 0;
            nextAchievementsTarget[i] = profile.NextAchievementTarget(achievementItems[i], out _);
        }
    }

    private IEnumerator RefreshSoon()
    {
        yield return new WaitForSeconds(MAP_REFRESH_DELAY);
        UpdateNextAchievementStatus();
    }

    /// <summary>
    /// Counts from a match stay in memory until MatchEnd writes them; Ready then starts from the
    /// profile's values again.
    /// </summary>
    private void OnPlayerStateChange(PlayerState state)
    {
        if (state == PlayerState.MatchEnd) UpdateAchievementsLevel();
        else if (state == PlayerState.Ready) UpdateNextAchievementStatus();
    }

    /// <summary>
    /// A finished spin is written at once, since it does not wait for a match end.
    /// </summary>
    private void OnSpinWheelStateChange(SpinWheelState state)
    {
        if (state != SpinWheelState.COMPLETED) return;
        UpdateAchievements(AchievementType.SPIN_WHEEL);
        UpdateAchievementsLevel();
    }

    private void OnStrikeResult(bool success, bool _)
    {
        if (success) UpdateAchievements(AchievementType.DAUBS);
    }

    /// <summary>
    /// The groups overlap: rank 2 raises all three counts, rank 5 raises BINGOS and TOP_7_BINGO,
    /// and rank 8 raises BINGOS alone.
    /// </summary>
    private void OnBingoHitResult(bool success, int rank)
    {
        if (!success) return;
        UpdateAchievements(AchievementType.BINGOS);
        if (rank is >= 1 and <= 3) UpdateAchievements(AchievementType.TOP_3_BINGO);
        if (rank is >= 1 and <= 7) UpdateAchievements(AchievementType.TOP_7_BINGO);
    }

    private void OnTicketRecieved(List<Ticket> tickets)
    {
        var count = tickets?.Count ?? 0;
        // Tickets are added singly so that a target cannot be jumped over: from 8 with target 10,
        // four tickets pass 9, 10, 11 and 12, and the goal is noted at 10.
        for (var i = 0; i < count; i++) UpdateAchievements(AchievementType.TICKET_PLAYED);
        if (count == 4) UpdateAchievements(AchievementType.PLAY_4_TICKETS);
    }

    /// <summary>
    /// A fired gift box raises two counts, the general one for powerups and its own.
    /// </summary>
    private void OnPowerupStateChange(PowerupState state, PowerupType type, object? _)
    {
        if (state != PowerupState.Fired) return;
        UpdateAchievements(AchievementType.POWERUP_USED);
        if (type == PowerupType.GiftBox) UpdateAchievements(AchievementType.GIFTBOX_OPEN);
    }

    private void OnCornerBingo() => UpdateAchievements(AchievementType.CORNER_BINGO);

    /// <summary>
    /// Collecting an achievement reward calls for the targets to be worked out again; quest rewards
    /// leave them alone.
    /// </summary>
    private void OnMissionRewardCollect(MissionType missionType)
    {
        if (missionType == MissionType.ACHIEVEMENT) UpdateNextAchievementStatus();
    }

    private void OnNotification(LocalNotificationType type)
    {
        if (type != LocalNotificationType.DailyReward) return;
        UpdateAchievements(AchievementType.DAYS_PLAYED);
        UpdateAchievementsLevel();
    }
}
