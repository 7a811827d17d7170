namespace veltrane.tambola;

/// <summary>Which end-of-match counter an amount goes to.</summary>
public enum EndRewardCollectType
{
    XP = 1,
    BingoCredit = 2,
    Powerup = 3,
    PuzzlePiece = 4,
}
