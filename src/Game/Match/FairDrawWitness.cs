using ty.fair;

namespace veltrane.tambola;

/// <summary>
/// Keeps a committed match's commitment, every ball the player saw and every ticket they were dealt, and checks them
/// all against the seed the room reveals at the end. Plain state, no engine: the server controller feeds it.
/// </summary>
public sealed class FairDrawWitness
{
    private readonly List<int> balls = [];
    private readonly List<int[][]> tickets = [];
    private string commitment = string.Empty;
    private int room;
    private int match = -1;
    private int playerId;
    private TicketMode mode = TicketMode.NORMAL;

    /// <summary>True between a commitment and its reveal.</summary>
    public bool IsCommitted => commitment.Length > 0;

    /// <summary>A room's commitment; a new match starts a fresh record, the same one again (a catch-up) keeps it.</summary>
    public bool Commit(int roomId, int matchNumber, string committed)
    {
        if (IsCommitted && roomId == room && matchNumber == match && committed == commitment) return false;
        room = roomId;
        match = matchNumber;
        commitment = committed.ToLowerInvariant();
        balls.Clear();
        tickets.Clear();
        return true;
    }

    /// <summary>The mode of the tickets asked for, which decides the numbers a ticket may hold.</summary>
    public void Bought(TicketMode ticketMode) => mode = ticketMode;

    public void SawBall(int number)
    {
        if (IsCommitted && !balls.Contains(number)) balls.Add(number);
    }

    /// <summary>The tickets as dealt, columns B to O top to bottom, in ticket index order, and whose they are.</summary>
    public void SawTickets(int player, IEnumerable<Ticket> dealt)
    {
        if (!IsCommitted) return;
        playerId = player;
        tickets.Clear();
        foreach (var ticket in dealt)
        {
            tickets.Add([.. Ticket.Columns.Select(letter => ticket.Content.TryGetValue(letter, out var column) ? column.ToArray() : [])]);
        }
    }

    /// <summary>Checks the reveal (null when the room sent none) and forgets the match; null when nothing was committed.</summary>
    public FairDrawVerdict? Reveal(string? seedHex)
    {
        if (!IsCommitted) return null;
        var verdict = Check(seedHex);
        commitment = string.Empty;
        return verdict;
    }

    private FairDrawVerdict Check(string? seedHex)
    {
        if (seedHex is null) return Failed("the room did not reveal its seed");
        if (!FairDraw.TryParseSeed(seedHex, out var seed)) return Failed("the revealed seed is not a seed");
        if (FairDraw.Commitment(seed) != commitment) return Failed("the revealed seed is not the one committed to");

        var order = FairDraw.BallOrder(seed);
        if (balls.Count > 0)
        {
            // A player who joined late saw a later run of the order, but a run without gaps or swaps.
            var start = Array.IndexOf(order, balls[0]);
            for (var i = 0; i < balls.Count; i++)
            {
                if (start + i >= order.Length || order[start + i] != balls[i])
                {
                    var due = start + i < order.Length ? order[start + i].ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";
                    return Failed($"ball {balls[i]} came where the seed calls {due}");
                }
            }
        }

        for (var t = 0; t < tickets.Count; t++)
        {
            var derived = FairDraw.Ticket(seed, playerId, t, (int)mode);
            for (var c = 0; c < FairDraw.TicketSize; c++)
            {
                var column = tickets[t][c];
                var same = column.Length == FairDraw.TicketSize;
                for (var r = 0; same && r < FairDraw.TicketSize; r++) same = column[r] == derived[c, r];
                if (!same) return Failed($"ticket {t + 1} is not the ticket the seed deals (column {Ticket.Columns[c]})");
            }
        }

        return new FairDrawVerdict(FairDrawOutcome.Verified, FairDrawVerdict.VERIFIED, room, match);
    }

    private FairDrawVerdict Failed(string what) => new(FairDrawOutcome.Failed, "Draw NOT verified: " + what, room, match);
}
