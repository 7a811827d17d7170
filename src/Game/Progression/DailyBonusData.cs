namespace veltrane.tambola;

/// <summary>The designer data of the daily gifts: the seven calendar days, the free bonus and the welcome-back gift.</summary>
public sealed class DailyBonusData
{
    public const int DAYS = 7;

    /// <summary>The calendar's gifts, day 0 to day 6.</summary>
    public List<DailyBonusItem> Days { get; set; } = [];

    /// <summary>What watching a video multiplies a calendar gift by.</summary>
    public float AdsMultiplier { get; set; } = 2f;

    /// <summary>The free bonus's base amount of credits.</summary>
    public int FreeBonusAmount { get; set; } = 150;

    /// <summary>What watching a video multiplies the free bonus by.</summary>
    public float FreeBonusAdsMultiplier { get; set; } = 1.25f;

    /// <summary>The welcome-back gift: bingo credits, then common, medium and rare powerups.</summary>
    public int[] WelcomeBackReward { get; set; } = [0, 0, 0, 0];

    internal string? Validate()
    {
        if (Days.Count != DAYS) return $"the daily bonus needs {DAYS} days, it has {Days.Count}";
        if (Days.Any(d => d is null || d.Gems < 0 || d.BingoCredit < 0 || (d.Powerups ?? []).Any(c => c < 0))) return "a daily bonus day has a negative amount";
        if (WelcomeBackReward is not { Length: 4 } || WelcomeBackReward.Any(c => c < 0)) return "the welcome-back gift needs four amounts, none negative";
        if (FreeBonusAmount < 0 || AdsMultiplier < 0 || FreeBonusAdsMultiplier < 0) return "the free bonus has a negative amount";
        return null;
    }
}
