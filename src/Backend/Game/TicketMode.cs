namespace backend.game;

/// <summary>Which numbers a ticket is dealt from: all, only even or only odd ones.</summary>
public enum TicketMode
{
    NORMAL = 0,
    EVEN = 1,
    ODD = 2,
}
