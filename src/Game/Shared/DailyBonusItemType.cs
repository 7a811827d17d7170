namespace veltrane.tambola;

/// <summary>The currency a daily bonus day pays in (same values as RewardType).</summary>
public enum DailyBonusItemType
{
    GEMS = 0,
    BINGO_CREDIT = 1,
    POWERUPS = 2,
}
