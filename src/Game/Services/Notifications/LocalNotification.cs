using veltrane.tambola;

namespace helper.notification;

/// <summary>One reminder's designer data: its kind, its text and its picture (the title is made from the player's name).</summary>
public sealed record LocalNotification(LocalNotificationType NotificationType, string Title, string SubTitle, int FireTimeInMinutes, string IconId);
