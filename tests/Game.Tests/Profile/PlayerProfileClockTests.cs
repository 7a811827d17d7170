/*
 * Checks how the profile judges the device clock against the service time. Each test brings a
 * profile in through LoadStored or CreateGuest, then plays the time service by raising the server
 * time result event, whose first argument marks a failed request. USER_CREATE takes device time
 * minus service time as a baseline in minutes, and later results are held against that baseline.
 * The event must come after the profile is loaded, and Events is cleared in between where the
 * saves are checked.
 */
using veltrane.tambola;

namespace Game.Tests.Profile;

[Collection(StaticStateCollection.Name)]
public sealed class PlayerProfileClockTests : ProfileTestBase
{
    private DateTime LocalNow => Host.Clock.LocalNow;

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(-6, true)]
    public void The_clock_check_allows_five_minutes_of_drift(int driftMinutes, bool cheat)
    {
        LoadStored(StoredRecord());
        // Starts from the opposite of the expected flag, so the handler has to write it both when
        // it raises the flag and when it clears it.
        Profile.TimeCheat = !cheat;

        // The device clock runs ahead of the service by the drift.
        GameEventManager.TriggerServerTimeResultEvent(false, ServerTimeRequestType.APP_RESUME, LocalNow.AddMinutes(-driftMinutes));

        Assert.Equal(cheat, Profile.TimeCheat);
    }

    [Fact]
    public void User_create_takes_the_baseline_in_whole_minutes_and_saves_it()
    {
        NewHost(TimeSpan.FromHours(5.5));
        CreateGuest();
        Events.Clear();

        // 330 minutes and 50 seconds ahead of UTC: truncated to 330.
        GameEventManager.TriggerServerTimeResultEvent(false, ServerTimeRequestType.USER_CREATE, Host.Clock.UtcNow.AddSeconds(-50));

        Assert.Equal(["UpdateUser '123'"], Events);
        Assert.Equal(330, Profile.userData!.GMTTimeDifference);
        Assert.False(Profile.TimeCheat);
    }

    [Fact]
    public void A_cloud_profile_persists_the_baseline_as_a_single_value()
    {
        CreateGuest();
        // With 0 here the profile counts as a cloud profile, so the baseline goes out through
        // UpdateUserValue instead of as a whole record.
        Prefs.SetInt("_file_savv_proxx", 0);
        Events.Clear();

        GameEventManager.TriggerServerTimeResultEvent(false, ServerTimeRequestType.USER_CREATE, LocalNow.AddMinutes(-90));

        Assert.Equal(["UpdateUserValue '123' GMTTimeDifference 90"], Events);
    }

    [Fact]
    public void A_baseline_of_zero_taken_while_offline_flags_a_player_far_from_utc()
    {
        NewHost(TimeSpan.FromHours(5.5));
        CreateGuest();
        GameEventManager.TriggerServerTimeResultEvent(true, ServerTimeRequestType.USER_CREATE, LocalNow);
        Assert.Equal(0, Profile.userData!.GMTTimeDifference);

        // The device is 330 minutes ahead of the service while the baseline is 0, far beyond the
        // five minutes allowed.
        GameEventManager.TriggerServerTimeResultEvent(false, ServerTimeRequestType.APP_RESUME, Host.Clock.UtcNow);

        Assert.True(Profile.TimeCheat);
    }

    [Fact]
    public void A_failed_time_result_changes_nothing()
    {
        LoadStored(StoredRecord());
        // Set to true so that a handler which wrongly cleared the flag on failure would be
        // noticed.
        Profile.TimeCheat = true;
        Events.Clear();

        GameEventManager.TriggerServerTimeResultEvent(true, ServerTimeRequestType.USER_LOAD, LocalNow.AddDays(3));

        Assert.True(Profile.TimeCheat);
        Assert.Empty(Events);
    }

    [Fact]
    public void A_cheating_clock_on_load_recounts_days_from_the_service_time()
    {
        // The player moved the device clock two days ahead after the record was made with a baseline of 0.
        var record = StoredRecord(firstOpened: Today - 1, lastOpened: Today - 1);
        // The record is built before the clock moves. With D as the true day it holds D-1, the
        // device now shows D+2 and counts 3 days, and the service's D brings that back to 1.
        Host.Clock.Advance(2 * 86400);
        LoadStored(record);
        Assert.Equal(3, Profile.DayDifference);

        GameEventManager.TriggerServerTimeResultEvent(false, ServerTimeRequestType.USER_LOAD, Host.Clock.UtcNow.AddDays(-2));

        Assert.True(Profile.TimeCheat);
        Assert.Equal(1, Profile.DayDifference);
        Assert.Equal(1, Profile.TotalDaysSinceInstalled);
        // The stored day is the service's today, not the device's future one.
        Assert.Equal(Today - 2, Profile.userData!.LastOpenedDay);
    }

    [Fact]
    public void A_record_without_a_version_takes_a_new_baseline_on_load()
    {
        var record = StoredRecord();
        record.AppVersion = string.Empty;
        // If 600 were kept, the real difference of 10 minutes would be 590 off and flag the
        // player.
        record.GMTTimeDifference = 600;
        LoadStored(record);
        Events.Clear();

        GameEventManager.TriggerServerTimeResultEvent(false, ServerTimeRequestType.USER_LOAD, LocalNow.AddMinutes(-10));

        Assert.Equal(["UpdateUser '123'"], Events);
        Assert.Equal(("2.0.0", 10), (Profile.userData!.AppVersion, Profile.userData.GMTTimeDifference));
        Assert.False(Profile.TimeCheat);
    }
}
