/*
 * Exercises the prize wheel: sharing out prizes, the five-hour wait between free spins, video
 * spins and the count of spins per day. SpinWheelActivity answers whether a spin is available and
 * when the next one is, and SpinWheelController, opened as a popup, turns the wheel and pays.
 * Tests create the activity before the wheel, spin to the end, and then move the clock. The next
 * spin time and the day's count are kept in Prefs, which is where several tests check them.
 */
using engine;
using helper.ads;
using veltrane.tambola;

namespace Game.Tests.Progression.Retention;

[Collection(StaticStateCollection.Name)]
public sealed class SpinWheelTests : RetentionTestBase
{
    private SpinWheelActivity Activity()
    {
        var activity = new GameObject("Wheel", Root).AddComponent<SpinWheelActivity>();
        Host.RunFrames(1);
        return activity;
    }

    private SpinWheelController OpenWheel() => OpenPopup(SpinWheelTemplate.Create(Data))!.GetComponent<SpinWheelController>()!;

    private void SpinToTheEnd(SpinWheelController wheel)
    {
        wheel.Spin();
        Assert.True(wheel.isSpinning);
        // The extra 0.1 seconds carries the run past the end of the spin, so the payment has been
        // made when this returns.
        Host.RunSeconds(SpinWheelController.SPIN_TIME + 0.1);
        Assert.False(wheel.isSpinning);
    }

    [Theory]
    [InlineData(1, 1, 0, 0)]
    [InlineData(3, 1, 1, 1)]
    [InlineData(4, 2, 1, 1)]
    [InlineData(5, 2, 2, 1)]
    [InlineData(6, 3, 2, 1)]
    [InlineData(7, 3, 3, 1)]
    [InlineData(10, 4, 4, 2)]
    [InlineData(2_000_000_001, 800_000_001, 800_000_000, 400_000_000)]
    public void A_powerup_prize_is_shared_two_two_one_by_largest_remainder_and_always_adds_up(int total, int common, int medium, int rare)
    {
        // Example for 4: the exact shares are 1.6, 1.6 and 0.8, rounded down to 1, 1 and 0. The
        // two left over go to the largest remainders, rare first and then common, which wins the
        // tie with medium: 2, 1, 1. In the last row, twice the total no longer fits in an int.
        var shares = SpinWheelPayout.DivideRatio(total, 2, 2, 1);
        Assert.Equal([common, medium, rare], shares);
        // Summed as long because Sum over int throws on overflow, which would hide the wrong
        // shares behind an exception.
        Assert.Equal(total, shares.Sum(s => (long)s));
    }

    [Fact]
    public void A_new_install_has_a_free_spin_and_after_it_at_two_the_next_one_waits_until_seven()
    {
        SetLocalTime(14, 0, 0);
        var activity = Activity();
        Assert.True(activity.IsSpinWheelActive());
        var wheel = OpenWheel();
        var credits = Profile.BingoCredit;

        SpinToTheEnd(wheel);
        var prize = Data.SpinWheel.Segments[wheel.spinDestinationIndex].Count;
        // Paid and saved as the wheel stops, before the prize has flown.
        Assert.Equal(credits + prize, ReadLocalCopy().BingoCredit);
        // The wheel must rest at 45 degrees times the segment index, whatever number of full turns
        // it made. For index 3 and a rotation of 1575: 1575 % 360 = 135, then 135 + 360 - 135 =
        // 360, and 360 % 360 = 0.
        Assert.Equal(0f, ((wheel.wheel!.LocalRotation % 360f) + 360f - (Data.SpinWheel.Angle * wheel.spinDestinationIndex)) % 360f, 2);
        Assert.False(activity.IsSpinWheelActive());

        // The wait runs from the end of the spin, not its start, so the clock is read here and the
        // limit is tested one second to either side of five hours.
        var end = Host.Clock.UtcNow;
        Host.Clock.UtcNow = end.AddSeconds(1);
        Assert.Equal("04:59:59", activity.NextSpinTime());
        Host.Clock.UtcNow = end.AddHours(5).AddSeconds(-1);
        Assert.False(activity.IsSpinWheelActive());
        Host.Clock.UtcNow = end.AddHours(5).AddSeconds(1);
        Assert.True(activity.IsSpinWheelActive());
    }

    [Fact]
    public void A_cooldown_that_runs_past_midnight_holds_over_the_new_day_a_restart_and_another_profile()
    {
        SetLocalTime(23, 0, 0);
        var activity = Activity();
        SpinToTheEnd(OpenWheel());
        RunUntilPopupsClosed();

        SetLocalTime(3, 59, 0, addDays: 1);
        Assert.False(activity.IsSpinWheelActive());
        // Saved before the host is replaced, so the new one can find the next spin time only in
        // what was stored.
        Prefs.Save();
        NewHost(TimeSpan.Zero, Host.Clock.UtcNow);
        // A different user on the same device must still wait, as the cooldown does not belong to
        // the profile.
        Profile.userData = new UserData { UserId = "other", FirstOpenedDay = Today };
        // Root was built in the earlier host, so the component is attached to the new host's
        // context instead of through Activity.
        var after = new GameObject("Wheel", Host.Context).AddComponent<SpinWheelActivity>();
        Host.RunFrames(1);
        Assert.False(after.IsSpinWheelActive());
        // The spin ended a few seconds after 23:00: a minute and those seconds are left.
        Assert.StartsWith("00:01:0", after.NextSpinTime(), StringComparison.Ordinal);
    }

    [Fact]
    public void Video_spins_leave_the_cooldown_alone_and_the_second_spin_of_a_day_asks_for_the_reminder()
    {
        var activity = Activity();
        var wheel = OpenWheel();
        SpinToTheEnd(wheel);
        // Kept to compare after the video spin, which must not push the next free spin further
        // away.
        var next = Prefs.GetString(SpinWheelActivity.NEXT_SPIN_TIME_UTC);
        Assert.DoesNotContain(LocalNotificationType.SpinWheel, Notifications);

        AdsEventManager.TriggerAdsEvent(AdsPlacementType.SpinWheel, AdsEventType.AdsLoaded);
        Assert.True(activity.IsAdsAvailable());
        // The first prize has to count as landed before the video button is offered, and without a
        // flight that takes the fallback delay.
        Host.RunSeconds(RewardFlight.FALLBACK_DELAY);
        Assert.True(wheel.btnVideoSpin!.Interactable);
        wheel.SpinForVideo();
        Assert.Contains("SpinWheel ShowAds", AdsEvents);
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.SpinWheel, AdsEventType.RewardEarned);
        // The reward does not turn the wheel at once; the spin starts after its own short delay.
        Host.RunSeconds(SpinWheelController.VIDEO_SPIN_DELAY + 0.1);
        Assert.True(wheel.isSpinning);
        Host.RunSeconds(SpinWheelController.SPIN_TIME + 0.1);

        Assert.Equal(2, wheel.SpinsPaid);
        Assert.Equal(next, Prefs.GetString(SpinWheelActivity.NEXT_SPIN_TIME_UTC));
        Assert.Single(Notifications, n => n == LocalNotificationType.SpinWheel);
        Assert.Equal(2, Prefs.GetInt(SpinWheelActivity.SPIN_COUNT_PREFIX + Today));
    }

    [Fact]
    public void Closing_during_a_spin_does_nothing_and_the_wheel_closes_itself_after_paying_when_no_video_is_ready()
    {
        Activity();
        var wheel = OpenWheel();
        wheel.Spin();
        // Both ways of closing, through the wheel and through the popup holder, must be refused
        // while it turns, or the prize could be lost.
        wheel.Close();
        Popups.Close();
        Host.RunSeconds(1);
        Assert.NotNull(Popups.TopPopup);

        // No video was loaded, so nothing is left to offer after the payment and the popup has to
        // close without being asked.
        Host.RunSeconds(SpinWheelController.SPIN_TIME);
        RunUntilPopupsClosed();
        Assert.Equal(1, wheel.SpinsPaid);
    }

    [Fact]
    public void The_day_count_of_spins_is_keyed_by_day_number_and_earlier_keys_are_deleted()
    {
        Prefs.SetInt(SpinWheelActivity.SPIN_COUNT_PREFIX + "64", 3);
        // CountSpin returns the new count for the day and deletes the keys of earlier days, so the
        // stored keys do not pile up.
        Assert.Equal(1, SpinWheelActivity.CountSpin(Prefs, 45000));
        Assert.False(Prefs.HasKey(SpinWheelActivity.SPIN_COUNT_PREFIX + "64"));
        Assert.Equal(2, SpinWheelActivity.CountSpin(Prefs, 45000));
        Assert.Equal(1, SpinWheelActivity.CountSpin(Prefs, 45001));
        Assert.False(Prefs.HasKey(SpinWheelActivity.SPIN_COUNT_PREFIX + "45000"));
    }

    [Fact]
    public void A_next_spin_stored_relative_to_the_first_day_is_moved_to_utc_once()
    {
        SetLocalTime(10, 0, 0);
        // SetLocalTime has set UTC to 10:00, so with this offset the local time is 12:00, an hour
        // before the stored spin.
        Host.Clock.LocalOffset = TimeSpan.FromHours(2);
        // 13:00 local on the profile's first day, two days ago.
        Prefs.SetInt(SpinWheelActivity.NEXT_SPIN_TIME, (2 * 86400) + (13 * 3600));
        var next = SpinWheelActivity.LoadNextSpinTime(Prefs, Host.Clock, DayNumber.FromDate(Host.Clock.LocalNow) - 2);

        // 13:00 local at an offset of two hours is 11:00 UTC today. The old key is deleted, so the
        // conversion cannot be applied a second time.
        Assert.Equal(new DateTimeOffset(Host.Clock.UtcNow.Date.AddHours(11)).ToUnixTimeSeconds(), next);
        Assert.False(Prefs.HasKey(SpinWheelActivity.NEXT_SPIN_TIME));
    }
}
