namespace veltrane.tambola;

/// <summary>What a segment of the spin wheel pays.</summary>
public enum SpinWheelRewardType
{
    GEMS = 0,
    CREDITS = 1,
    POWERUP_COMMON = 2,
    POWERUP_MEDIUM = 3,
    POWERUP_RARE = 4,
    POWERUP_ALL = 5,
}
