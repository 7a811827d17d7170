/*
 * Exercises the seven-day gift calendar through its menu: what each day shows, what a claim pays
 * and saves, and what midnight does to a menu that is already open. A test places the profile on a
 * zero-based day with CalendarDay, sets the clock if the hour matters, and only then calls
 * OpenCalendar, since the marks are checked straight after opening. Claims go through the buttons
 * or Collect, while videos are played by raising ads events by hand. Results are read from the day
 * marks, the live Profile and the saved copy.
 */
using helper.ads;
using veltrane.tambola;

namespace Game.Tests.Progression.Retention;

/// <summary>
/// The ads, game and notification events are static, so the classes that raise them share one xUnit
/// collection and do not run in parallel with each other.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class DailyBonusTests : RetentionTestBase
{
    private DailyBonus OpenCalendar()
    {
        var menu = DailyBonusTemplate.Build(Menus, Data);
        menu.SetActive(true);
        Host.RunFrames(2);
        return menu.GetComponent<DailyBonus>()!;
    }

    /// <summary>
    /// The order of the cases decides: a collected mark wins over the rest, and a missed day must
    /// show both its missed and its done mark. "future" is the fallback, so a day with an
    /// unexpected mix of marks also reads as "future".
    /// </summary>
    private static string State(DailyBonusDay day) =>
        day.CollectedMark.ActiveSelf ? "collected"
        : day.MissedMark.ActiveSelf && day.DoneMark.ActiveSelf ? "missed"
        : day.Button.Interactable && day.SelectionMark.ActiveSelf ? "claimable"
        : "future";

    [Fact]
    public void Day_four_with_days_one_and_three_collected_shows_each_state_and_pays_the_claim_into_the_save()
    {
        // Days count from zero, so this is the fourth day with the first and third collected; the
        // second one was passed over and must read as missed.
        CalendarDay(3, 0, 2);
        var menu = OpenCalendar();
        Assert.Equal(["collected", "missed", "collected", "claimable", "future", "future", "future"], menu.itemHolder.Select(State));
        Assert.Equal(DailyBonus.SUBTITLE, menu.subTitle!.Value);
        var credits = Profile.BingoCredit;

        menu.btnClaim!.Press();
        // Days[3] in the test data holds 25 credits.
        Assert.Equal(credits + 25, Profile.BingoCredit);
        RunUntilHudMenuClosed(menu);

        var saved = ReadLocalCopy();
        Assert.Equal(credits + 25, saved.BingoCredit);
        Assert.Equal([true, false, true, true, false, false, false], saved.DailyBonusCollected!);
        Assert.Contains(LocalNotificationType.DailyReward, Notifications);
    }

    [Fact]
    public void A_video_that_loads_after_the_calendar_opened_enables_its_claim()
    {
        CalendarDay(3);
        var menu = OpenCalendar();
        Assert.False(menu.btnClaimWithAds!.Interactable);
        Assert.True(menu.labelVideoState!.GameObject.ActiveSelf);

        // A loaded video of another placement must leave the button disabled, so the SpinWheel
        // event comes first and only the FreeCredits one may enable it.
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.SpinWheel, AdsEventType.AdsLoaded);
        Assert.False(menu.btnClaimWithAds.Interactable);
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.AdsLoaded);

        Assert.True(menu.btnClaimWithAds.Interactable);
        Assert.False(menu.labelVideoState.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_video_claim_doubles_the_gift_reports_the_plain_amount_and_ignores_rewards_of_other_videos()
    {
        CalendarDay(3);
        var menu = OpenCalendar();
        var credits = Profile.BingoCredit;

        // Another feature's video, or one nobody here asked for, pays nothing.
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.RewardEarned);
        Host.RunFrames(2);
        Assert.Equal(credits, Profile.BingoCredit);

        // No AdsLoaded event was raised in this test, so the button is enabled by hand before the
        // claim asks for a video.
        menu.btnClaimWithAds!.Interactable = true;
        menu.CollectWithAds();
        Assert.Contains("FreeCredits ShowAds", AdsEvents);
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.SpinWheel, AdsEventType.RewardEarned);
        Host.RunFrames(2);
        Assert.Equal(credits, Profile.BingoCredit);
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.RewardEarned);
        Host.RunFrames(2);

        // The gift of 25 times the AdsMultiplier of 2 gives 50, while the reported event keeps the
        // plain 25.
        Assert.Equal(credits + 50, Profile.BingoCredit);
        var reward = Assert.Single(RewardEvents, e => e.Source == "daily_bonus_3");
        Assert.Equal(25, reward.Rewards["reward_credits"]);
    }

    [Fact]
    public void With_today_collected_the_subtitle_counts_down_to_midnight_and_the_next_day_is_offered_when_it_comes()
    {
        CalendarDay(3, 3);
        SetLocalTime(23, 59, 57);
        var menu = OpenCalendar();
        Assert.Equal("Next Bonus: 00:00:03", menu.subTitle!.Value);
        Assert.False(menu.btnClaim!.Interactable);

        // Only the clock moves here; the frames that follow let the open menu notice the new day.
        // The first opened day stays fixed, so the day number goes from 3 to 4.
        SetLocalTime(0, 0, 1, addDays: 1);
        Host.RunFrames(2);

        Assert.Equal(4, Profile.TotalDaysSinceInstalled);
        Assert.Equal(4, menu.OfferedDay);
        Assert.Equal("claimable", State(menu.itemHolder[4]));
        Assert.Equal(DailyBonus.SUBTITLE, menu.subTitle.Value);
        Assert.True(menu.btnClaim.Interactable);
    }

    [Fact]
    public void A_claim_made_after_midnight_under_the_open_menu_is_refused_and_the_new_day_is_claimed_on_its_own_index()
    {
        CalendarDay(3);
        SetLocalTime(23, 59, 59);
        var menu = OpenCalendar();
        var credits = Profile.BingoCredit;

        // No frame runs between moving the clock and calling Collect, so the menu still offers day
        // 3 and the claim itself has to notice that the day is over.
        SetLocalTime(0, 0, 5, addDays: 1);
        menu.Collect(menu.itemHolder[3], Data.DailyBonus.Days[3]);
        Assert.Equal(credits, Profile.BingoCredit);
        Assert.Equal(DailyBonus.DAY_OVER, menu.subTitle!.Value);
        Assert.Equal("missed", State(menu.itemHolder[3]));

        // The refused claim has moved the menu on, so the same button now pays the 40 credits of
        // Days[4] and sets flag 4, leaving flag 3 false.
        menu.btnClaim!.Press();
        Assert.Equal(credits + 40, Profile.BingoCredit);
        Assert.Equal([false, false, false, false, true, false, false], Profile.DailyBonusCollected);
    }

    [Fact]
    public void Midnight_after_the_last_day_offers_nothing_more_and_day_seven_on_is_never_available()
    {
        CalendarDay(6);
        SetLocalTime(23, 59, 59);
        var menu = OpenCalendar();
        Assert.True(Profile.IsDailyBonusAvialable());

        // This moves the profile from day 6 to day 7, which has no entry among the seven gifts, so
        // pressing the claim button must pay nothing.
        SetLocalTime(0, 0, 1, addDays: 1);
        Host.RunFrames(2);
        var credits = Profile.BingoCredit;
        menu.btnClaim!.Press();

        Assert.Equal(credits, Profile.BingoCredit);
        Assert.False(Profile.IsDailyBonusAvialable());
        Assert.True(Profile.IsBonusDaysOver());
        Assert.Equal("missed", State(menu.itemHolder[6]));
    }

    [Fact]
    public void A_claim_with_nobody_playing_the_flight_still_pays_once_and_closes_the_menu()
    {
        CalendarDay(0);
        var menu = OpenCalendar();
        var credits = Profile.BingoCredit;

        // Three presses, two on the claim button and one on the day itself, must pay the 10
        // credits of Days[0] once. No test handler takes the flight here, so closing cannot depend
        // on one reporting a landing.
        menu.btnClaim!.Press();
        menu.btnClaim.Press();
        menu.itemHolder[0].Button.Press();
        RunUntilHudMenuClosed(menu);

        Assert.Equal(credits + 10, Profile.BingoCredit);
        Assert.Equal(credits + 10, ReadLocalCopy().BingoCredit);
    }

    /// <summary>
    /// The limit turns a calendar that stays open into a failure with a message instead of an
    /// endless wait.
    /// </summary>
    private void RunUntilHudMenuClosed(DailyBonus menu) =>
        Assert.True(Host.RunUntil(() => !menu.GameObject.ActiveSelf, 10), "the calendar never closed");

    [Fact]
    public void On_the_map_midnight_makes_the_next_days_gift_available_without_opening_the_calendar()
    {
        CalendarDay(2, 2);
        SetLocalTime(23, 59, 59);
        // Only the map services are built, so the change of day has to come from them and not from
        // a calendar menu.
        RetentionPopups.BuildServices(Root, Data, isMap: true);
        Host.RunFrames(2);
        Assert.False(Profile.IsDailyBonusAvialable());

        SetLocalTime(0, 0, 1, addDays: 1);
        Host.RunFrames(1);
        Assert.Equal(3, Profile.TotalDaysSinceInstalled);
        Assert.True(Profile.IsDailyBonusAvialable());
    }
}
