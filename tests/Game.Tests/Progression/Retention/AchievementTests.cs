/*
 * Exercises how achievements are counted, announced and collected. Game events reach an
 * AchievementController, which adds to counts in the profile; bingos, daubs and tickets are read
 * here after a MatchEnd event, a wheel spin straight after its own event. Collecting pays the
 * reward and moves the item to its next target, while the lifetime count stays. Counts and collect
 * levels are arrays indexed by AchievementType, and Controller has to run before events are
 * raised, since the controller is what listens to them.
 */
using engine;
using veltrane.tambola;
using veltrane.tambola.achievements;

namespace Game.Tests.Progression.Retention;

[Collection(StaticStateCollection.Name)]
public sealed class AchievementTests : RetentionTestBase
{
    private AchievementController Controller()
    {
        var controller = new GameObject("Achievements", Root).AddComponent<AchievementController>(c => c.achievementItems = Data.Achievements);
        // One frame lets the new component start before its status is refreshed.
        Host.RunFrames(1);
        controller.UpdateNextAchievementStatus();
        return controller;
    }

    private int Count(AchievementType type) => Profile.GetAchievementsLevel()[(int)type];

    /// <summary>
    /// Relies on the achievement list being in the order of the enum values, as the position is the
    /// type.
    /// </summary>
    private AchievementItem Item(AchievementType type) => Data.Achievements[(int)type];

    [Fact]
    public void The_tenth_bingo_is_ready_and_each_collection_raises_target_and_reward_by_the_next_factor()
    {
        var controller = Controller();
        // Rank 20 is outside the top three and top seven, so bingos alone reach a target and
        // exactly one mission is announced.
        for (var i = 0; i < 10; i++) ServerEventManager.TriggerBingoHitResultEvent(true, 20);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);
        Assert.Equal([(MissionType.ACHIEVEMENT, 1)], MissionsCompleted);

        var bingos = Item(AchievementType.BINGOS);
        Assert.Equal(10, Profile.NextAchievementTarget(bingos, out var ready));
        Assert.True(ready);
        Profile.CollectAchievement(bingos);
        Assert.Equal(50, Profile.NextAchievementTarget(bingos, out ready));
        Assert.False(ready);
        // Factors apply to the first target, not to the previous one: 10 x 5 is 50, then 10 x 10
        // is 100. The reward uses the same factors.
        Assert.Equal(5, Profile.NextAchievementRewardMultiplier(bingos));
        Profile.CollectAchievement(bingos);
        Assert.Equal(100, Profile.NextAchievementTarget(bingos, out _));
        Assert.Equal(10, Profile.NextAchievementRewardMultiplier(bingos));
        _ = controller;
    }

    /// <summary>
    /// The groups overlap: rank 2 counts for both the top three and the top seven, rank 5 for the
    /// top seven alone, rank 9 for neither.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, 1)]
    [InlineData(5, 1, 0, 1)]
    [InlineData(9, 1, 0, 0)]
    public void A_bingo_counts_the_top_three_and_top_seven_by_its_rank(int rank, int bingos, int top3, int top7)
    {
        Controller();
        ServerEventManager.TriggerBingoHitResultEvent(true, rank);
        // A refused claim must add nothing; if it counted, bingos would be 2.
        ServerEventManager.TriggerBingoHitResultEvent(false, rank);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);
        Assert.Equal((bingos, top3, top7), (Count(AchievementType.BINGOS), Count(AchievementType.TOP_3_BINGO), Count(AchievementType.TOP_7_BINGO)));
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(3, 0)]
    public void Tickets_count_one_each_and_a_four_ticket_match_once(int tickets, int fourTicketMatches)
    {
        Controller();
        // The tickets carry no numbers, because only how many arrive matters for these counts.
        ServerEventManager.TriggerTicketRecievedEvent([.. Enumerable.Range(0, tickets).Select(_ => new Ticket(new Dictionary<string, int[]>()))]);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);
        Assert.Equal(tickets, Count(AchievementType.TICKET_PLAYED));
        Assert.Equal(fourTicketMatches, Count(AchievementType.PLAY_4_TICKETS));
    }

    [Fact]
    public void A_count_beyond_the_next_target_stays_ready_after_collecting_without_a_new_announcement()
    {
        var controller = Controller();
        // 60 daubs pass both the first target of 10 and the next of 50, so collecting the first
        // leaves the second ready at once.
        for (var i = 0; i < 60; i++) ServerEventManager.TriggerStrikeResultEvent(true, false);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);
        // Drops the announcement of the first target, so the final check sees just what follows
        // the collection.
        MissionsCompleted.Clear();
        var daubs = Item(AchievementType.DAUBS);

        Profile.CollectAchievement(daubs);
        AchievementEventManager.TriggerMissionRewardCollectEvent(MissionType.ACHIEVEMENT);
        Profile.NextAchievementTarget(daubs, out var ready);
        Assert.True(ready);
        // The count rises to 61 and a match ends, which is when an announcement could come; the
        // target of 50 was already passed, so none may follow.
        ServerEventManager.TriggerStrikeResultEvent(true, false);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);
        Assert.Empty(MissionsCompleted);
        Assert.Equal(0, controller.AchievementUnlockedCount);
    }

    [Fact]
    public void Huge_multipliers_are_capped_instead_of_turning_into_negative_gems()
    {
        var item = new AchievementItem
        {
            Type = AchievementType.SPIN_WHEEL,
            FirstTarget = 1,
            Reward = new AchievementReward { Type = RewardType.GEMS, Amount = [1_000_000] },
            RewardMultiplier = [1000],
        };
        // Three collections put the item beyond its single listed multiplier, and the count of
        // int.MaxValue is as high as a target can get, so the large reward is due. It has to stop
        // at MAX_REWARD and not wrap below zero.
        Profile.GetAchievementsCollectLevel()[(int)AchievementType.SPIN_WHEEL] = 3;
        Profile.GetAchievementsLevel()[(int)AchievementType.SPIN_WHEEL] = int.MaxValue;

        Assert.Equal(PlayerProfile.MAX_REWARD, Profile.AchievementRewardTotal(item));
        Profile.CollectAchievement(item);
        Assert.Equal(PlayerProfile.MAX_REWARD, Profile.Gems);
        // The balance is capped as well as the single reward: paying again at the limit leaves it
        // unchanged.
        Profile.CollectAchievement(item);
        Assert.Equal(PlayerProfile.MAX_REWARD, Profile.Gems);
    }

    [Fact]
    public void Collecting_in_the_menu_pays_the_reward_it_showed_saves_it_and_counts_the_badges_down()
    {
        Controller();
        var daubs = Item(AchievementType.DAUBS);
        // 10 daubs with nothing collected meet the first target exactly, so one achievement is
        // ready when the menu opens.
        Profile.GetAchievementsLevel()[(int)AchievementType.DAUBS] = 10;
        Profile.GetAchievementsCollectLevel()[(int)AchievementType.DAUBS] = 0;
        var menu = OpenPopup(MissionsTemplate.Create(Data))!.GetComponentInChildren<MissionMenu>()!;
        menu.OnClickTab(MissionMenu.ACHIEVEMENTS_TAB);
        Host.RunFrames(1);
        Assert.Equal(1, menu.readyToCollectAchievements);
        var achievements = menu.pages[MissionMenu.ACHIEVEMENTS_TAB].GetComponent<AchievementsMenu>()!;
        var row = achievements.rows[(int)AchievementType.DAUBS];
        Assert.Equal("3", row.RewardCount.Value);
        var gems = Profile.Gems;

        row.Collect.Press();
        Assert.Equal(gems + 3, Profile.Gems);
        // Read straight after the press, before the reward flight has ended, so the gems and the
        // new collect level are saved at once.
        Assert.Equal(gems + 3, ReadLocalCopy().Gems);
        Assert.Equal(1, ReadLocalCopy().AchievementCollectLevel![(int)AchievementType.DAUBS]);
        Assert.False(menu.missions[MissionMenu.ACHIEVEMENTS_TAB].GameObject.Find("Indicator")!.ActiveSelf);
        // The row changes to its next target only after the flight, so the test waits past the
        // fallback delay. The reward then reads 15, the first 3 gems times the factor 5.
        Host.RunSeconds(RewardFlight.FALLBACK_DELAY + 1);
        Assert.Equal("10 / 50", row.Progress.Value);
        Assert.Equal("15", row.RewardCount.Value);
        Assert.False(row.Collect.GameObject.ActiveSelf);
    }

    [Fact]
    public void Counting_before_the_profile_has_loaded_never_wipes_the_lifetime_counts()
    {
        Profile.GetAchievementsLevel()[(int)AchievementType.DAUBS] = 500;
        var record = Profile.userData;
        // The controller starts without a profile, and the record is put back without the loaded
        // event. Until that event comes it must not count, or it could write fresh totals over the
        // stored 500.
        Profile.userData = null;
        var controller = Controller();
        Profile.userData = record;

        GameEventManager.TriggerSpinWheelStateChangeEvent(SpinWheelState.COMPLETED);
        Assert.Equal(500, Count(AchievementType.DAUBS));
        Assert.Equal(0, Count(AchievementType.SPIN_WHEEL));

        GameEventManager.TriggerPlayerProfileLoadedEvent();
        GameEventManager.TriggerSpinWheelStateChangeEvent(SpinWheelState.COMPLETED);
        Assert.Equal(500, Count(AchievementType.DAUBS));
        // The spin made before the event is not added afterwards, so the count is 1 and not 2.
        Assert.Equal(1, Count(AchievementType.SPIN_WHEEL));
        _ = controller;
    }
}
