namespace veltrane.tambola;

/// <summary>The gift of one day of the seven-day daily bonus.</summary>
public sealed class DailyBonusItem
{
    public DailyBonusItemType DailyBonusItemType { get; set; }

    public string Title { get; set; } = "Day ";

    /// <summary>The gift's picture (an asset path).</summary>
    public string Icon { get; set; } = string.Empty;

    public int Gems { get; set; }

    public int BingoCredit { get; set; }

    /// <summary>Powerup tier array: common, medium, rare.</summary>
    public int[] Powerups { get; set; } = [0, 0, 0];

    public int TotalPowerup => Powerups.Sum();

    /// <summary>The number shown on the day: gems, else credits, else powerups.</summary>
    public int Count => Gems > 0 ? Gems : BingoCredit > 0 ? BingoCredit : TotalPowerup;
}
