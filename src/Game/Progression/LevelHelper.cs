namespace veltrane.tambola;

/// <summary>The level-up reward rule, read at the profile's current level.</summary>
public static partial class LevelHelper
{
    public static LevelUpReward GetLevelUpReward() => GetLevelUpReward(PlayerProfile.Instance.Level);

    public static LevelUpReward GetLevelUpReward(int level)
    {
        var credits = level < 3 ? 15 : 20 * level - 30;
        return new LevelUpReward(0, credits, [2 * level, level, level >= 8 ? level : 0]);
    }
}
