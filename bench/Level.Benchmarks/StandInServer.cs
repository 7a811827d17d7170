using System.Collections;
using System.Numerics;
using engine;
using engine.input;
using engine.rendering;
using veltrane.tambola;

namespace bench.level;

/// <summary>
/// Plays the server's part on the hubs for a benchmark: seats the player, deals four tickets and calls a ball every
/// <see cref="BallInterval"/> seconds for ever (the deck starts over after 75); it taps most called numbers through the
/// input queue, as a player would, and accepts every daub.
/// </summary>
public sealed class StandInServer : Component, IServerController
{
    private readonly List<int> deck = [];
    private readonly HashSet<int> called = [];
    private readonly Dictionary<int, List<GameObject>> cellsByNumber = [];
    private int strikesAwaiting;

    public float BallInterval { get; set; } = 0.1f;

    public int TicketCount { get; set; } = 4;

    /// <summary>Balls called so far.</summary>
    public int Calls { get; private set; }

    /// <summary>The level's boot starts the "server" as it would the real link.</summary>
    public void InitServer(string ipAddress, int port, string zone, MatchPlayer matchPlayer)
    {
        ServerEventManager.AddStrikeRequestEvent(OnStrike);
        StartCoroutine(Play());
    }

    public override void OnDestroy() => ServerEventManager.RemoveStrikeRequestEvent(OnStrike);

    public override void Update()
    {
        // Answers a frame after the request, in order, as the server would.
        for (; strikesAwaiting > 0; strikesAwaiting--)
        {
            ServerEventManager.TriggerStrikeResultEvent(true, false);
        }
    }

    private IEnumerator Play()
    {
        yield return null;
        PlayerProfile.Instance.BingoCredit = Math.Max(PlayerProfile.Instance.BingoCredit, 500);
        ServerEventManager.TriggerJoinRoomEvent(true, "1");
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Countdown, 3);
        yield return new WaitForSeconds(0.5f);
        ServerEventManager.TriggerTicketRequestEvent(TicketCount, TicketMode.NORMAL);
        yield return new WaitForSeconds(0.5f);
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Start, 4);
        var tickets = new List<Ticket>();
        for (var i = 0; i < TicketCount; i++)
        {
            tickets.Add(Deal());
        }

        ServerEventManager.TriggerTicketRecievedEvent(tickets);
        yield return new WaitForSeconds(0.2f);
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Running, 4);

        for (var n = 1; n <= 75; n++)
        {
            deck.Add(n);
        }

        var wait = new WaitForSeconds(BallInterval);
        while (true)
        {
            var number = deck[Calls % deck.Count];
            called.Add(number);
            ServerEventManager.TriggerBingoBallAppearEvent(BallLetter.Of(number), number);
            Calls++;
            if (Calls % 10 != 0)
            {
                TapCell(number);
            }

            yield return wait;
        }
    }

    private void TapCell(int number)
    {
        if (cellsByNumber.Count == 0 && Scenes.Find("Level/Body/Tickets") is { } tickets)
        {
            CollectCells(tickets);
        }

        if (!cellsByNumber.TryGetValue(number, out var found))
        {
            return;
        }

        var queue = InputSystem.Of(Context).Queue;
        foreach (var cell in found)
        {
            if (cell.ActiveInHierarchy)
            {
                var point = CanvasSpace.WorldToCanvas(cell.Transform.Position);
                queue.Enqueue(InputEvent.PointerMove(point));
                queue.Enqueue(InputEvent.PointerDown(point));
                queue.Enqueue(InputEvent.PointerUp(point));
            }
        }
    }

    // Cells are named "{ticket}_{letter}_{number}"; looked up once, they live for the whole match.
    private void CollectCells(GameObject node)
    {
        var parts = node.Name.Split('_');
        if (parts.Length == 3 && int.TryParse(parts[2], out var number) && number > 0 && node.Find("Main") is { } main)
        {
            if (!cellsByNumber.TryGetValue(number, out var list))
            {
                cellsByNumber[number] = list = [];
            }

            list.Add(main);
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            CollectCells(node.GetChild(i));
        }
    }

    private void OnStrike(int index, string suite, int number, bool isRandomDaub) => strikesAwaiting++;

    private Ticket Deal()
    {
        var columns = new Dictionary<string, int[]>();
        for (var c = 0; c < 5; c++)
        {
            var pool = Enumerable.Range((c * 15) + 1, 15).OrderBy(_ => Random.Range(0, 1000)).Take(5).ToArray();
            if (c == 2)
            {
                pool[2] = -1;
            }

            columns[Ticket.Columns[c]] = pool;
        }

        return new Ticket(columns);
    }
}
