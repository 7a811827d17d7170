/*
 * Exercises two gifts outside the calendar: the daily free bonus, offered from day seven, and the
 * welcome back gift. The free bonus tests set the day, level and puzzle pieces, create a launcher,
 * and let an ads event or Launch bring up the popup, whose Collect or video button then pays. Both
 * gifts may pay only once, so the tests press repeatedly and compare the credits before and after,
 * in the live profile and in the saved copy.
 */
using engine;
using helper.ads;
using veltrane.tambola;

namespace Game.Tests.Progression.Retention;

[Collection(StaticStateCollection.Name)]
public sealed class FreeBonusTests : RetentionTestBase
{
    [Theory]
    [InlineData(12, 9, 228, 285)]
    [InlineData(1, 0, 155, 194)]
    [InlineData(0, 0, 150, 188)]
    public void The_offer_grows_by_five_a_level_and_two_a_puzzle_piece_and_a_video_adds_a_quarter(int level, int pieces, int total, int withAds)
    {
        // The first row gives 150 + 12 * 5 + 9 * 2 = 228, and 228 * 1.25 = 285. The other two rows
        // pin the rounding: 193.75 becomes 194 and 187.5 becomes 188.
        Assert.Equal((total, withAds), DailyFreeBonus.Amounts(150, 1.25f, level, pieces));
    }

    private DailyFreeBonusLauncher Launcher()
    {
        var launcher = RetentionPopups.DailyFreeBonus(new GameObject("FreeBonus", Root), Popups, Data);
        Host.RunFrames(1);
        return launcher;
    }

    [Fact]
    public void From_day_seven_it_opens_when_a_video_loads_or_when_asked_without_one_and_pays_once_a_day()
    {
        CalendarDay(2);
        var launcher = Launcher();
        // On day 2 even an explicit request must open nothing.
        launcher.Launch(true);
        Host.RunSeconds(1);
        Assert.Null(Popups.TopPopup);

        CalendarDay(9);
        Profile.Level = 12;
        // The pieces of the puzzles are added up: 6 + 3 = 9, worth 18 credits.
        Profile.puzzlePieceCollected = [6, 3];
        // Launch is not called again after the change of day; the loaded video has to bring the
        // popup up.
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.AdsLoaded);
        Host.RunSeconds(1);
        var bonus = Popups.TopPopup!.GetComponent<DailyFreeBonus>()!;
        // In order: the base amount, the share for the level, the share for the pieces, the total,
        // and the total with a video.
        Assert.Equal(["150", "60", "18", "228", "285"], bonus.labelBonuses.Select(l => l.Value));
        var credits = Profile.BingoCredit;

        bonus.Collect(false);
        // The second claim asks for the video amount, yet the credits must end at 228 more, as the
        // first claim has settled the day.
        bonus.Collect(true);
        // Marked and saved with the payment, before the credits have flown.
        Assert.Equal(1, Prefs.GetInt(DailyFreeBonusLauncher.KeyOf(Today)));
        Assert.Equal(credits + 228, ReadLocalCopy().BingoCredit);
        RunUntilPopupsClosed();
        Assert.Equal(credits + 228, Profile.BingoCredit);

        // Another visit of the map the same day offers nothing.
        var again = Launcher();
        // Cleared by hand so that this flag cannot be the reason nothing opens; the mark stored
        // for today has to be.
        again.m_InTransition = false;
        again.Launch(true);
        Host.RunSeconds(1);
        Assert.Null(Popups.TopPopup);
    }

    [Fact]
    public void The_video_claim_pays_the_raised_amount_only_for_the_video_it_asked_for()
    {
        CalendarDay(9);
        Profile.Level = 12;
        Profile.puzzlePieceCollected = [9];
        var launcher = Launcher();
        launcher.OnAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.AdsLoaded);
        launcher.Launch(false);
        Host.RunSeconds(1);
        var bonus = Popups.TopPopup!.GetComponent<DailyFreeBonus>()!;
        var credits = Profile.BingoCredit;

        // A reward that arrives before the button is pressed belongs to no request of this popup
        // and must pay nothing.
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.RewardEarned);
        Host.RunFrames(2);
        Assert.Equal(credits, Profile.BingoCredit);

        bonus.btnCollectWithAds!.Press();
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.RewardEarned);
        Host.RunFrames(2);
        Assert.Equal(credits + 285, Profile.BingoCredit);
        Assert.Contains(RewardEvents, e => e.Source == "daily_free_bonus_ads" && e.Rewards["reward_credits"] == 285);
        Assert.Contains(CustomEvents, e => e.Name == "VideoAdsDailyFreeBonus");
    }

    [Fact]
    public void The_welcome_back_gift_pays_once_however_often_it_is_pressed_and_is_in_the_save()
    {
        var popup = OpenPopup(WelcomeBackTemplate.Create(Data))!;
        var gift = popup.GetComponent<WelcomeBackPopup>()!;
        Assert.Equal("300", popup.GameObject.Find("Card/Rewards/Item1/Count")!.GetComponent<engine.ui.Text>()!.Value);
        var credits = Profile.BingoCredit;
        var powerups = Profile.TotalPowerups();

        gift.btnCollect!.Press();
        gift.Collect();
        RunUntilPopupsClosed();

        Assert.Equal(credits + 300, Profile.BingoCredit);
        // WelcomeBackReward is [300, 2, 1, 1]: 300 credits, then 2 + 1 + 1 = 4 powerups.
        Assert.Equal(powerups + 4, Profile.TotalPowerups());
        var saved = ReadLocalCopy();
        Assert.Equal(credits + 300, saved.BingoCredit);
        Assert.Equal(powerups + 4, saved.Powerups!.Sum());
    }
}
