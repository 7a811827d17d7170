namespace veltrane.tambola;

/// <summary>The content of one gift box: bingo credits, one powerup or a puzzle piece; the fields not given hold -1.</summary>
public readonly record struct GiftBoxReward(int BingoCredit, PowerupType Powerup, int PuzzlePiece)
{
    public static GiftBoxReward Credits(int amount) => new(amount, PowerupType.None, -1);

    public static GiftBoxReward OnePowerup(PowerupType type) => new(-1, type, -1);

    public static GiftBoxReward Piece(int index) => new(-1, PowerupType.None, index);

    public override string ToString() => $"## Bingo Credit: {BingoCredit}, Powerup: {Powerup}, Puzzle Piece: {PuzzlePiece}";
}
