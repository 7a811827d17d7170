namespace helper.notification;

/// <summary>The device's local notifications: channels, reminders scheduled for a time, and the one that opened the game.</summary>
public interface ILocalNotifications
{
    /// <summary>The channel of the notification the game was opened from, or null when it was started normally.</summary>
    string? OpenedFromChannel { get; }

    void RegisterChannel(string id, string name, string description, int importance);

    void Schedule(string channelId, string title, string text, string smallIcon, string largeIcon, DateTime fireUtc);

    void CancelAllScheduled();

    void CancelAllDisplayed();
}
