using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using ty.fair;
using ty.entities.serialize;

namespace backend.game;

/// <summary>
/// One room and its match cycle (Init, Countdown, Start, Running, End, then the next countdown): seats, dealing,
/// calling balls, judging every strike and claim from its own record, ranking bingos, and its computer players.
/// Runs on its host's single thread only: the game loop of one process, or a grain in a cluster.
/// </summary>
public sealed class Room
{
    public const int BallCount = 75;
    public const int MaxTicketsPerPlayer = 4;

    private readonly BackendOptions options;
    private readonly IRoomHost host;
    private readonly ILogger logger;
    private readonly Random random;
    private readonly List<Seat> humans = [];
    private readonly List<Seat> bots = [];
    private readonly Action<Room, int, double>? ballCalled;
    private readonly int countdownSeconds;
    private readonly WarningThrottle warnings;
    private readonly FairArchive? fairArchive;

    // The coming or current match's seed, drawn when its countdown starts; its commitment is public from then on.
    private byte[] seed = FairDraw.NewSeed();
    private string commitment = "";
    private int fairMatch;
    private bool revealed;

    private int[] balls = [];
    private readonly bool[] isCalled = new bool[BallCount + 1];
    private int called;
    private int bingosTotal;
    private int bingosLeft;
    private int nextRank;
    private int ticketsInPlay;
    private IRoomTimer? stepTimer;
    // The match steps as delegates made once, each guarded so that a failing step cannot leave the room stalled.
    private readonly Action countdownTick, beginRunning, callBall, endMatch, afterEnd, recover;
    private double nextBallDue;

    /// <summary>How late a ball may go out and still keep the cadence; later than this, the next ball is a whole interval away.</summary>
    private double LateToleranceMs => Math.Min(100, options.BallIntervalMs / 4.0);

    public Room(int id, bool isPrivate, bool isTutorial, BackendOptions options, IRoomHost host, ILogger logger,
        Action<Room, int, double>? ballCalled = null, WarningThrottle? warnings = null, FairArchive? fairArchive = null)
    {
        this.fairArchive = fairArchive;
        this.warnings = warnings ?? new WarningThrottle();
        countdownTick = Guarded(CountdownTick);
        beginRunning = Guarded(BeginRunning);
        callBall = Guarded(CallBall);
        endMatch = Guarded(EndMatch);
        afterEnd = Guarded(AfterEnd);
        recover = Guarded(Recover);
        Id = id;
        IsPrivate = isPrivate;
        IsTutorial = isTutorial;
        this.options = options;
        this.host = host;
        this.logger = logger;
        this.ballCalled = ballCalled;
        random = options.RandomSeed is int seed ? new Random(seed + id) : new Random();
        countdownSeconds = isTutorial ? options.TutorialCountdownSeconds : options.CountdownSeconds;
        int botCount = isTutorial ? options.TutorialBots : options.Bots;
        for (int i = 0; i < botCount; i++)
        {
            string name = options.BotNames.Count > 0 ? options.BotNames[(id + i) % options.BotNames.Count] : "Player " + (i + 1);
            bots.Add(new Seat(-(i + 1), name, random.Next(Math.Max(1, options.BotAvatarCount)), "", isBot: true) { Room = this });
        }
    }

    public int Id { get; }
    public bool IsPrivate { get; }
    public bool IsTutorial { get; }
    public MatchState State { get; private set; } = MatchState.Init;
    public int MatchNumber { get; private set; }
    public int HumanCount => humans.Count;
    public bool IsClosed { get; private set; }

    /// <summary>The counter sent beside the state: seconds left, bingos offered, or bingos still open.</summary>
    public int WaitCount { get; private set; }

    public IReadOnlyList<int> CalledBalls => new ArraySegment<int>(balls, 0, called);

    /// <summary>SHA-256 of the coming or current match's seed (hex); empty in the tutorial room, whose balls are arranged.</summary>
    public string Commitment => commitment;

    public void Join(Seat seat)
    {
        humans.Add(seat);
        seat.Room = this;
        host.StateChanged();
        if (State == MatchState.Init)
            StartCountdown();
        else
            host.Send(seat, GameMessages.RoomVariables([new TYVariable(GameMessages.MatchStateVar, (int)State), new TYVariable(GameMessages.WaitCountVar, WaitCount), .. FairVariables()]));
    }

    public void Leave(Seat seat)
    {
        humans.Remove(seat);
        seat.Room = null;
        host.StateChanged();
    }

    /// <summary>The human players seated, dropped ones in their grace period included.</summary>
    public IReadOnlyList<Seat> Humans => humans;

    /// <summary>The room's lasting state, for a host that keeps rooms across process loss.</summary>
    public RoomSnapshot Snapshot() => new()
    {
        Id = Id,
        IsPrivate = IsPrivate,
        IsTutorial = IsTutorial,
        State = (int)State,
        MatchNumber = MatchNumber,
        WaitCount = WaitCount,
        Balls = balls,
        Called = called,
        BingosTotal = bingosTotal,
        BingosLeft = bingosLeft,
        NextRank = nextRank,
        TicketsInPlay = ticketsInPlay,
        NextBallInMs = State == MatchState.Running ? Math.Max(0, nextBallDue - host.NowMs) : 0,
        Humans = [.. humans.Select(SnapshotOf)],
        Bots = [.. bots.Select(SnapshotOf)],
        Seed = seed,
        Commitment = commitment,
        FairMatch = fairMatch,
        Revealed = revealed,
    };

    private static SeatSnapshot SnapshotOf(Seat seat) => new()
    {
        PlayerId = seat.PlayerId,
        Name = seat.Name,
        AvatarId = seat.AvatarId,
        FbId = seat.FbId,
        TicketsMatch = seat.TicketsMatch,
        PendingCount = seat.Pending?.Count ?? 0,
        PendingMode = (int)(seat.Pending?.Mode ?? TicketMode.NORMAL),
        Tickets = [.. seat.Tickets.Select(t => t.ToSnapshot())],
    };

    /// <summary>
    /// Takes up the match a snapshot recorded, in a room just made with the same id and kind: its seats come back
    /// (humans without a connection, as if dropped) and the step that was pending is set again from now.
    /// </summary>
    public void Restore(RoomSnapshot snapshot)
    {
        stepTimer?.Cancel();
        State = (MatchState)snapshot.State;
        MatchNumber = snapshot.MatchNumber;
        WaitCount = snapshot.WaitCount;
        balls = snapshot.Balls;
        called = Math.Clamp(snapshot.Called, 0, balls.Length);
        Array.Clear(isCalled);
        for (int i = 0; i < called; i++)
            isCalled[balls[i]] = true;
        bingosTotal = snapshot.BingosTotal;
        bingosLeft = snapshot.BingosLeft;
        nextRank = snapshot.NextRank;
        ticketsInPlay = snapshot.TicketsInPlay;
        if (snapshot.Seed.Length > 0)
        {
            seed = snapshot.Seed;
            commitment = snapshot.Commitment;
            fairMatch = snapshot.FairMatch;
            revealed = snapshot.Revealed;
        }
        humans.Clear();
        foreach (SeatSnapshot s in snapshot.Humans)
            humans.Add(SeatFrom(s, isBot: false));
        if (snapshot.Bots.Count > 0)
        {
            bots.Clear();
            foreach (SeatSnapshot s in snapshot.Bots)
                bots.Add(SeatFrom(s, isBot: true));
        }
        switch (State)
        {
            case MatchState.Countdown: After(options.CountdownTickMs, countdownTick); break;
            case MatchState.Start: After(options.StartDelayMs, beginRunning); break;
            case MatchState.Running:
                nextBallDue = host.NowMs + snapshot.NextBallInMs;
                stepTimer = called < BallCount ? host.ScheduleAt(nextBallDue, callBall) : host.ScheduleAt(nextBallDue, endMatch);
                break;
            case MatchState.End: After(options.EndDelayMs, afterEnd); break;
        }
    }

    private Seat SeatFrom(SeatSnapshot s, bool isBot)
    {
        var seat = new Seat(s.PlayerId, s.Name, s.AvatarId, s.FbId, isBot) { Room = this, TicketsMatch = s.TicketsMatch };
        if (s.PendingCount > 0)
            seat.Pending = (s.PendingCount, (TicketMode)s.PendingMode);
        foreach (TicketSnapshot t in s.Tickets)
            seat.Tickets.Add(BingoTicket.FromSnapshot(t));
        return seat;
    }

    /// <summary>Stops the room's timers for good (a private room whose player left).</summary>
    public void Close()
    {
        IsClosed = true;
        stepTimer?.Cancel();
    }

    private void Broadcast(byte[] frame) => host.Broadcast(humans, frame);

    private void BroadcastState()
    {
        host.StateChanged();
        Broadcast(GameMessages.RoomState(State, WaitCount));
    }

    private void After(double delayMs, Action step)
    {
        stepTimer?.Cancel();
        stepTimer = host.Schedule(delayMs, step);
    }

    /// <summary>
    /// Runs a match step; when it throws (memory running out, say) before it has set the next step, the room tries
    /// again from a clean state a second later instead of standing still for ever.
    /// </summary>
    private Action Guarded(Action step) => () =>
    {
        IRoomTimer? before = stepTimer;
        try
        {
            step();
        }
        catch (Exception e)
        {
            if (warnings.TryPass("room step failed", out int suppressed))
                logger.LogError(e, "Room {Room}: match step failed in {State}; recovering ({Suppressed} more not logged)", Id, State, suppressed);
            if (!IsClosed && (stepTimer == before || stepTimer is { Cancelled: true }))
                After(1000, recover);
        }
    };

    private void Recover()
    {
        if (State is MatchState.Start or MatchState.Running)
            EndMatch();
        else
            AfterEnd();
    }

    private void StartCountdown()
    {
        State = MatchState.Countdown;
        WaitCount = countdownSeconds;
        DrawSeed();
        Broadcast(GameMessages.RoomVariables([new TYVariable(GameMessages.MatchStateVar, (int)State), new TYVariable(GameMessages.WaitCountVar, WaitCount), .. FairVariables()]));
        After(options.CountdownTickMs, countdownTick);
    }

    private void CountdownTick()
    {
        WaitCount--;
        if (WaitCount <= 0)
        {
            BeginMatch();
            return;
        }
        BroadcastState();
        After(options.CountdownTickMs, countdownTick);
    }

    private void BeginMatch()
    {
        MatchNumber++;
        balls = FairDraw.BallOrder(seed);
        Array.Clear(isCalled);
        called = 0;
        nextRank = 1;
        ticketsInPlay = 0;

        foreach (Seat bot in bots)
            bot.Pending = (random.Next(1, IsTutorial ? 2 : MaxTicketsPerPlayer + 1), TicketMode.NORMAL);
        foreach (Seat seat in humans.Concat(bots))
        {
            seat.Tickets.Clear();
            if (seat.Pending is { } purchase)
            {
                DealTo(seat, purchase.Count, purchase.Mode);
                seat.Pending = null;
            }
        }
        if (IsTutorial)
            ArrangeTutorialBalls();
        bingosTotal = BingosFor(ticketsInPlay);
        bingosLeft = bingosTotal;

        foreach (Seat seat in humans)
        {
            if (seat.TicketsMatch == MatchNumber && seat.Tickets.Count > 0)
                host.Send(seat, GameMessages.Tickets(seat.Tickets, startImmediately: false));
        }
        State = MatchState.Start;
        WaitCount = bingosTotal;
        BroadcastState();
        logger.LogDebug("Room {Room} match {Match}: {Tickets} tickets, {Bingos} bingos", Id, MatchNumber, ticketsInPlay, bingosTotal);
        After(options.StartDelayMs, beginRunning);
    }

    private void DealTo(Seat seat, int count, TicketMode mode)
    {
        seat.Tickets.Clear();
        for (int i = 0; i < count; i++)
            seat.Tickets.Add(new BingoTicket(FairDraw.Ticket(seed, seat.PlayerId, i, (int)mode)));
        seat.TicketsMatch = MatchNumber;
        seat.Powerups.Reset();
        ticketsInPlay += count;
    }

    private int BingosFor(int tickets)
    {
        int bingos = (int)Math.Ceiling(tickets / (double)Math.Max(1, options.TicketsPerBingo));
        bingos = Math.Clamp(bingos, Math.Max(1, options.MinBingos), Math.Max(1, options.MaxBingos));
        return tickets > 0 ? Math.Min(bingos, tickets) : bingos;
    }

    /// <summary>The tutorial player's first ticket completes its middle row within the first seven balls.</summary>
    private void ArrangeTutorialBalls()
    {
        BingoTicket? first = humans.FirstOrDefault(h => h.TicketsMatch == MatchNumber && h.Tickets.Count > 0)?.Tickets[0];
        if (first is null)
            return;
        int[] positions = [1, 2, 4, 6];
        int[] wanted = [first[0, 2], first[1, 2], first[3, 2], first[4, 2]];
        for (int i = 0; i < wanted.Length; i++)
        {
            int from = Array.IndexOf(balls, wanted[i]);
            (balls[from], balls[positions[i]]) = (balls[positions[i]], balls[from]);
        }
    }

    private void BeginRunning()
    {
        State = MatchState.Running;
        WaitCount = bingosLeft;
        BroadcastState();
        nextBallDue = host.NowMs + options.BallIntervalMs;
        stepTimer = host.ScheduleAt(nextBallDue, callBall);
    }

    private void CallBall()
    {
        double scheduled = nextBallDue;
        int number = balls[called++];
        isCalled[number] = true;
        host.StateChanged();
        ballCalled?.Invoke(this, number, scheduled);
        Broadcast(GameMessages.Ball(number));
        foreach (Seat bot in bots)
            BotHears(bot, number);
        // A fixed cadence from the scheduled times, so a late step does not push every later ball; but after a stall
        // (the process paused, the machine swamped) the missed balls are not made up in a burst that no player could
        // daub: the cadence starts again from now.
        double now = host.NowMs;
        nextBallDue = now - scheduled > LateToleranceMs ? now + options.BallIntervalMs : scheduled + options.BallIntervalMs;
        stepTimer = called < BallCount
            ? host.ScheduleAt(nextBallDue, callBall)
            : host.ScheduleAt(nextBallDue, endMatch);
    }

    private void EndMatch()
    {
        stepTimer?.Cancel();
        State = MatchState.End;
        WaitCount = 0;
        revealed = commitment.Length > 0;
        if (revealed)
            fairArchive?.Add(new FairMatchRecord(Id, MatchNumber, commitment, FairDraw.ToHex(seed), CalledBalls.ToArray()));
        Broadcast(GameMessages.RoomVariables([new TYVariable(GameMessages.MatchStateVar, (int)State), new TYVariable(GameMessages.WaitCountVar, WaitCount), .. FairVariables()]));
        foreach (Seat seat in humans.Concat(bots))
            seat.Tickets.Clear();
        After(options.EndDelayMs, afterEnd);
    }

    private void AfterEnd()
    {
        if (humans.Count > 0)
        {
            StartCountdown();
        }
        else
        {
            State = MatchState.Init;
            WaitCount = 0;
            host.StateChanged();
        }
    }

    /// <summary>"BuyTicket": for this match while it has not begun or in its first balls, else for the next one.</summary>
    public void Buy(Seat seat, int count, int mode)
    {
        if (count is < 1 or > MaxTicketsPerPlayer || mode is < 0 or > 2)
        {
            if (warnings.TryPass("bad purchase", out int suppressed))
                logger.LogWarning("Room {Room}: player {Player} asked for {Count} tickets in mode {Mode}; refused ({Suppressed} more not logged)",
                    Id, seat.PlayerId, count, mode, suppressed);
            return;
        }
        var ticketMode = (TicketMode)mode;
        bool joinable = State == MatchState.Start || (State == MatchState.Running && called <= options.JoinWindowBalls);
        if (State is MatchState.Init or MatchState.Countdown || !joinable || seat.TicketsMatch == MatchNumber && seat.Tickets.Count > 0)
        {
            seat.Pending = (count, ticketMode);
            host.StateChanged();
            return;
        }
        DealTo(seat, count, ticketMode);
        host.StateChanged();
        host.Send(seat, GameMessages.Tickets(seat.Tickets, startImmediately: true));
        int total = BingosFor(ticketsInPlay);
        bingosLeft += total - bingosTotal;
        bingosTotal = total;
        if (State == MatchState.Start)
        {
            // A second Start update would make every client lay its tickets out again; Running follows soon.
            WaitCount = bingosTotal;
            return;
        }
        WaitCount = bingosLeft;
        BroadcastState();
    }

    private BingoTicket? TicketOf(Seat seat, int index) =>
        State == MatchState.Running && seat.TicketsMatch == MatchNumber && index >= 0 && index < seat.Tickets.Count
            ? seat.Tickets[index]
            : null;

    /// <summary>"Strike": the number is on that ticket in that column and called (or a random daub), and not yet marked.</summary>
    public bool Strike(Seat seat, int ticketIndex, int number, string? suite, bool randomDaub)
    {
        BingoTicket? ticket = TicketOf(seat, ticketIndex);
        bool ok = ticket is not null
                  && BingoTicket.ColumnOf(number) >= 0
                  && BingoTicket.ColumnOf(suite) == BingoTicket.ColumnOf(number)
                  && ticket.RowOf(number) >= 0
                  && !ticket.IsDaubed(number);
        // An uncalled number is daubed only by a powerup, and only by one the seat has charged.
        bool powered = ok && !isCalled[number];
        if (powered && !(randomDaub && seat.Powerups.TryPowerupDaub(ticketIndex, host.NowMs)))
        {
            ok = false;
            if (warnings.TryPass("powerup without charge", out int suppressed))
                logger.LogWarning("Room {Room}: player {Player} daubed an uncalled number without a charged powerup; refused ({Suppressed} more not logged)",
                    Id, seat.PlayerId, suppressed);
        }
        if (ok)
        {
            ticket!.Daub(number);
            seat.Powerups.Accepted(ticketIndex, powered, host.NowMs);
            host.StateChanged();
        }
        host.Send(seat, GameMessages.Strike(ok));
        return ok;
    }

    /// <summary>"Bingo": the ticket has not won and completes a pattern (or uses its one instant bingo) while bingos are open.</summary>
    public void Claim(Seat seat, int ticketIndex, bool instant)
    {
        BingoTicket? ticket = TicketOf(seat, ticketIndex);
        bool ok = ticket is not null && !ticket.HasWon && bingosLeft > 0
                  && (ticket.HasPattern() || instant && !ticket.InstantBingoUsed && seat.Powerups.TryInstantBingo());
        if (!ok)
        {
            if (instant && ticket is { HasWon: false } && bingosLeft > 0 && warnings.TryPass("instant bingo without charge", out int suppressed))
                logger.LogWarning("Room {Room}: player {Player} claimed an instant bingo without a charged powerup; refused ({Suppressed} more not logged)",
                    Id, seat.PlayerId, suppressed);
            host.Send(seat, GameMessages.ClaimRefusedFrame);
            return;
        }
        if (!ticket!.HasPattern())
            ticket.InstantBingoUsed = true;
        ticket.HasWon = true;
        host.StateChanged();
        int rank = nextRank++;
        bingosLeft--;
        WaitCount = bingosLeft;
        host.Send(seat, GameMessages.Command(GameMessages.BingoResult, ("Result", true), ("Rank", rank)));
        Broadcast(GameMessages.Command(GameMessages.BingoRemaining,
            ("UserName", seat.Name), ("AvatarId", seat.AvatarId), ("FbId", seat.FbId), ("Rank", rank)));
        BroadcastState();
        if (seat.Tickets.All(t => t.HasWon))
            host.Send(seat, GameMessages.NoMoreMoveFrame);
        logger.LogDebug("Room {Room}: {Name} bingo rank {Rank}, {Left} left", Id, seat.Name, rank, bingosLeft);
        if (bingosLeft == 0)
            EndMatch();
    }

    /// <summary>
    /// The catch-up after a resume: the tickets again, then the state marked "Reconnect" with the balls missed. Only a
    /// running match has missed balls: between matches the last match's balls are history, not something to daub.
    /// </summary>
    public void CatchUp(Seat seat, int fromBall)
    {
        if (seat.TicketsMatch == MatchNumber && seat.Tickets.Count > 0 && State is MatchState.Start or MatchState.Running)
            host.Send(seat, GameMessages.Tickets(seat.Tickets, startImmediately: false));
        var missed = new List<int>();
        if (State == MatchState.Running)
        {
            for (int i = Math.Max(0, fromBall); i < called; i++)
                missed.Add(balls[i]);
        }
        host.Send(seat, GameMessages.RoomVariables(
        [
            new TYVariable(GameMessages.MatchStateVar, (int)State),
            new TYVariable(GameMessages.WaitCountVar, WaitCount),
            new TYVariable(GameMessages.ReconnectVar, true),
            new TYVariable(GameMessages.MissedBallsVar, missed),
            .. FairVariables(),
        ]));
    }

    /// <summary>
    /// A fresh seed for the coming match. A fixed test seed makes it a hash of that seed, the room and the match, so
    /// test runs replay; the tutorial room publishes nothing, its first balls being arranged for the lesson.
    /// </summary>
    private void DrawSeed()
    {
        seed = options.RandomSeed is int fixedSeed
            ? SHA256.HashData(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"fixed:{fixedSeed}:{Id}:{MatchNumber + 1}")))
            : FairDraw.NewSeed();
        commitment = IsTutorial ? "" : FairDraw.Commitment(seed);
        fairMatch = MatchNumber + 1;
        revealed = false;
    }

    /// <summary>The room variables of a checkable match: its number and commitment, and the seed once it has ended.</summary>
    private List<TYVariable> FairVariables()
    {
        if (commitment.Length == 0)
            return [];
        var vars = new List<TYVariable>
        {
            new(GameMessages.FairMatchVar, fairMatch),
            new(GameMessages.FairCommitmentVar, commitment),
        };
        if (revealed)
            vars.Add(new TYVariable(GameMessages.FairSeedVar, FairDraw.ToHex(seed)));
        return vars;
    }

    private void BotHears(Seat bot, int number)
    {
        int match = MatchNumber;
        for (int i = 0; i < bot.Tickets.Count; i++)
        {
            BingoTicket ticket = bot.Tickets[i];
            if (ticket.RowOf(number) < 0)
                continue;
            int index = i;
            host.Schedule(random.Next(options.BotDaubDelayMinMs, Math.Max(options.BotDaubDelayMinMs + 1, options.BotDaubDelayMaxMs)), () =>
            {
                if (IsClosed || MatchNumber != match || State != MatchState.Running || bot.TicketsMatch != match)
                    return;
                ticket.Daub(number);
                if (ticket.HasWon || !ticket.HasPattern())
                    return;
                host.Schedule(random.Next(options.BotClaimDelayMinMs, Math.Max(options.BotClaimDelayMinMs + 1, options.BotClaimDelayMaxMs)), () =>
                {
                    if (!IsClosed && MatchNumber == match && State == MatchState.Running && !ticket.HasWon)
                        Claim(bot, index, instant: false);
                });
            });
        }
    }
}
