namespace veltrane.tambola;

/// <summary>What the game-over panels announced in one collection, per counter: the totals the counters show are the amounts the profile is paid.</summary>
public sealed class RewardLedger
{
    private readonly Dictionary<EndRewardCollectType, int> totals = [];
    private readonly HashSet<EndRewardCollectType> doubled = [];
    private readonly List<(PowerupType Type, int Count)> powerups = [];

    /// <summary>The counter's amount so far.</summary>
    public int Total(EndRewardCollectType type) => totals.GetValueOrDefault(type);

    /// <summary>True once a doubling has doubled a non-zero amount of the counter.</summary>
    public bool IsDoubled(EndRewardCollectType type) => doubled.Contains(type);

    /// <summary>The powerups paid so far, by type, in the order they were paid.</summary>
    public IReadOnlyList<(PowerupType Type, int Count)> Powerups => powerups;

    /// <summary>Books one announcement and returns what it pays: an amount adds up, a doubling pays the counter's amount once more.</summary>
    public RewardEntry Record(EndRewardCollectType type, int count, bool isDouble, PowerupType powerupType)
    {
        var before = Total(type);
        if (count > 0 && !isDouble)
        {
            if (type == EndRewardCollectType.Powerup)
            {
                // A powerup amount that names no type cannot be paid, so the counter does not show it either.
                if (powerupType == PowerupType.None)
                {
                    return new RewardEntry(type, 0, before, false, powerupType, []);
                }

                powerups.Add((powerupType, count));
                totals[type] = before + count;
                return new RewardEntry(type, count, before + count, false, powerupType, [(powerupType, count)]);
            }

            totals[type] = before + count;
            return new RewardEntry(type, count, before + count, false, powerupType, []);
        }

        if (isDouble && before > 0)
        {
            totals[type] = before * 2;
            doubled.Add(type);
            // The doubling names no powerup type: each one paid so far is paid once more.
            (PowerupType Type, int Count)[] again = type == EndRewardCollectType.Powerup ? [.. powerups] : [];
            powerups.AddRange(again);
            return new RewardEntry(type, before, before * 2, true, powerupType, again);
        }

        return new RewardEntry(type, 0, before, false, powerupType, []);
    }

    public void Clear()
    {
        totals.Clear();
        doubled.Clear();
        powerups.Clear();
    }
}
