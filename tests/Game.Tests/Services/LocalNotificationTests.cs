/*
 * Checks which reminders LocalNotificationController leaves pending, using a recording device in
 * place of the platform's notifications. Both scenes hold the controller: on the splash it reads
 * the channel that opened the game into the static SceneTransition.NotificationType, and on the
 * map that type is reported to analytics. A normal map start schedules a daily or wheel reminder
 * plus an invitation. Channel 1 is the daily reward, 2 the wheel and 3 the new players, and
 * RemoteConfigData.NotificationTime gives the waits in minutes.
 */
using engine;
using helper.firebase;
using helper.notification;
using veltrane.tambola;

namespace Game.Tests.Services;

/// <summary>Which reminders are pending after each start and collection, and what a reminder that opened the game does.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class LocalNotificationTests : StaticStateReset
{
    private static readonly DateTime Noon = new(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc);
    private readonly RecordingNotifications device = new();
    private readonly HeadlessHost host = new(new HeadlessHostOptions { StartUtc = Noon });
    private readonly List<string> analytics = [];

    public LocalNotificationTests()
    {
        host.Context.SetService<ILocalNotifications>(device);
        foreach (var scene in new[] { "Splash", "Map" })
        {
            host.Scenes.Register(scene, s => s.CreateRoot("Notifications").AddComponent<LocalNotificationController>(c => c.localNotifications = Texts));
        }
        PlayerProfile.Instance.Attach(host.Context);
        CloudEventManager.AddLogCustomEvent((name, _) => analytics.Add(name));
    }

    /// <summary>
    /// Each text is distinct, so a pending entry can be traced back to its reminder type, as "gift"
    /// is for the daily reward.
    /// </summary>
    private static readonly IReadOnlyList<LocalNotification> Texts =
    [
        new(LocalNotificationType.DailyReward, "", "gift", 0, "daily"),
        new(LocalNotificationType.SpinWheel, "", "wheel", 0, "wheel"),
        new(LocalNotificationType.NewPlayers, "", "players", 0, "players"),
        new(LocalNotificationType.FreeCredits, "", "credits", 0, "credits"),
    ];

    public override void Dispose()
    {
        host.Dispose();
        // One test replaces this static list. The values are minutes: 1440 is 24 hours and 2880 is
        // 48.
        RemoteConfigData.NotificationTime = [1440, 1440, 2880, 2880];
        base.Dispose();
    }

    private void Open(string scene)
    {
        host.Scenes.LoadScene(scene);
        host.Step();
        host.Step();
    }

    [Fact]
    public void A_normal_start_schedules_the_daily_reminder_and_an_invitation_and_a_collection_replaces_them()
    {
        Open("Map");
        Assert.Equal(2, device.Pending.Count);
        Assert.Equal("channel_id_1", device.Pending[0].Channel);
        // Opening the scene moves the clock slightly past noon, so the hours are compared to two
        // decimals only.
        Assert.Equal(24, (device.Pending[0].FireUtc - Noon).TotalHours, precision: 2);
        // Either invitation is accepted. Both have a wait of 2880 minutes, so the 48 hours hold
        // for whichever is chosen.
        Assert.Contains(device.Pending[1].Channel, new[] { "channel_id_3", "channel_id_4" });
        Assert.Equal(48, (device.Pending[1].FireUtc - Noon).TotalHours, precision: 2);
        Assert.StartsWith("Hi ", device.Pending[0].Title);
        Assert.Equal("gift", device.Pending[0].Text);

        NotificationEventManager.TriggerNotificationEvent(LocalNotificationType.SpinWheel);
        // Still two, because the earlier pair was cancelled; merely adding the new ones would give
        // four.
        Assert.Equal(2, device.Pending.Count);
        Assert.Equal("channel_id_2", device.Pending[0].Channel);
    }

    [Fact]
    public void After_two_spins_today_the_next_start_reminds_of_the_wheel()
    {
        // The spin count is stored under a key for the local day, and must be there before the map
        // opens.
        host.Context.Prefs.SetInt(SpinWheelActivity.SPIN_COUNT_PREFIX + DayNumber.FromDate(host.Clock.LocalNow), 2);
        Open("Map");
        Assert.Equal("channel_id_2", device.Pending[0].Channel);
    }

    [Fact]
    public void Returning_from_an_interrupted_match_keeps_the_pending_reminders()
    {
        SceneTransition.InteruptionType = MatchInteruptionType.SERVER_ERROR;
        Open("Map");
        Assert.Empty(device.Pending);
        // Nothing was cancelled either, so reminders from an earlier start would stay pending.
        Assert.Equal(0, device.CancelCount);
    }

    [Fact]
    public void A_reminder_opening_the_game_from_channel_3_is_read_on_the_splash_and_reported_on_the_map()
    {
        // Set before the splash opens, because that is where the channel is read.
        device.OpenedFromChannel = "channel_id_3";
        Open("Splash");
        Assert.Equal(LocalNotificationType.NewPlayers, SceneTransition.NotificationType);
        Assert.Equal(4, device.Channels.Count);

        Open("Map");
        // The event name is the reminder type's own name, carried from the splash to the map by
        // static state.
        Assert.Contains("NewPlayers", analytics);
    }

    [Fact]
    public void An_unknown_channel_opens_the_game_as_a_normal_start()
    {
        device.OpenedFromChannel = "channel_id_9";
        Open("Splash");
        Assert.Equal(LocalNotificationType.None, SceneTransition.NotificationType);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_reminder_without_time_ahead_is_not_scheduled(int minutes)
    {
        // The first entry is the wait for channel 1. At 0 or -5 minutes that reminder is left out,
        // while the invitation is still scheduled.
        RemoteConfigData.NotificationTime = [minutes, 1440, 2880, 2880];
        Open("Map");
        Assert.DoesNotContain(device.Pending, p => p.Channel == "channel_id_1");
        Assert.Single(device.Pending);
    }

    /// <summary>
    /// Stands in for the device and keeps each call's effect for the tests to read.
    /// </summary>
    private sealed class RecordingNotifications : ILocalNotifications
    {
        /// <summary>
        /// Null means that no reminder opened the game.
        /// </summary>
        public string? OpenedFromChannel { get; set; }

        public List<string> Channels { get; } = [];

        public List<(string Channel, string Title, string Text, DateTime FireUtc)> Pending { get; } = [];

        public int CancelCount { get; private set; }

        public void RegisterChannel(string id, string name, string description, int importance) => Channels.Add(id);

        public void Schedule(string channelId, string title, string text, string smallIcon, string largeIcon, DateTime fireUtc) => Pending.Add((channelId, title, text, fireUtc));

        /// <summary>
        /// Counts the call as well as clearing the list, because an empty list alone cannot show
        /// whether a cancel took place.
        /// </summary>
        public void CancelAllScheduled()
        {
            CancelCount++;
            Pending.Clear();
        }

        public void CancelAllDisplayed()
        {
        }
    }
}
