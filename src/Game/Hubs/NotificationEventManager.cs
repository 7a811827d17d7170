using veltrane.tambola;

namespace helper.notification;

/// <summary>The hub that asks the notification controller to reschedule a reminder.</summary>
public static class NotificationEventManager
{
    private static readonly EventHub hub = new(nameof(NotificationEventManager));
    private static readonly EventListeners<Action<LocalNotificationType>> notification = hub.Create<Action<LocalNotificationType>>();

    // Reschedule the reminder of one kind.
    public static void AddNotificationEvent(Action<LocalNotificationType> listener) => notification.Add(listener);

    public static void RemoveNotificationEvent(Action<LocalNotificationType> listener) => notification.Remove(listener);

    public static void TriggerNotificationEvent(LocalNotificationType notificationType) => notification.Raise(notificationType);

    /// <summary>Drops every listener, so each test starts from an empty hub.</summary>
    internal static void ResetForTests() => hub.Clear();
}
