namespace veltrane.tambola;

/// <summary>Process-wide facts carried from one scene to the next (why a level was left, the refund, which address is used).</summary>
public static class SceneTransition
{
    /// <summary>The notification the game was opened from; the map HUD reads it and sets it back to None.</summary>
    public static LocalNotificationType NotificationType { get; set; } = LocalNotificationType.None;

    /// <summary>Why the player last left a level.</summary>
    public static MatchInteruptionType InteruptionType { get; set; } = MatchInteruptionType.NONE;

    /// <summary>Credits paid for the current tickets.</summary>
    public static int RefundAmount { get; set; }

    public static bool IsEligibleForRefund { get; set; }

    /// <summary>The level runs on the secondary server address.</summary>
    public static bool IsUsingSecondaryIp { get; set; }

    /// <summary>The scene was reloaded after a Facebook profile load.</summary>
    public static bool IsFbLoginReload { get; set; }

    /// <summary>Clears what belongs to one match; the pending notification stays, it belongs to the map.</summary>
    public static void Reset()
    {
        RefundAmount = 0;
        IsEligibleForRefund = false;
        IsUsingSecondaryIp = false;
        IsFbLoginReload = false;
        InteruptionType = MatchInteruptionType.NONE;
    }

    /// <summary>Back to the state of a fresh process, for tests.</summary>
    internal static void ResetForTests()
    {
        Reset();
        NotificationType = LocalNotificationType.None;
    }
}
