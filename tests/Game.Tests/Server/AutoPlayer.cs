/*
 * Drives whole matches by reacting to hub events, with no loop of its own. A match state change
 * leads to a purchase, dealt tickets lead to the Play state, a ball leads to strike requests, and
 * an accepted strike may lead to a claim. Results carry no ticket number, so two queues remember
 * what was asked and match answers by order. NoMoreMove closes the round and, unless stopped,
 * triggers Ready so that the next Init or Countdown buys again.
 */
using veltrane.tambola;

namespace Game.Tests.Server;

/// <summary>
/// Plays matches through the server hub as the match screen would: buys in the lobby, daubs every called number on its
/// tickets, claims a ticket once its accepted daubs form a pattern, and gets ready again after each match.
/// </summary>
/// <remarks>Pairs each answer with its oldest open request, the rule every waiter of the game follows.</remarks>
public sealed class AutoPlayer : IDisposable
{
    private readonly int ticketsToBuy;
    /// <summary>
    /// AfterClaim is fixed when the strike is sent, so a claim made before the answer arrives does
    /// not change how a refusal is counted.
    /// </summary>
    private readonly Queue<(int Ticket, int Number, bool AfterClaim)> openStrikes = new();
    private readonly Queue<int> openClaims = new();
    private List<Ticket> tickets = [];
    private List<HashSet<int>> daubed = [];
    /// <summary>
    /// Indexes of tickets with a claim that is open or accepted; these get no further daubs.
    /// </summary>
    private HashSet<int> claimed = [];
    /// <summary>
    /// Turns true at the first claim and stays so until the next deal, even if that claim is
    /// refused.
    /// </summary>
    private bool claimSent;
    /// <summary>
    /// Limits the player to one purchase per match, as Init and Countdown can be announced many
    /// times; NoMoreMove clears it.
    /// </summary>
    private bool bought;

    public AutoPlayer(int ticketsToBuy)
    {
        this.ticketsToBuy = ticketsToBuy;
        ServerEventManager.AddMatchStateChangeEvent(OnMatchStateChange);
        ServerEventManager.AddTicketRecievedEvent(OnTicketRecieved);
        ServerEventManager.AddBingoBallAppearEvent(OnBall);
        ServerEventManager.AddStrikeResultEvent(OnStrikeResult);
        ServerEventManager.AddBingoHitResultEvent(OnBingoHitResult);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
    }

    /// <summary>Matches that reached <c>NoMoreMove</c>.</summary>
    public int MatchesFinished { get; private set; }

    /// <summary>Ranks of the accepted claims, in order.</summary>
    public List<int> Ranks { get; } = [];

    public List<int> BallsSeen { get; } = [];

    public int AcceptedDaubs { get; private set; }

    public int RefusedDaubs { get; private set; }

    /// <summary>Daubs refused after this player's claim was sent: that claim may have ended the match before they arrived.</summary>
    public int LateDaubs { get; private set; }

    public int RefusedClaims { get; private set; }

    /// <summary>
    /// Falls back to 0 at NoMoreMove, when the ticket list is emptied, until the next deal.
    /// </summary>
    public int TicketsDealt => tickets.Count;

    /// <summary>The numbers the server accepted on each ticket of the current match.</summary>
    public IReadOnlyList<HashSet<int>> Daubed => daubed;

    public PlayerState State { get; private set; } = PlayerState.None;

    /// <summary>Set to stop readying for another match.</summary>
    public bool StopAfterMatch { get; set; }

    /// <summary>
    /// Removes every handler the constructor added; otherwise the static hubs would keep this
    /// player alive and acting in later tests.
    /// </summary>
    public void Dispose()
    {
        ServerEventManager.RemoveMatchStateChangeEvent(OnMatchStateChange);
        ServerEventManager.RemoveTicketRecievedEvent(OnTicketRecieved);
        ServerEventManager.RemoveBingoBallAppearEvent(OnBall);
        ServerEventManager.RemoveStrikeResultEvent(OnStrikeResult);
        ServerEventManager.RemoveBingoHitResultEvent(OnBingoHitResult);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
    }

    private void OnMatchStateChange(MatchState state, int count)
    {
        if (bought || state is not (MatchState.Init or MatchState.Countdown)) return;
        // None is accepted as well as Ready, so the first purchase works before any player state
        // has been announced.
        if (State is not (PlayerState.Ready or PlayerState.None)) return;
        // Set before the triggers, so a state change raised from inside them cannot buy twice.
        bought = true;
        ServerEventManager.TriggerTicketRequestEvent(ticketsToBuy, TicketMode.NORMAL);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Waiting);
    }

    /// <summary>
    /// Starts a fresh record for the match, with one empty daub set per ticket under the same
    /// index, before announcing Play.
    /// </summary>
    private void OnTicketRecieved(List<Ticket> dealt)
    {
        tickets = dealt;
        daubed = dealt.Select(_ => new HashSet<int>()).ToList();
        claimed = [];
        claimSent = false;
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Play);
    }

    private void OnBall(string letter, int number)
    {
        BallsSeen.Add(number);
        for (var i = 0; i < tickets.Count; i++)
        {
            if (!tickets[i].Content[letter].Contains(number) || claimed.Contains(i)) continue;
            // Queued before the request goes out, so an answer raised during the trigger already
            // finds its entry.
            openStrikes.Enqueue((i, number, claimSent));
            ServerEventManager.TriggerStrikeRequestEvent(i, letter, number, false);
        }
    }

    private void OnStrikeResult(bool success, bool hint)
    {
        // Dequeues even for a refusal, since skipping one would pair every later answer with the
        // wrong strike.
        if (!openStrikes.TryDequeue(out var strike)) return;
        if (!success)
        {
            if (strike.AfterClaim) LateDaubs++;
            else RefusedDaubs++;
            return;
        }
        AcceptedDaubs++;
        // An answer may belong to a strike from an earlier deal with more tickets, so the index is
        // checked before use.
        if (strike.Ticket >= daubed.Count) return;
        daubed[strike.Ticket].Add(strike.Number);
        // The pattern is judged on accepted daubs alone, and a ticket already claimed is not
        // claimed again.
        if (!claimed.Contains(strike.Ticket) && HasPattern(tickets[strike.Ticket], daubed[strike.Ticket]))
        {
            claimed.Add(strike.Ticket);
            claimSent = true;
            openClaims.Enqueue(strike.Ticket);
            ServerEventManager.TriggerBingoHitRequestEvent(strike.Ticket, false);
        }
    }

    private void OnBingoHitResult(bool success, int rank)
    {
        if (!openClaims.TryDequeue(out var ticket)) return;
        if (success) Ranks.Add(rank);
        else
        {
            RefusedClaims++;
            // Reopens the ticket: it is daubed again, and the next accepted daub repeats the claim
            // because the pattern still holds.
            claimed.Remove(ticket);
        }
    }

    private void OnPlayerStateChange(PlayerState state)
    {
        State = state;
        if (state != PlayerState.NoMoreMove) return;
        MatchesFinished++;
        tickets = [];
        // Cleared before Ready is triggered, so a purchase is already possible when listeners
        // react to that state.
        bought = false;
        if (!StopAfterMatch) GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Ready);
    }

    /// <summary>
    /// True for a full row, column or diagonal, or for the four corners. Pass i of the loop tests
    /// row i and column i together and extends both diagonals by one cell.
    /// </summary>
    private static bool HasPattern(Ticket ticket, HashSet<int> daubs)
    {
        bool Marked(int column, int row)
        {
            var value = ticket.Content[Ticket.Columns[column]][row];
            // A cell of -1 needs no daub, so a row that contains one is complete with four
            // accepted numbers.
            return value == -1 || daubs.Contains(value);
        }
        bool d1 = true, d2 = true;
        for (var i = 0; i < 5; i++)
        {
            bool row = true, column = true;
            for (var j = 0; j < 5; j++)
            {
                row &= Marked(j, i);
                column &= Marked(i, j);
            }
            if (row || column) return true;
            d1 &= Marked(i, i);
            d2 &= Marked(i, 4 - i);
        }
        return d1 || d2 || (Marked(0, 0) && Marked(4, 0) && Marked(0, 4) && Marked(4, 4));
    }
}
