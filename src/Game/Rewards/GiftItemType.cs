namespace veltrane.tambola;

/// <summary>The kind of item a reward collection hands out.</summary>
public enum GiftItemType
{
    BingoCredit = 0,
    Powerup = 1,
    PuzzlePiece = 2,
    XP = 3,
}
