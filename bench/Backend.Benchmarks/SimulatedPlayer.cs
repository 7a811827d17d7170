using System.Net;
using System.Net.Sockets;
using backend.game;
using ty;
using ty.core;
using ty.entities.requests;
using ty.entities.serialize;

namespace bench.backend;

/// <summary>
/// One simulated player playing whole matches: logs in, buys one to four tickets in every countdown in a random
/// ticket mode, daubs each called number with a human delay, claims bingo when a pattern shows (now and then a
/// wrong claim), and, when told to, drops its connection mid-match and resumes within the grace period.
/// </summary>
public sealed class SimulatedPlayer(int index, PlayerSettings settings, LoadStats stats)
{
    private readonly Random random = new(index * 7919 + 17);
    private readonly Lock gate = new();
    private readonly List<BingoTicket> tickets = [];
    private readonly List<bool> claimed = [];
    private readonly HashSet<int> daubed = [];
    private Socket? socket;
    private int epoch;
    private int room = -1;
    private int playerId;
    private string? resumeSecret;
    private int state = -1;
    private int ballsThisMatch;
    private int dropAtBall;
    private int wrongClaimAtBall;
    private bool boughtThisCountdown;
    private bool sawMatchBegin;
    private bool stopped;
    // Which of the servers (the primary, then the fallbacks) the player is on.
    private int server;

    /// <summary>Arrivals of "BingoBall": room, number, loop milliseconds; read after the run.</summary>
    public List<Arrival> Arrivals { get; } = new(256);

    /// <summary>Matches seen from their countdown to their end.</summary>
    public int WholeMatches { get; private set; }

    public bool LoggedIn { get; private set; }

    /// <summary>True once the player has given up connecting (refused every time).</summary>
    public bool GaveUp { get; private set; }

    /// <summary>Connects and logs in, trying a few times when the server refuses; never throws.</summary>
    public async Task StartAsync()
    {
        for (int attempt = 0; attempt < settings.ConnectAttempts && !stopped; attempt++)
        {
            if (attempt > 0)
                await Task.Delay(2000 + random.Next(2000));
            if (await ConnectAsync(resume: false))
                return;
        }
        GaveUp = true;
    }

    private async Task<bool> ConnectAsync(bool resume)
    {
        Socket s;
        try
        {
            s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        }
        catch (SocketException)
        {
            // Out of descriptors on this side.
            Interlocked.Increment(ref stats.Refused);
            return false;
        }
        try
        {
            s.Bind(new IPEndPoint(settings.Sources[index % settings.Sources.Length], 0));
            await s.ConnectAsync(server == 0 ? settings.Server : settings.Fallbacks[server - 1]);
        }
        catch (SocketException)
        {
            s.Dispose();
            Interlocked.Increment(ref stats.Refused);
            stats.NoteRefusal("connect failed");
            return false;
        }
        var answered = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        int myEpoch;
        lock (gate)
        {
            socket = s;
            myEpoch = ++epoch;
        }
        _ = ReadLoopAsync(s, myEpoch, answered);
        if (resume)
            Send(myEpoch, "loginRetry", Body((RequestEvents.OLD_PLAYER_ID, playerId), (RequestEvents.RESUME_SECRET, resumeSecret)));
        else
            Send(myEpoch, "login", Body(("name", "Load" + index), ("serial", index), ("avatarid", index % 8), ("fbid", ""),
                ("version", "1.0"), ("platform", "Linux")));
        string answer = await answered.Task.WaitAsync(TimeSpan.FromSeconds(60)).ContinueWith(t => t.IsCompletedSuccessfully ? t.Result : "timeout");
        if (answer is "login" or "loginResume")
            return true;
        // "server full", a closed connection or no answer: refused.
        Interlocked.Increment(ref stats.Refused);
        stats.NoteRefusal(answer);
        lock (gate)
        {
            if (epoch == myEpoch)
                epoch++;
        }
        s.Dispose();
        return false;
    }

    private static TYObject Body(params (string Key, object? Value)[] entries)
    {
        var body = new TYObject();
        foreach (var (key, value) in entries)
            body.AddValue(key, value);
        return body;
    }

    /// <summary>Sends on the connection of that epoch; a stale action (from before a drop) sends nothing.</summary>
    private void Send(int myEpoch, string name, TYObject body)
    {
        byte[] frame = MessageFraming.Frame(MessageEnvelope.EncodeRequest(room, name, body));
        lock (gate)
        {
            if (epoch != myEpoch || socket is null)
                return;
            try
            {
                socket.Send(frame);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // The read loop notices and counts it.
            }
        }
    }

    private async Task ReadLoopAsync(Socket s, int myEpoch, TaskCompletionSource<string> answered)
    {
        await Task.Yield();
        using var stream = new NetworkStream(s, ownsSocket: true);
        try
        {
            while (await MessageFraming.ReadFrameAsync(stream) is byte[] payload)
            {
                double arrived = GameLoop.NowMs;
                EventEnvelope e = MessageEnvelope.DecodeEvent(payload);
                lock (gate)
                {
                    if (epoch != myEpoch)
                        break;
                    Handle(e, arrived, myEpoch, answered);
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or EndOfStreamException or InvalidDataException)
        {
        }
        answered.TrySetResult("closed");
        lock (gate)
        {
            // A connection that ends while it is still the current one, and not by our own hand, is lost; one that never
            // got its seat is a refusal its connecting step counts.
            bool seated = answered.Task.IsCompletedSuccessfully && answered.Task.Result is "login" or "loginResume";
            if (epoch == myEpoch && !stopped && LoggedIn && seated)
            {
                Interlocked.Increment(ref stats.Lost);
                epoch++;
                if (settings.Fallbacks.Length > 0)
                    ResumeElsewhere();
            }
        }
    }

    private void Handle(EventEnvelope e, double arrived, int myEpoch, TaskCompletionSource<string> answered)
    {
        switch (e.EventName)
        {
            case "login":
                room = e.Body.GetValue("extension_id")!.GetInt();
                playerId = e.Body.GetValue("player_id")!.GetInt();
                resumeSecret = e.Body.GetValue(TYClient.RESUME_SECRET)?.GetString();
                LoggedIn = true;
                Interlocked.Increment(ref stats.LoggedIn);
                answered.TrySetResult("login");
                break;
            case "loginResume":
                Interlocked.Increment(ref stats.ResumesSucceeded);
                answered.TrySetResult("loginResume");
                Send(myEpoch, "CurrentStatus", Body(("PlayerState", 2), ("LastBallIndex", ballsThisMatch)));
                break;
            case "loginError":
                answered.TrySetResult("loginError: " + e.Body.GetValue("reason")?.GetString());
                break;
            case "roomVariablesUpdate":
                OnRoomVariables(e.Body.GetValue("changedVars")!.GetArray()!, myEpoch);
                break;
            case "userVariablesUpdate":
                var list = e.Body.GetValue("changedVars")!.GetArray()!.FirstOrDefault(v => v.Name == "TicketList")?.GetObjectArray();
                if (list is not null)
                    TakeTickets(list);
                break;
            case "extensionResponse":
                OnCommand(e.Body, arrived, myEpoch);
                break;
        }
    }

    private void OnRoomVariables(List<TYVariable> vars, int myEpoch)
    {
        int newState = vars.FirstOrDefault(v => v.Name == "MatchState")?.GetInt() ?? -1;
        if (vars.FirstOrDefault(v => v.Name == "MissedBalls")?.GetIntArray() is List<int> missed)
        {
            foreach (int number in missed)
                if (!daubed.Contains(number))
                    Hear(number, myEpoch);
        }
        if (newState < 0 || newState == state)
            return;
        int previous = state;
        state = newState;
        switch ((MatchState)newState)
        {
            case MatchState.Countdown:
                sawMatchBegin = true;
                if (!boughtThisCountdown)
                {
                    boughtThisCountdown = true;
                    int count = random.Next(1, 5), mode = random.Next(0, 3);
                    Interlocked.Increment(ref stats.Purchases[mode]);
                    Send(myEpoch, "BuyTicket", Body(("TicketCount", count), ("TicketMode", mode)));
                }
                break;
            case MatchState.Start:
                boughtThisCountdown = false;
                break;
            case MatchState.Running when previous != (int)MatchState.Running:
                ballsThisMatch = 0;
                daubed.Clear();
                dropAtBall = random.NextDouble() < settings.DropShare ? random.Next(3, 30) : -1;
                wrongClaimAtBall = random.NextDouble() < settings.WrongClaimShare ? random.Next(2, 12) : -1;
                break;
            case MatchState.End:
                if (sawMatchBegin)
                    WholeMatches++;
                sawMatchBegin = false;
                tickets.Clear();
                claimed.Clear();
                break;
        }
    }

    private void TakeTickets(List<TYObject> list)
    {
        tickets.Clear();
        claimed.Clear();
        foreach (TYObject t in list)
        {
            var numbers = new int[BingoTicket.Size, BingoTicket.Size];
            for (int c = 0; c < BingoTicket.Size; c++)
            {
                List<int> column = t.GetValue(BingoTicket.Columns[c])!.GetIntArray()!;
                for (int r = 0; r < BingoTicket.Size; r++)
                    numbers[c, r] = column[r];
            }
            var ticket = new BingoTicket(numbers);
            // A resume sends the tickets again: the daubs made before the drop still stand.
            foreach (int number in daubed)
                ticket.Daub(number);
            tickets.Add(ticket);
            claimed.Add(false);
        }
    }

    private void OnCommand(TYObject body, double arrived, int myEpoch)
    {
        switch (body.GetValue("cmd")?.GetString())
        {
            case "BingoBall":
                int number = body.GetValue("BingoNumber")!.GetInt();
                Arrivals.Add(new Arrival(room, number, arrived));
                ballsThisMatch++;
                Hear(number, myEpoch);
                if (ballsThisMatch == wrongClaimAtBall && tickets.Count > 0 && !tickets[0].HasPattern())
                {
                    Interlocked.Increment(ref stats.WrongClaims);
                    After(random.Next(200, 800), myEpoch, () => Send(myEpoch, "Bingo", Body(("TicketIndex", 0), ("InstantBingo", false))));
                }
                if (ballsThisMatch == dropAtBall)
                    Drop();
                break;
            case "StrikeResult":
                Interlocked.Increment(ref body.GetValue("Result")!.GetBool() ? ref stats.StrikesAccepted : ref stats.StrikesRefused);
                break;
            case "BingoResult":
                Interlocked.Increment(ref body.GetValue("Result")!.GetBool() ? ref stats.ClaimsWon : ref stats.ClaimsRefused);
                break;
        }
    }

    /// <summary>Daubs the number on every ticket holding it, after a human delay, and claims when a pattern shows.</summary>
    private void Hear(int number, int myEpoch)
    {
        for (int i = 0; i < tickets.Count; i++)
        {
            if (tickets[i].RowOf(number) < 0)
                continue;
            BingoTicket ticket = tickets[i];
            int ticketIndex = i;
            After(random.Next(settings.DaubDelayMinMs, settings.DaubDelayMaxMs), myEpoch, () =>
            {
                if (ticketIndex >= tickets.Count || tickets[ticketIndex] != ticket && tickets[ticketIndex].RowOf(number) < 0)
                    return;
                BingoTicket current = tickets[ticketIndex];
                daubed.Add(number);
                current.Daub(number);
                Interlocked.Increment(ref stats.Strikes);
                Send(myEpoch, "Strike", Body(("TicketIndex", ticketIndex), ("RandomDaub", false),
                    ("StrikeElement", Body(("BingoNumber", number), ("BingoSuite", BingoTicket.Columns[BingoTicket.ColumnOf(number)])))));
                if (!claimed[ticketIndex] && current.HasPattern())
                {
                    claimed[ticketIndex] = true;
                    After(random.Next(settings.ClaimDelayMinMs, settings.ClaimDelayMaxMs), myEpoch, () =>
                    {
                        Interlocked.Increment(ref stats.Claims);
                        Send(myEpoch, "Bingo", Body(("TicketIndex", ticketIndex), ("InstantBingo", false)));
                    });
                }
            });
        }
    }

    /// <summary>Runs the action under the player's lock after the delay, unless the connection changed meanwhile.</summary>
    private void After(int delayMs, int myEpoch, Action action) =>
        _ = Task.Delay(delayMs).ContinueWith(_ =>
        {
            lock (gate)
            {
                if (epoch == myEpoch && !stopped)
                    action();
            }
        }, TaskScheduler.Default);

    private void Drop()
    {
        Interlocked.Increment(ref stats.Drops);
        epoch++;
        socket?.Dispose();
        socket = null;
        int wait = random.Next(settings.ResumeDelayMinMs, settings.ResumeDelayMaxMs);
        _ = Task.Delay(wait).ContinueWith(async _ =>
        {
            if (stopped)
                return;
            Interlocked.Increment(ref stats.ResumesTried);
            if (!await ConnectAsync(resume: true))
                Interlocked.Increment(ref stats.ResumesFailed);
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Its server is gone: as the game client's secondary address does, the player resumes its seat through the next
    /// server, trying each in turn for a while; the time from the loss to the resumed seat is recorded.
    /// </summary>
    private void ResumeElsewhere()
    {
        double lostAt = GameLoop.NowMs;
        _ = Task.Run(async () =>
        {
            // Within the seat's grace period: the silos left need a few seconds to declare the lost one dead.
            for (int attempt = 0; attempt < 15 && !stopped; attempt++)
            {
                server = (server + 1) % (settings.Fallbacks.Length + 1);
                await Task.Delay(500 + random.Next(1500));
                if (await ConnectAsync(resume: true))
                {
                    Interlocked.Increment(ref stats.ResumesAfterLoss);
                    stats.NoteResumeAfterLoss(GameLoop.NowMs - lostAt);
                    return;
                }
            }
            Interlocked.Increment(ref stats.ResumesAfterLossFailed);
        });
    }

    public void Stop()
    {
        lock (gate)
        {
            stopped = true;
            epoch++;
            socket?.Dispose();
            socket = null;
        }
    }
}

/// <summary>One ball's arrival at one player.</summary>
public readonly record struct Arrival(int Room, int Number, double ArrivedMs);

/// <summary>How simulated players behave and where they connect.</summary>
public sealed class PlayerSettings
{
    public required IPEndPoint Server { get; init; }
    /// <summary>Servers to resume through, in turn, when the connection to the current one is lost (a cluster's other silos).</summary>
    public IPEndPoint[] Fallbacks { get; init; } = [];
    public required IPAddress[] Sources { get; init; }
    public double DropShare { get; init; } = 0.02;
    public double WrongClaimShare { get; init; } = 0.05;
    public int DaubDelayMinMs { get; init; } = 300;
    public int DaubDelayMaxMs { get; init; } = 1500;
    public int ClaimDelayMinMs { get; init; } = 200;
    public int ClaimDelayMaxMs { get; init; } = 1200;
    public int ResumeDelayMinMs { get; init; } = 1000;
    public int ResumeDelayMaxMs { get; init; } = 5000;
    public int ConnectAttempts { get; init; } = 3;
}

/// <summary>Counters shared by the players of one load generator.</summary>
public sealed class LoadStats
{
    public int LoggedIn, Refused, Lost, Drops, ResumesTried, ResumesSucceeded, ResumesFailed, ResumesAfterLoss, ResumesAfterLossFailed;
    private readonly System.Collections.Concurrent.ConcurrentBag<double> resumeAfterLossMs = [];

    /// <summary>Milliseconds from each lost connection to the seat resumed through another server.</summary>
    public IReadOnlyCollection<double> ResumeAfterLossMs => resumeAfterLossMs;

    public void NoteResumeAfterLoss(double ms) => resumeAfterLossMs.Add(ms);
    public int Strikes, StrikesAccepted, StrikesRefused, Claims, ClaimsWon, ClaimsRefused, WrongClaims;
    public readonly int[] Purchases = new int[3];
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> refusals = new();

    /// <summary>Refusals by what the server answered ("loginError: server full", "closed", "timeout", "connect failed").</summary>
    public IReadOnlyDictionary<string, int> Refusals => refusals;

    public void NoteRefusal(string why) => refusals.AddOrUpdate(why, 1, (_, n) => n + 1);
}
