namespace veltrane.tambola;

/// <summary>The kinds of powerup; the values index stored inventories.</summary>
public enum PowerupType
{
    None = -1,
    RandomDaub = 0,
    XPBag = 1,
    GiftBox = 2,
    DoubleDaub = 3,
    DoubleXP = 4,
    InstantBingo = 5,
    DoubleWin = 6,
}
