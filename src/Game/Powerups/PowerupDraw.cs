using engine;

namespace veltrane.tambola;

/// <summary>Draws the powerup type of a filled meter from the player's inventory, each rare type at most once per match.</summary>
public static class PowerupDraw
{
    /// <summary>Types from this value up (DoubleDaub, DoubleXP, InstantBingo, DoubleWin) are drawn at most once per match.</summary>
    public const int FIRST_SINGLE_USE = 3;

    private const int COMMON_TYPES = 3;
    private const int ALL_TYPES = 7;

    // Redraws happen only while a drawn type was already used; this bound only guards against a broken random source.
    private const int MAX_REDRAWS = 1000;

    /// <summary>
    /// A type drawn uniformly from all seven, redirected to an owned type when the player has none of it, and to an
    /// owned common type (or any common type) when that owned type was used up this match.
    /// </summary>
    public static PowerupType Select(IReadOnlyDictionary<PowerupType, int> inventory, ICollection<PowerupType> singleUsedPowerups, GameRandom random)
    {
        for (var attempt = 0; attempt < MAX_REDRAWS; attempt++)
        {
            PowerupType type;
            if (inventory.Count == 0)
            {
                type = (PowerupType)random.Range(0, COMMON_TYPES);
            }
            else
            {
                type = (PowerupType)random.Range(0, ALL_TYPES);
                if (inventory.GetValueOrDefault(type) == 0)
                {
                    var owned = Owned(inventory, _ => true);
                    if (owned.Count == 0)
                    {
                        return (PowerupType)random.Range(0, COMMON_TYPES);
                    }

                    type = owned[random.Range(0, owned.Count)];
                    if (singleUsedPowerups.Contains(type))
                    {
                        var common = Owned(inventory, t => (int)t < FIRST_SINGLE_USE);
                        return common.Count > 0 ? common[random.Range(0, common.Count)] : (PowerupType)random.Range(0, COMMON_TYPES);
                    }
                }
            }

            if (!singleUsedPowerups.Contains(type))
            {
                return type;
            }
        }

        return (PowerupType)random.Range(0, COMMON_TYPES);
    }

    private static List<PowerupType> Owned(IReadOnlyDictionary<PowerupType, int> inventory, Func<PowerupType, bool> filter)
    {
        var owned = new List<PowerupType>();
        foreach (var (type, count) in inventory)
        {
            if (count > 0 && filter(type))
            {
                owned.Add(type);
            }
        }

        return owned;
    }
}
