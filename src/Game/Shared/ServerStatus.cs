namespace veltrane.tambola;

/// <summary>Connection progress reported by the server controller.</summary>
public enum ServerStatus
{
    CONNECTED = 0,
    DISCONNECTED = 1,
    UNKNOWN = 2,
    ROOM_JOIN_REQUEST = 3,
    ROOM_JOINED = 4,
    ROOM_JOIN_FAILED = 5,
    ROOM_UNAVAILABLE = 6,

    /// <summary>The level gives up on a server it never reached; the player is told and may try again.</summary>
    UNREACHABLE = 7,
}
