namespace veltrane.tambola;

/// <summary>What a level-up pays: gems, bingo credits and a powerup tier array.</summary>
public readonly record struct LevelUpReward
{
    public LevelUpReward(int gems, int bingoCredit, int[] powerups)
    {
        Gems = gems;
        BingoCredit = bingoCredit;
        Powerups = powerups;
        TotalPowerup = powerups.Sum();
    }

    public int Gems { get; }

    public int BingoCredit { get; }

    /// <summary>Counts of common, medium and rare powerups.</summary>
    public int[] Powerups { get; }

    public int TotalPowerup { get; }
}
