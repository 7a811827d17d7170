namespace veltrane.tambola;

/// <summary>The kind of progress step announced after XP changes.</summary>
public enum PlayerUpgradeType
{
    LevelUp = 0,
    MapUnlocked = 1,
    MapCompleted = 2,
}
