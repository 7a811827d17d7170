namespace veltrane.tambola;

/// <summary>Which reward collection animation finished.</summary>
public enum CollectItemType
{
    BingoWin = 0,
    GiftBox = 1,
    PuzzlePiece = 2,
    TicketPlayed = 3,
}
