/*
 * Exercises the daily quests from counting to collecting. DailyQuestController turns game events
 * into progress, QuestStore keeps that progress encrypted in Prefs under a key for each day, and
 * the missions popup reads it and pays the rewards. Tests of counting create the controller first
 * and raise events, with MatchEnd as the point after which stored progress is checked. Tests of
 * the popup write the day with Store or QuestStore.Save before opening it. Progress arrays are
 * indexed by QuestType: tickets, daubs, gift boxes, bingos.
 */
using engine;
using helper.firebase;
using veltrane.encryption;
using veltrane.tambola;
using veltrane.tambola.achievements;

namespace Game.Tests.Progression.Retention;

[Collection(StaticStateCollection.Name)]
public sealed class DailyQuestTests : RetentionTestBase
{
    private DailyQuestController Controller()
    {
        // The quests are assigned in the AddComponent callback, and one frame runs so the
        // controller is started before a test raises events.
        var controller = new GameObject("Quests", Root).AddComponent<DailyQuestController>(c => c.Quests = Data.Quests.Quests);
        Host.RunFrames(1);
        return controller;
    }

    /// <summary>
    /// Reads the stored form and not the controller's memory, so a value seen here has really been
    /// written under that day's key.
    /// </summary>
    private Quest Stored(long day) => QuestStore.Load(Prefs, day, QuestStore.Password);

    private static void Daubs(int count)
    {
        // The first argument decides whether the strike counts: the hundredth-daub test raises one
        // with false, and it must not add to the progress.
        for (var i = 0; i < count; i++) ServerEventManager.TriggerStrikeResultEvent(true, false);
    }

    /// <summary>
    /// Leaves the collected flags at their defaults, and must run before the popup opens. Today
    /// follows the clock, so a later change of date makes this yesterday's entry.
    /// </summary>
    private void Store(params int[] progress) =>
        QuestStore.Save(Prefs, Today, new Quest { Quests = progress }, QuestStore.Password);

    [Fact]
    public void The_hundredth_daub_readies_the_quest_once_and_match_end_announces_it()
    {
        Controller();
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Ready);
        // 99 daubs, one strike that does not count and 2 more make 101. The target is passed once,
        // so one quest is announced, and the stored progress stops at 100.
        Daubs(99);
        ServerEventManager.TriggerStrikeResultEvent(false, false);
        Daubs(2);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);

        Assert.Equal([(MissionType.QUEST, 1)], MissionsCompleted);
        Assert.Equal(100, Stored(Today).Quests[(int)QuestType.DAUBS]);
    }

    [Fact]
    public void A_match_finishing_two_quests_announces_two()
    {
        Controller();
        // Four tickets fill the first quest (4 of 4) and the two bingo hits below fill the last (2
        // of 2). The fired XPBag must leave the gift box quest at 0.
        ServerEventManager.TriggerTicketRecievedEvent([.. Enumerable.Range(0, 4).Select(_ => new Ticket(new Dictionary<string, int[]>()))]);
        ServerEventManager.TriggerBingoHitResultEvent(true, 1);
        ServerEventManager.TriggerBingoHitResultEvent(true, 4);
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Fired, PowerupType.XPBag, null);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);

        Assert.Equal([(MissionType.QUEST, 2)], MissionsCompleted);
        Assert.Equal([4, 0, 0, 2], Stored(Today).Quests);
    }

    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("wrong password")]
    [InlineData("{\"Quests\":[1,2]")]
    [InlineData("{\"Quests\":[1,2],\"Collected\":[true],\"AllQuestCollected\":false}")]
    public void A_stored_day_that_cannot_be_read_or_is_short_is_a_new_day_and_counting_goes_on(string damage)
    {
        // Each case fails at a different step: text that is not base64, valid data under another
        // password, JSON cut off before its last brace, and sound JSON whose arrays are too short.
        // The second holds progress of 1 to 4, so reading it by mistake would show up as something
        // other than zeros.
        var stored = damage switch
        {
            "not base64 at all" => damage,
            "wrong password" => EncryptionHelper.Encrypt("{\"Quests\":[1,2,3,4],\"Collected\":[false,false,false,false],\"AllQuestCollected\":false}", "another"),
            _ => EncryptionHelper.Encrypt(damage, QuestStore.Password),
        };
        Prefs.SetString(QuestStore.KeyOf(Today), stored);

        var controller = Controller();
        Assert.Equal([0, 0, 0, 0], controller.presentDayQuest.Quests);
        // One daub after the failed read shows that the controller goes on counting and overwrites
        // the damaged entry.
        Daubs(1);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);
        Assert.Equal([0, 1, 0, 0], Stored(Today).Quests);
    }

    [Fact]
    public void After_midnight_yesterdays_progress_never_lands_under_todays_key()
    {
        SetLocalTime(23, 50, 0);
        // Kept in a variable because Today gives another day number once the clock has passed
        // midnight.
        var yesterday = Today;
        var controller = Controller();
        Daubs(30);

        SetLocalTime(0, 10, 0, addDays: 1);
        // The match ends after midnight with 35 daubs in all, which must be split by day: 30 under
        // yesterday's key and 5 under today's.
        Daubs(5);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);

        Assert.Equal(30, Stored(yesterday).Quests[(int)QuestType.DAUBS]);
        Assert.Equal(5, Stored(Today).Quests[(int)QuestType.DAUBS]);
        Assert.Equal(Today, controller.PresentDay);
    }

    [Fact]
    public void The_quests_tab_shows_a_fresh_day_after_midnight()
    {
        SetLocalTime(23, 59, 0);
        // The first quest is at its target of 4, so its collect button would be on offer today;
        // after midnight it must be hidden again.
        Store(4, 50, 1, 0);
        var menu = OpenMissions();
        var quests = QuestsOf(menu);
        Assert.Equal("50 / 100", quests.questTransforms[1].Progress.Value);

        SetLocalTime(0, 0, 30, addDays: 1);
        Host.RunFrames(1);
        Assert.Equal("0 / 100", quests.questTransforms[1].Progress.Value);
        Assert.False(quests.questTransforms[0].Collect.GameObject.ActiveSelf);
    }

    [Fact]
    public void Badges_count_five_with_all_four_ready_then_four_after_one_collection_and_three_in_a_new_popup()
    {
        // All four quests are at their targets. The badge shows 5, one more than the quests, for
        // the reward for completing them all.
        Store(4, 100, 2, 2);
        var indicator = MssionsIndicator.Build(new GameObject("MissionsButton", Root), Data);
        var menu = OpenMissions();
        Assert.Equal(5, menu.readyToCollectQuests);
        Assert.Equal(5, indicator.readyToCollectCount);
        Assert.Equal("5", Badge(menu));

        QuestsOf(menu).questTransforms[0].Collect.Press();
        Assert.Equal("4", Badge(menu));
        Assert.Equal(4, indicator.readyToCollectCount);

        Popups.Close();
        RunUntilPopupsClosed();
        // The open popup only counted down from 5 to 4, but a new one counts afresh and finds the
        // three quests still to collect, without the extra one.
        Assert.Equal(3, OpenMissions().readyToCollectQuests);
    }

    [Fact]
    public void Collecting_saves_the_profile_before_the_quest_is_stored_as_collected_and_both_survive()
    {
        Store(4, 0, 0, 0);
        var storedWhenSaved = new List<bool>();
        // Runs at the moment the profile is saved and notes whether the quest is already stored as
        // collected. The single false proves one save, made before the quest was marked; in the
        // opposite order, stopping in between would lose the reward.
        CloudEventManager.AddUpdateUserEvent((_, _) => storedWhenSaved.Add(Stored(Today).Collected[0]));
        var menu = OpenMissions();
        var credits = Profile.BingoCredit;

        QuestsOf(menu).questTransforms[0].Collect.Press();

        Assert.Equal([false], storedWhenSaved);
        Assert.True(Stored(Today).Collected[0]);
        Assert.Equal(credits + 40, ReadLocalCopy().BingoCredit);
        // No flight reports a landing here, so the completed mark is due once the fallback delay
        // has passed.
        Host.RunSeconds(RewardFlight.FALLBACK_DELAY + 0.1);
        Assert.True(QuestsOf(menu).questTransforms[0].CompletedMark.ActiveSelf);
    }

    [Fact]
    public void Collect_all_pays_the_fifth_reward_marks_the_day_completed_and_stops_the_counting()
    {
        // With all four collected, only the reward for the whole day is left; its first part is 5
        // gems.
        QuestStore.Save(Prefs, Today, new Quest { Quests = [4, 100, 2, 2], Collected = [true, true, true, true] }, QuestStore.Password);
        var menu = OpenMissions();
        var quests = QuestsOf(menu);
        Assert.True(quests.collectAll!.CollectAll.GameObject.ActiveSelf);
        var gems = Profile.Gems;

        quests.CollectAll();
        Host.RunSeconds(RewardFlight.FALLBACK_DELAY + 0.1);
        Assert.Equal(gems + 5, ReadLocalCopy().Gems);
        Assert.True(quests.collectAll.Completed.ActiveSelf);
        Assert.False(quests.collectAll.CollectAll.GameObject.ActiveSelf);
        Assert.True(Stored(Today).AllQuestCollected);

        var controller = Controller();
        Daubs(1);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);
        Assert.Equal(100, Stored(Today).Quests[(int)QuestType.DAUBS]);
        Assert.True(controller.presentDayQuest.AllQuestCollected);
    }

    private MissionMenu OpenMissions() => OpenPopup(MissionsTemplate.Create(Data))!.GetComponent<MissionMenu>()!;

    private static QuestMenu QuestsOf(MissionMenu menu) => menu.pages[MissionMenu.QUESTS_TAB].GetComponent<QuestMenu>()!;

    private static string? Badge(MissionMenu menu)
    {
        // Gives null for a hidden badge, so a test can tell it from a badge with a text.
        var badge = menu.missions[MissionMenu.QUESTS_TAB].GameObject.Find("Indicator")!;
        return badge.ActiveSelf ? badge.Find("Text")!.GetComponent<engine.ui.Text>()!.Value : null;
    }
}
