namespace helper.firebase;

/// <summary>Whether the cloud services answered the start-up check.</summary>
public enum FirebaseSupport
{
    WAITING = 0,
    ENABLED = 1,
    DISABLED = 2,
}
