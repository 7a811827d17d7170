namespace veltrane.tambola;

/// <summary>Why the player last left a level.</summary>
public enum MatchInteruptionType
{
    NONE = 0,
    MANUALLY = 1,
    MAP_UNLOCKED = 2,
    IDLE_TIMEOUT = 3,
    SERVER_ERROR = 4,
    NETWORK_ERROR = 5,
}
