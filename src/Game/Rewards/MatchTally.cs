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

    /// <summary>True once the collection has started: what the panels pay is settled, so late answers count no more.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Counts an accepted daub; false when the tally is closed.</summary>
    public bool AddDaub()
    {
        if (IsClosed) return false;
        Daubs++;
        return true;
    }

    /// <summary>Counts an accepted bingo; false when the tally is closed.</summary>
    public bool AddBingo(int rank)
    {
        if (IsClosed) return false;
        bingoRanks.Add(rank);
        return true;
    }

    public void SetTicketMode(TicketMode mode)
    {
        if (!IsClosed) TicketModeMultiplier = mode == TicketMode.NORMAL ? 1 : 2;
    }

    // Completing the map happens during the collection itself, so it is noted even when closed.
    public void MapCompleted() => IsMapCompleted = true;

    /// <summary>Notes the ticket's puzzle piece; false when the tally is closed.</summary>
    public bool PuzzlePieceCollected()
    {
        if (IsClosed) return false;
        IsPuzzlePieceCollected = true;
        return true;
    }

    /// <summary>Settles the match's counts before the panels pay them.</summary>
    public void Close() => IsClosed = true;

    /// <summary>Counts a fired powerup; returns the panel it earns, or null for a powerup that pays nothing at the end or a closed tally.</summary>
    public EndRewardType? AddFired(PowerupType type)
    {
        if (IsClosed) return null;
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
        IsClosed = false;
    }
}
