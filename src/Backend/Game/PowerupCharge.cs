namespace backend.game;

/// <summary>
/// A seat's powerup meter as the server keeps it for one match, by the client's own rules: three accepted daubs fill
/// it, and each use of a filled meter shows up here as a burst of daubs on uncalled numbers (one cell per ticket, two
/// for the match's one double daub) or as the match's one instant bingo. The server cannot see which type the client
/// drew, so it errs towards the honest client: it counts daubs the client may ignore, never the other way round.
/// </summary>
public sealed class PowerupCharge
{
    public const int StepsToFill = 3;

    /// <summary>
    /// Daubs not counted after the first daub of a burst. The client cools off for nine seconds from the moment it
    /// used the powerup, which is before its effect lands and its daubs arrive; this window must end before that.
    /// </summary>
    public const double CoolOffMs = 6000;

    /// <summary>How long after its first daub a burst may still take daubs: one use's cells are daubed together.</summary>
    public const double BurstWindowMs = 3000;

    /// <summary>
    /// A double XP or double win fires when the player's daub on its cell is accepted, and then daubs the same type's
    /// cells on the other tickets at once: a burst this soon after an accepted daub may be that, which the client does
    /// count towards its meter.
    /// </summary>
    public const double SpreadReactionMs = 2000;

    // Double XP and double win: each fires once a match.
    private const int MaxSpreads = 2;

    private readonly int[] burstDaubs = new int[Room.MaxTicketsPerPlayer];
    private int progress;
    private int charges;
    private double coolUntil;
    private double lastDaubAt;
    private int lastDaubTicket;
    private double burstStart;
    private int burstLimit;
    private bool burstIsSpread;
    // Daubs of the open burst that filled the meter: taken back should it turn out not to be a spread after all.
    private int burstCounted;
    private int spreads;
    private bool doubleDaubUsed;
    private bool instantBingoUsed;

    public PowerupCharge() => Reset();

    /// <summary>Filled meters not yet used.</summary>
    public int Charges => charges;

    /// <summary>A new match: an empty meter, every once-a-match type available again.</summary>
    public void Reset()
    {
        progress = 0;
        charges = 0;
        coolUntil = double.NegativeInfinity;
        lastDaubAt = double.NegativeInfinity;
        lastDaubTicket = -1;
        burstStart = double.NegativeInfinity;
        Array.Clear(burstDaubs);
        burstLimit = 0;
        burstIsSpread = false;
        burstCounted = 0;
        spreads = 0;
        doubleDaubUsed = false;
        instantBingoUsed = false;
    }

    /// <summary>An accepted daub on the ticket, by a tap (<paramref name="powered"/> false) or by a powerup; fills the meter unless it cools off.</summary>
    public void Accepted(int ticketIndex, bool powered, double nowMs)
    {
        if (!powered)
        {
            lastDaubAt = nowMs;
            lastDaubTicket = ticketIndex;
        }
        if (nowMs < coolUntil)
            return;
        if (powered && burstIsSpread)
            burstCounted++;
        if (++progress == StepsToFill)
        {
            progress = 0;
            charges++;
        }
    }

    /// <summary>A daub on an uncalled number of the ticket: true when a use of the meter accounts for it.</summary>
    public bool TryPowerupDaub(int ticketIndex, double nowMs)
    {
        bool open = nowMs - burstStart <= BurstWindowMs;
        // A spread never reaches the ticket whose tap fired it, nor a ticket twice.
        if (open && burstIsSpread && (ticketIndex == lastDaubTicket || burstDaubs[ticketIndex] > 0))
            NotASpread();
        if (open && burstDaubs[ticketIndex] < burstLimit)
        {
            burstDaubs[ticketIndex]++;
            return true;
        }
        if (open && burstDaubs[ticketIndex] == 1 && !doubleDaubUsed)
        {
            // A second cell on a ticket within one burst: the match's double daub.
            doubleDaubUsed = true;
            burstLimit = 2;
            burstDaubs[ticketIndex]++;
            return true;
        }
        if (charges == 0)
            return false;
        charges--;
        burstStart = nowMs;
        Array.Clear(burstDaubs);
        burstDaubs[ticketIndex] = 1;
        burstLimit = 1;
        burstCounted = 0;
        burstIsSpread = spreads < MaxSpreads && nowMs - lastDaubAt <= SpreadReactionMs && ticketIndex != lastDaubTicket;
        if (burstIsSpread)
            spreads++;
        else
            coolUntil = nowMs + CoolOffMs;
        return true;
    }

    /// <summary>The open burst was taken for a spreading double but is an ordinary use: it cools off from its start, and its daubs no longer count.</summary>
    private void NotASpread()
    {
        burstIsSpread = false;
        spreads--;
        coolUntil = burstStart + CoolOffMs;
        progress -= burstCounted;
        burstCounted = 0;
        while (progress < 0 && charges > 0)
        {
            progress += StepsToFill;
            charges--;
        }
        progress = Math.Max(0, progress);
    }

    /// <summary>A claim on a ticket without a pattern: true when the match's instant bingo accounts for it (one use, every ticket once).</summary>
    public bool TryInstantBingo()
    {
        if (instantBingoUsed)
            return true;
        if (charges == 0)
            return false;
        charges--;
        instantBingoUsed = true;
        return true;
    }
}
