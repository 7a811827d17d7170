namespace veltrane.tambola;

/// <summary>What the player earned in one match, counted from the server's answers and the powerups fired: the counts the game-over panels pay from.</summary>
public sealed class MatchTally
{
    private readonly List<int> bingoRanks = [];

    /// <summary>Accepted daubs.</summary>
    public int Daubs { get; private set; }

    /// <summary>XP bags fired.</summary>
    public int XpBags { get; private set; }

    /// <summary>Gift boxes fired.</summary>
    public int GiftBoxes { get; private set; }

    /// <summary>The rank of each accepted bingo, in the order they were accepted.</summary>
    public IReadOnlyList<int> BingoRanks => bingoRanks;

    /// <summary>2 for even or odd tickets, which double the daub XP and the bingo credits; 1 otherwise.</summary>
    public int TicketModeMultiplier { get; private set; } = 1;

    public bool IsPuzzlePieceCollected { get; private set; }

    public bool IsDoubleXP { get; private set; }

    public bool IsDoubleWin { get; private set; }

    public bool IsMapCompleted { get; private set; }

    public bool IsBingoWin => bingoRanks.Count > 0;

    public void AddDaub() => Daubs++;

    public void AddBingo(int rank) => bingoRanks.Add(rank);

    public void SetTicketMode(TicketMode mode) => TicketModeMultiplier = mode == TicketMode.NORMAL ? 1 : 2;

    public void MapCompleted() => IsMapCompleted = true;

    public void PuzzlePieceCollected() => IsPuzzlePieceCollected = true;

    /// <summary>Counts a fired powerup; returns the panel it earns, or null for a powerup that pays nothing at the end.</summary>
    public EndRewardType? AddFired(PowerupType type)
    {
        switch (type)
        {
            case PowerupType.XPBag:
                XpBags++;
                return EndRewardType.XpBag;
            case PowerupType.GiftBox:
                GiftBoxes++;
                return EndRewardType.GiftBox;
            case PowerupType.DoubleXP:
                IsDoubleXP = true;
                return EndRewardType.DoubleXP;
            case PowerupType.DoubleWin:
                IsDoubleWin = true;
                return EndRewardType.DoubleWin;
            default:
                return null;
        }
    }

    /// <summary>Starts the next match from nothing.</summary>
    public void Reset()
    {
        Daubs = 0;
        XpBags = 0;
        GiftBoxes = 0;
        bingoRanks.Clear();
        TicketModeMultiplier = 1;
        IsPuzzlePieceCollected = false;
        IsDoubleXP = false;
        IsDoubleWin = false;
        IsMapCompleted = false;
    }
}
