using ty;
using ty.core;
using ty.entities;
using ty.entities.requests;
using backend.tests.support;
using ty.entities.serialize;

namespace backend.tests.cluster;

/// <summary>
/// A player on the game's own network client: logs in through one silo, buys a ticket, daubs every called number it
/// holds and remembers which daubs the server accepted. When its silo dies (the connection drops, or no ball comes
/// while a match runs) it moves to the next silo and resumes its seat, as the client's secondary address does.
/// Driven by <see cref="Pump"/> from one test thread.
/// </summary>
public sealed class ClusterPlayer(string name, IReadOnlyList<int> ports, int silo, int ballIntervalMs)
{
    private static readonly string[] Columns = ["B", "I", "N", "G", "O"];

    private readonly Queue<int> strikesInFlight = new();
    private TYClient client = null!;
    private HashSet<int> ticket = [];
    private DateTime lastBallAt = DateTime.UtcNow;
    private bool resuming;
    private string? resumeSecret;

    public int Silo { get; private set; } = silo;
    public int PlayerId { get; private set; }
    public int RoomId { get; private set; }
    public int MatchState { get; private set; } = -1;
    public bool LoggedIn { get; private set; }
    public List<int> Balls { get; } = [];
    public HashSet<int> Accepted { get; } = [];
    public int Resumes { get; private set; }
    public List<string> Failures { get; } = [];

    /// <summary>Re-sent daubs the server accepted again: each one a daub it had lost.</summary>
    public int LostDaubs { get; private set; }

    /// <summary>Re-sent daubs still waiting for their answer.</summary>
    public int RecheckPending { get; private set; }

    /// <summary>Balls heard since <see cref="MarkBalls"/>, and whether the match ended since.</summary>
    public int BallsSinceMark => Balls.Count - mark;
    public bool EndedSinceMark { get; private set; }

    private int mark;

    public void Start()
    {
        client = Connect(Silo);
        client.AddEventLsitener("connection", _ =>
        {
            client.Send(new LoginRequest(new TYPlayer(name, 1, 3, "", "1.0", "Linux", false, false)));
        });
    }

    private TYClient Connect(int silo)
    {
        var next = new TYClient();
        next.AddEventLsitener("login", _ =>
        {
            PlayerId = next.ConnectionId;
            RoomId = next.ExtensionRoomId;
            resumeSecret = next.ResumeSecret;
            LoggedIn = true;
            next.Send(new CustomRequest("BuyTicket", new TYObject("TicketCount", 1).Also(o => o.AddValue("TicketMode", 0))));
        });
        next.AddEventLsitener("loginResume", _ =>
        {
            resuming = false;
            Resumes++;
            var status = new TYObject("PlayerState", 2);
            status.AddValue("LastBallIndex", Balls.Count);
            next.Send(new CustomRequest("CurrentStatus", status));
        });
        next.AddEventLsitener("loginError", e => Failures.Add("loginError: " + e.Params?.GetValue("reason")?.GetString()));
        // Lost again while resuming (the next silo could not reach the room yet): on to the one after.
        next.AddEventLsitener("connectionLost", _ => MoveOn(force: true));
        next.AddEventLsitener("roomVariablesUpdate", e => OnRoomVariables(next, e));
        next.AddEventLsitener("userVariablesUpdate", _ => OnTickets(next));
        next.AddEventLsitener("extensionResponse", e => OnCommand(next, e));
        next.Connect("127.0.0.1", ports[silo]);
        return next;
    }

    private void OnTickets(TYClient from)
    {
        if (from.GetPlayerVariable("TicketList")?.GetObjectArray() is not { Count: > 0 } tickets)
            return;
        ticket = [.. Columns.SelectMany(c => tickets[0].GetValue(c)?.GetIntArray() ?? [])];
    }

    private void OnRoomVariables(TYClient from, BaseEvent e)
    {
        List<TYVariable> changed = e.Params?.GetValue(TYEvents.CHANGED_VARS)?.GetArray() ?? [];
        foreach (TYVariable v in changed)
        {
            if (v.Name == "MatchState")
            {
                MatchState = v.GetInt();
                if (MatchState == 4)
                    EndedSinceMark = true;
                if (MatchState == 1)
                    Balls.Clear();
            }
            else if (v.Name == "MissedBalls" && v.GetIntArray() is { } missed)
            {
                foreach (int number in missed)
                    Heard(from, number);
            }
        }
    }

    private void OnCommand(TYClient from, BaseEvent e)
    {
        switch (e.Params?.GetValue(TYEvents.CMD)?.GetString())
        {
            case "BingoBall":
                Heard(from, e.Params!.GetValue("BingoNumber")!.GetInt());
                break;
            case "StrikeResult":
                bool ok = e.Params!.GetValue("Result")!.GetBool();
                if (strikesInFlight.TryDequeue(out int number))
                {
                    if (number < 0)
                    {
                        RecheckPending--;
                        if (ok)
                            LostDaubs++;
                    }
                    else if (ok)
                    {
                        Accepted.Add(number);
                    }
                }
                break;
        }
    }

    private void Heard(TYClient from, int number)
    {
        lastBallAt = DateTime.UtcNow;
        Balls.Add(number);
        if (ticket.Contains(number) && !Accepted.Contains(number))
            Strike(from, number, number);
    }

    private void Strike(TYClient from, int number, int noted)
    {
        var element = new TYObject("BingoNumber", number);
        element.AddValue("BingoSuite", Columns[(number - 1) / 15]);
        var body = new TYObject("TicketIndex", 0);
        body.AddValue("RandomDaub", false);
        body.AddValue("StrikeElement", element);
        strikesInFlight.Enqueue(noted);
        from.Send(new CustomRequest("Strike", body));
    }

    /// <summary>Sends every accepted daub again: a server that kept them refuses each (already marked).</summary>
    public void Recheck()
    {
        foreach (int number in Accepted)
        {
            RecheckPending++;
            Strike(client, number, -number);
        }
    }

    public void MarkBalls()
    {
        mark = Balls.Count;
        EndedSinceMark = false;
    }

    /// <summary>Handles what arrived; a silent match (its silo stopped) counts as a lost connection.</summary>
    public void Pump()
    {
        client.Update();
        if (LoggedIn && !resuming && MatchState == 3 && DateTime.UtcNow - lastBallAt > TimeSpan.FromMilliseconds(ballIntervalMs * 10 + 2000))
            MoveOn();
    }

    private void MoveOn(bool force = false)
    {
        if (resuming && !force || !LoggedIn)
            return;
        resuming = true;
        // Answers still owed died with the connection: those daubs were never accepted.
        RecheckPending -= strikesInFlight.Count(n => n < 0);
        strikesInFlight.Clear();
        client.Disconnect();
        Silo = (Silo + 1) % ports.Count;
        lastBallAt = DateTime.UtcNow;
        int player = PlayerId;
        client = Connect(Silo);
        string? secret = resumeSecret;
        client.AddEventLsitener("connection", _ => client.Send(new LoginRetryRequest(player, secret)));
    }
}
