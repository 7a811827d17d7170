namespace veltrane.tambola;

/// <summary>The local reminder kinds (also the notification the game was opened from).</summary>
public enum LocalNotificationType
{
    None = -1,
    DailyReward = 0,
    SpinWheel = 1,
    NewPlayers = 2,
    FreeCredits = 3,
}
