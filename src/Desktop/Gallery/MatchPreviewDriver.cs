/*
 * Stands in for both server and player by raising and answering events on the static
 * ServerEventManager. Start subscribes three handlers and launches Play, a coroutine that walks
 * through joining, dealing and calling balls. After each ball DaubCalled clicks cells, and strike
 * and claim requests are answered by short coroutines of their own, so answers arrive while Play
 * goes on. The set of called numbers links the two sides: Play fills it and OnStrike judges daubs
 * by it. Settings must be in place before Start.
 */
using System.Collections;
using engine;
using veltrane.tambola;

namespace desktop.gallery;

/// <summary>
/// Plays a pretend match on the match regions without a server, so the screen can be looked at: it joins, buys,
/// deals the tickets, calls a ball every <see cref="BallInterval"/> seconds, daubs most called numbers (and one
/// wrong one), answers each daub as a server would, makes one bad claim and one good one, and announces winners.
/// </summary>
public sealed class MatchPreviewDriver : Component
{
    /// <summary>
    /// Grows with each ball and is not cleared between rounds of an endless match, so a number once
    /// called stays valid.
    /// </summary>
    private readonly HashSet<int> called = [];
    private readonly List<int> deck = [];
    private readonly Queue<bool> strikeAnswers = new();

    public int TicketCount { get; set; } = 4;

    /// <summary>Stay in the lobby (no purchase).</summary>
    public bool StayInLobby { get; set; }

    public float BallInterval { get; set; } = 0.6f;

    /// <summary>Call the deck again and again instead of stopping after 75 balls.</summary>
    public bool Endless { get; set; }

    /// <summary>
    /// While this is null, balls are still called but nothing is daubed or claimed from here.
    /// </summary>
    public TicketController? Tickets { get; set; }

    public override void Start()
    {
        ServerEventManager.AddStrikeRequestEvent(OnStrike);
        ServerEventManager.AddBingoHitRequestEvent(OnClaim);
        ServerEventManager.AddTicketRequestEvent(OnTicketRequest);
        StartCoroutine(Play());
    }

    public override void OnDestroy()
    {
        // The event hub is static and outlives the scene, so handlers left behind would keep this
        // component reachable and answer in later scenes.
        ServerEventManager.RemoveStrikeRequestEvent(OnStrike);
        ServerEventManager.RemoveBingoHitRequestEvent(OnClaim);
        ServerEventManager.RemoveTicketRequestEvent(OnTicketRequest);
    }

    private IEnumerator Play()
    {
        // Gives the scene one frame to start before the first events are raised.
        yield return null;
        // Raises the credit to at least 500 and leaves a higher balance alone.
        PlayerProfile.Instance.BingoCredit = Math.Max(PlayerProfile.Instance.BingoCredit, 500);
        ServerEventManager.TriggerJoinRoomEvent(true, "preview");
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Countdown, 12);
        if (StayInLobby)
        {
            yield break;
        }

        yield return new WaitForSeconds(0.3f);
        ServerEventManager.TriggerTicketRequestEvent(TicketCount, TicketMode.NORMAL);
        yield return new WaitForSeconds(0.6f);
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Start, 12);
        var tickets = new List<Ticket>();
        for (var i = 0; i < TicketCount; i++) tickets.Add(Deal());
        ServerEventManager.TriggerTicketRecievedEvent(tickets);
        yield return new WaitForSeconds(0.2f);
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Running, 12);

        for (var n = 1; n <= 75; n++) deck.Add(n);
        // Fisher-Yates shuffle: each position from the top down swaps with a random one at or
        // below it. The upper bound is exclusive, so i + 1 lets a ball stay in place.
        for (var i = deck.Count - 1; i > 0; i--)
        {
            var j = Random.Range(0, i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }

        var wait = new WaitForSeconds(BallInterval);
        var calls = 0;
        // The body runs at least once. Endless repeats the same shuffled order, while the call
        // count keeps rising.
        do
        {
            foreach (var number in deck)
            {
                called.Add(number);
                ServerEventManager.TriggerBingoBallAppearEvent(BallLetter.Of(number), number);
                calls++;
                // Lets a frame pass between the ball's appearance and the daubs that respond to
                // it.
                yield return null;
                DaubCalled(number, calls);
                if (calls % 3 == 0)
                {
                    // Every third call announces a winner: call 6 gives player "p6", the name at
                    // index 6 % 8 = 6 and a last argument of 6 / 3 = 2.
                    ServerEventManager.TriggerMatchBingoUpdateEvent(new MatchPlayer("p" + calls, Names[calls % Names.Length], calls, calls, string.Empty, calls / 3));
                }

                if (calls == 9) Tickets?.tickets.FirstOrDefault()?.OnBingoClicked(false);
                yield return wait;
            }
        }
        while (Endless);
    }

    private static readonly string[] Names = ["Mia", "Leo", "Ava", "Noah", "Zoe", "Sam", "Ivy", "Max"];

    private void DaubCalled(int number, int calls)
    {
        if (Tickets is null) return;
        foreach (var ticket in Tickets.tickets)
        {
            foreach (var cell in ticket.Cells)
            {
                // On the fourth ball only, picks an uncalled number in the O column as the
                // deliberate mistake. The return below ends the pass, so just one such cell is
                // clicked.
                var wrong = calls == 4 && cell.Number > 0 && !called.Contains(cell.Number) && cell.Suite == "O";
                // Draws 0 to 9 and accepts 0 to 7, so about eight in ten matching cells are
                // daubed.
                if ((cell.Number == number && Random.Range(0, 10) < 8) || wrong)
                {
                    cell.OnClick();
                    if (wrong) return;
                }
            }
        }
    }

    private void OnTicketRequest(int count, TicketMode mode)
    {
    }

    /// <summary>
    /// The verdict is fixed when the request arrives; only its delivery waits, so a ball called
    /// during the delay doesn't change it.
    /// </summary>
    private void OnStrike(int index, string suite, int number, bool isRandomDaub) =>
        StartCoroutine(Answer(called.Contains(number)));

    private IEnumerator Answer(bool success)
    {
        yield return new WaitForSeconds(0.15f);
        ServerEventManager.TriggerStrikeResultEvent(success, false);
    }

    private int claims;

    /// <summary>
    /// Refuses the first claim and accepts all later ones, without looking at the ticket.
    /// </summary>
    private void OnClaim(int index, bool isInstant) => StartCoroutine(ClaimAnswer(++claims > 1));

    private IEnumerator ClaimAnswer(bool success)
    {
        yield return new WaitForSeconds(0.2f);
        ServerEventManager.TriggerBingoHitResultEvent(success, success ? 2 : 0);
    }

    /// <summary>
    /// Fills five columns from separate ranges of 15, so column index 2 draws from 31 to 45. Each
    /// drawn number leaves the pool, which rules out duplicates on a ticket.
    /// </summary>
    private Ticket Deal()
    {
        var columns = new Dictionary<string, int[]>();
        for (var c = 0; c < 5; c++)
        {
            var pool = Enumerable.Range((c * 15) + 1, 15).ToList();
            var values = new int[5];
            for (var r = 0; r < 5; r++)
            {
                var k = Random.Range(0, pool.Count);
                values[r] = pool[k];
                pool.RemoveAt(k);
            }

            columns[Ticket.Columns[c]] = values;
        }

        // The centre cell holds -1 in place of a number, so no ball matches it.
        columns["N"][2] = -1;
        return new Ticket(columns);
    }
}
