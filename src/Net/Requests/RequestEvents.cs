namespace ty.entities.requests;

/// <summary>Names and body keys of the requests the library itself builds.</summary>
public static class RequestEvents
{
    public const string LOGIN = "login";
    public const string LOGIN_RETRY = "loginRetry";
    public const string ROOM_CREATE = "roomCreate";
    public const string OLD_PLAYER_ID = "oldPlayerId";
    public const string RESUME_SECRET = "resumeSecret";
}
