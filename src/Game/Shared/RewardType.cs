namespace veltrane.tambola;

/// <summary>The currency a reward pays in.</summary>
public enum RewardType
{
    GEMS = 0,
    BINGO_CREDIT = 1,
    POWERUPS = 2,
}
