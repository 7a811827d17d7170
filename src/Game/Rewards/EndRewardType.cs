namespace veltrane.tambola;

/// <summary>The end-of-match reward panels, in the order they are shown.</summary>
public enum EndRewardType
{
    Daubs = 0,
    XpBag = 1,
    BingoWin = 2,
    PuzzlePiece = 3,
    GiftBox = 4,
    DoubleXP = 5,
    DoubleWin = 6,
}
