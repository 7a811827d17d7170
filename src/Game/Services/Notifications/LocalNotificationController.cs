using engine;
using engine.assets;
using helper.firebase;
using veltrane.tambola;

namespace helper.notification;

/// <summary>
/// Keeps two reminders pending for an absent player: one about the daily reward or the spin wheel and one of two
/// invitations, rescheduled at each normal scene start and whenever a daily reward or a spin is collected. On the
/// splash it reads which reminder opened the game, so the map can open the matching popup.
/// </summary>
public sealed class LocalNotificationController : Component
{
    public const string SPLASH_SCENE = "Splash";
    public const string CHANNEL_PREFIX = "channel_id_";
    public const string CHANNEL_NAME = "Default Channel";
    public const string CHANNEL_DESCRIPTION = "Generic notifications";
    public const int CHANNEL_IMPORTANCE = 4;
    public const int CHANNEL_COUNT = 4;
    public const string SMALL_ICON = "icon_4";

    private bool subscribed;

    /// <summary>The reminders' texts, entry i − 1 for channel i; read from the data asset unless set.</summary>
    public IReadOnlyList<LocalNotification>? localNotifications;

    /// <summary>The device's notifications; the engine's registered service unless a test sets another.</summary>
    public ILocalNotifications? Notifications { get; set; }

    public override void Start()
    {
        Notifications ??= Context.GetService<ILocalNotifications>();
        if (localNotifications is null)
        {
            var root = AssetFiles.Of(Context).AssetsRoot;
            if (root is not null)
            {
                if (LocalNotificationTable.TryLoad(Path.Combine(root, "data", LocalNotificationTable.FILE_NAME), out var table, out var error)) localNotifications = table;
                else Log.Warning(error!);
            }
        }

        if (Context.Scenes.ActiveSceneName == SPLASH_SCENE)
        {
            StartInBoot();
            return;
        }

        if (SceneTransition.NotificationType != LocalNotificationType.None)
        {
            CloudEventManager.TriggerLogCustomEvent(SceneTransition.NotificationType.ToString(), PlayerProfile.Instance.LogStats());
        }

        NotificationEventManager.AddNotificationEvent(OnSendNotification);
        subscribed = true;
        if (SceneTransition.InteruptionType != MatchInteruptionType.NONE) return;
        Notifications?.CancelAllScheduled();
        OnSendNotification(SpinsToday() > 1 ? LocalNotificationType.SpinWheel : LocalNotificationType.DailyReward);
    }

    public override void OnDestroy()
    {
        if (subscribed) NotificationEventManager.RemoveNotificationEvent(OnSendNotification);
        subscribed = false;
    }

    /// <summary>Replaces what is pending with the reminder of <paramref name="type"/> and one of the two invitations.</summary>
    public void OnSendNotification(LocalNotificationType type)
    {
        if (type == LocalNotificationType.None) return;
        Notifications?.CancelAllScheduled();
        SendNotification((int)type + 1);
        SendNotification(Context.Random.Range(0, 2) == 0 ? 3 : 4);
    }

    /// <summary>Schedules the reminder of channel <paramref name="index"/> (1 to 4) its configured minutes from now.</summary>
    public void SendNotification(int index)
    {
        Log.Info("test scheduling notification: " + index);
        if (index is < 1 or > CHANNEL_COUNT || Notifications is null) return;
        var minutes = RemoteConfigData.NotificationTime.Length >= index ? RemoteConfigData.NotificationTime[index - 1] : 0;
        if (minutes <= 0)
        {
            // A reminder "now or earlier" would fire at once, while the player is here: leave it out.
            Log.Warning($"Reminder {index} has no time ahead ({minutes} minutes); not scheduled.");
            return;
        }

        var entry = localNotifications is { } list && list.Count >= index ? list[index - 1] : null;
        Notifications.Schedule(CHANNEL_PREFIX + index, "Hi " + PlayerProfile.Instance.UserName, entry?.SubTitle ?? string.Empty, SMALL_ICON,
            entry?.IconId ?? string.Empty, Context.Clock.UtcNow.AddMinutes(minutes));
    }

    private void StartInBoot()
    {
        SceneTransition.NotificationType = LocalNotificationType.None;
        var channel = Notifications?.OpenedFromChannel;
        if (channel is not null)
        {
            Log.Info("notification data, id: 0, channel: " + channel);
            for (var i = 1; i <= CHANNEL_COUNT; i++)
            {
                if (channel != CHANNEL_PREFIX + i) continue;
                SceneTransition.NotificationType = (LocalNotificationType)(i - 1);
                Log.Info("Notification type: " + SceneTransition.NotificationType);
            }
        }
        else
        {
            Log.Info("Notification intent data is null");
        }

        Notifications?.CancelAllDisplayed();
        for (var i = 1; i <= CHANNEL_COUNT; i++) Notifications?.RegisterChannel(CHANNEL_PREFIX + i, CHANNEL_NAME, CHANNEL_DESCRIPTION, CHANNEL_IMPORTANCE);
    }

    private int SpinsToday() =>
        Prefs.GetInt(SpinWheelActivity.SPIN_COUNT_PREFIX + DayNumber.FromDate(Context.Clock.LocalNow).ToString(System.Globalization.CultureInfo.InvariantCulture));
}
