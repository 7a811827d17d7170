namespace veltrane.tambola;

/// <summary>Progress of a map content download.</summary>
public enum AssetLoadStatus
{
    NONE = 0,
    STARTED = 1,
    IN_PROGRESS = 2,
    COMPLETED = 3,
    FAILED = 4,
}
