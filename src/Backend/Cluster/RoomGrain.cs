using System.Security.Cryptography;
using System.Text;
using backend.game;
using Microsoft.Extensions.Logging;

namespace backend.cluster;

/// <summary>
/// Hosts one <see cref="Room"/> as a grain: the match's steps run on grain timers, one turn at a time, and every
/// frame goes once per turn to each silo holding the room's players. The room's state is saved whenever it changes,
/// one write at a time (changes made during a write go into the next one), and the answers to a player's own
/// requests (login, purchase, daub, claim) leave only once the write that holds them is done: what a player was told
/// was accepted survives the loss of the silo running the room.
/// </summary>
public sealed class RoomGrain : Grain, IRoomGrain, IRoomHost
{
    /// <summary>How often silos renew their subscription, and how long one lasts unrenewed.</summary>
    public static readonly TimeSpan RenewEvery = TimeSpan.FromSeconds(2), SubscriptionLasts = TimeSpan.FromSeconds(6);

    private const double SaveRetryMs = 200;
    private const double SlowSaveMs = 1000;

    private readonly IPersistentState<Record> record;
    private readonly BackendOptions options;
    private readonly ILogger logger;
    private readonly SiloServices silo;
    private readonly Dictionary<string, SiloLink> links = [];
    private readonly Dictionary<int, string> seatSilos = [];
    private readonly Dictionary<int, IRoomTimer> graceTimers = [];
    private readonly List<(SiloLink Link, RoomDelivery[] Frames)> held = [];
    private readonly long epoch = Random.Shared.NextInt64(1, long.MaxValue);
    private Room? room;
    private bool dirty, saving;
    private int coveredBySave;

    public RoomGrain([PersistentState("room", ClusterStorage.Name)] IPersistentState<Record> record, SiloServices silo)
    {
        this.record = record;
        this.silo = silo;
        options = silo.Options;
        logger = silo.Logger;
    }

    private int RoomId => (int)this.GetPrimaryKeyLong();

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        Record saved = record.State;
        if (saved.Snapshot is { } snapshot)
        {
            room = NewRoom(snapshot.IsPrivate, snapshot.IsTutorial);
            room.Restore(snapshot);
            foreach (var (siloName, observer) in saved.Observers)
                links[siloName] = new SiloLink(observer) { RenewedAt = Now };
            foreach (var (player, siloName) in saved.SeatSilos)
                seatSilos[player] = siloName;
            long wall = options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
            foreach (var (player, droppedAt) in saved.Dropped)
                StartGrace(player, options.ResumeGraceSeconds * 1000.0 - (wall - droppedAt));
            logger.LogInformation("Room {Room} taken up in {State} of match {Match} with {Humans} players", RoomId, room.State, room.MatchNumber, room.HumanCount);
        }
        this.RegisterGrainTimer(_ => Turn(ExpireSubscriptions, hold: false),
            new GrainTimerCreationOptions(RenewEvery, RenewEvery) { KeepAlive = false });
        return Task.CompletedTask;
    }

    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        if (room is not null && !room.IsClosed && reason.ReasonCode != DeactivationReasonCode.ApplicationRequested)
        {
            dirty = true;
            try
            {
                await SaveOnceAsync();
            }
            catch (Exception e)
            {
                logger.LogWarning(e, "Room {Room}: last save before deactivation failed", RoomId);
            }
        }
    }

    private Room NewRoom(bool isPrivate, bool isTutorial) =>
        new(RoomId, isPrivate, isTutorial, options, this, logger, silo.BallCalled, silo.Warnings, silo.FairArchive);

    public Task Join(PlayerLogin player, RoomKind kind, string siloName, IRoomObserver observer) => Turn(() =>
    {
        room ??= NewRoom(kind != RoomKind.Public, kind == RoomKind.Tutorial);
        Link(siloName, observer);
        var seat = new Seat(player.PlayerId, player.Name, player.AvatarId, player.FbId, isBot: false);
        seatSilos[player.PlayerId] = siloName;
        record.State.Secrets[player.PlayerId] = SecretHash(player.ResumeSecret);
        record.State.Addresses[player.PlayerId] = player.Address ?? "";
        Send(seat, GameMessages.Login(ty.core.TYEvents.LOGIN, RoomId, player.PlayerId, player.ResumeSecret));
        room.Join(seat);
        ReportSeats(arrived: kind == RoomKind.Public);
        logger.LogInformation("Player {Player} \"{Name}\" joined room {Room} through {Silo}", player.PlayerId, player.Name, RoomId, siloName);
    }, hold: true);

    public async Task<string?> Resume(int playerId, string? secret, string? address, string siloName, IRoomObserver observer)
    {
        string? refusal = null;
        await Turn(() =>
        {
            if (room is null || SeatOf(playerId) is not { } seat
                || !record.State.Secrets.TryGetValue(playerId, out string? hash)
                || secret is null || !CryptographicOperations.FixedTimeEquals(Convert.FromHexString(hash), Convert.FromHexString(SecretHash(secret))))
            {
                refusal = "session expired";
                return;
            }
            bool live = !graceTimers.ContainsKey(playerId) && seatSilos.ContainsKey(playerId);
            if (live && record.State.Addresses.TryGetValue(playerId, out string? was) && was.Length > 0 && was != (address ?? ""))
            {
                // A live seat moves only to its own address, where its old connection may have died unnoticed.
                refusal = "seat in use";
                return;
            }
            record.State.Addresses[playerId] = address ?? "";
            Link(siloName, observer);
            if (graceTimers.Remove(playerId, out IRoomTimer? grace))
                grace.Cancel();
            record.State.Dropped.Remove(playerId);
            seatSilos[playerId] = siloName;
            dirty = true;
            Send(seat, GameMessages.Login(ty.core.TYEvents.LOGIN_RESUME, RoomId, playerId));
            logger.LogInformation("Player {Player} resumed in room {Room} through {Silo}", playerId, RoomId, siloName);
        }, hold: true);
        return refusal;
    }

    /// <summary>The stored form of a resume secret: its SHA-256, so the storage never holds one in the clear.</summary>
    private static string SecretHash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public Task Subscribe(string siloName, IRoomObserver observer) => Turn(() => Link(siloName, observer), hold: false);

    public Task Unsubscribe(string siloName, IRoomObserver observer) => Turn(() =>
    {
        if (links.TryGetValue(siloName, out SiloLink? link) && link.Observer.Equals(observer))
        {
            links.Remove(siloName);
            dirty = true;
        }
    }, hold: false);

    public Task CatchUp(int playerId, int fromBall) => Turn(() =>
    {
        if (room is not null && SeatOf(playerId) is { } seat)
            room.CatchUp(seat, fromBall);
    }, hold: false);

    public Task Buy(int playerId, int count, int mode) => Turn(() =>
    {
        if (room is not null && SeatOf(playerId) is { } seat)
            room.Buy(seat, count, mode);
    }, hold: true);

    public Task Strike(int playerId, int ticketIndex, int number, string? suite, bool randomDaub) => Turn(() =>
    {
        if (room is not null && SeatOf(playerId) is { } seat)
            room.Strike(seat, ticketIndex, number, suite, randomDaub);
    }, hold: true);

    public Task Claim(int playerId, int ticketIndex, bool instant) => Turn(() =>
    {
        if (room is not null && SeatOf(playerId) is { } seat)
            room.Claim(seat, ticketIndex, instant);
    }, hold: true);

    public Task Drop(int playerId, string siloName) => Turn(() =>
    {
        // A resume through another silo may have moved the seat already.
        if (seatSilos.TryGetValue(playerId, out string? current) && current == siloName)
            DropSeat(playerId);
    }, hold: false);

    private void DropSeat(int playerId)
    {
        if (graceTimers.ContainsKey(playerId) || SeatOf(playerId) is null)
            return;
        record.State.Dropped[playerId] = options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        dirty = true;
        StartGrace(playerId, options.ResumeGraceSeconds * 1000.0);
    }

    private void StartGrace(int playerId, double delayMs) =>
        graceTimers[playerId] = Schedule(Math.Max(0, delayMs), () => Expire(playerId));

    private void Expire(int playerId)
    {
        graceTimers.Remove(playerId);
        record.State.Dropped.Remove(playerId);
        record.State.Secrets.Remove(playerId);
        record.State.Addresses.Remove(playerId);
        seatSilos.Remove(playerId);
        if (room is null || SeatOf(playerId) is not { } seat)
            return;
        room.Leave(seat);
        _ = GrainFactory.GetGrain<IPlayerGrain>(playerId).Release(RoomId);
        ReportSeats(arrived: false);
        logger.LogInformation("Player {Player}'s seat in room {Room} released", playerId, RoomId);
        if (room is { IsPrivate: true, HumanCount: 0 })
        {
            room.Close();
            _ = CloseAsync();
        }
    }

    private async Task CloseAsync()
    {
        while (saving)
            await Task.Delay(10);
        await record.ClearStateAsync();
        DeactivateOnIdle();
    }

    private void ReportSeats(bool arrived)
    {
        if (room is { IsPrivate: false })
            _ = GrainFactory.GetGrain<ILobbyGrain>(0).Seated(RoomId, room.HumanCount, arrived);
    }

    private Seat? SeatOf(int playerId)
    {
        IReadOnlyList<Seat> humans = room!.Humans;
        for (int i = 0; i < humans.Count; i++)
        {
            if (humans[i].PlayerId == playerId)
                return humans[i];
        }
        return null;
    }

    private void Link(string siloName, IRoomObserver observer)
    {
        if (links.TryGetValue(siloName, out SiloLink? link) && link.Observer.Equals(observer))
        {
            link.RenewedAt = Now;
            return;
        }
        links[siloName] = new SiloLink(observer) { RenewedAt = Now };
        dirty = true;
    }

    /// <summary>A silo that stopped renewing is gone: its players count as dropped and may resume elsewhere.</summary>
    private void ExpireSubscriptions()
    {
        double now = Now;
        foreach (var (siloName, link) in links.ToList())
        {
            if (now - link.RenewedAt < SubscriptionLasts.TotalMilliseconds)
                continue;
            links.Remove(siloName);
            dirty = true;
            foreach (var (player, seatSilo) in seatSilos.ToList())
            {
                if (seatSilo == siloName)
                    DropSeat(player);
            }
            logger.LogInformation("Room {Room}: silo {Silo} stopped renewing; its players may resume elsewhere", RoomId, siloName);
        }
        if (room is null || room.HumanCount == 0 && room.State == MatchState.Init && links.Count == 0)
            DeactivateOnIdle();
    }

    // The room host.

    public double NowMs => Now;

    private static double Now => GameLoop.NowMs;

    public IRoomTimer Schedule(double delayMs, Action step) => new GrainRoomTimer(this, Now + Math.Max(0, delayMs), step);

    public IRoomTimer ScheduleAt(double dueMs, Action step) => new GrainRoomTimer(this, dueMs, step);

    internal IGrainTimer StartTimer(double delayMs, GrainRoomTimer timer) =>
        this.RegisterGrainTimer(_ => Turn(timer.Run, hold: false),
            new GrainTimerCreationOptions(TimeSpan.FromMilliseconds(delayMs), Timeout.InfiniteTimeSpan) { KeepAlive = true });

    public void Send(Seat seat, byte[] frame)
    {
        if (seatSilos.TryGetValue(seat.PlayerId, out string? siloName) && links.TryGetValue(siloName, out SiloLink? link))
            link.Outbox.Add(new RoomDelivery(seat.PlayerId, frame));
    }

    public void Broadcast(IReadOnlyList<Seat> humans, byte[] frame)
    {
        foreach (SiloLink link in links.Values)
            link.Outbox.Add(new RoomDelivery(RoomDelivery.EveryPlayer, frame));
    }

    public void StateChanged() => dirty = true;

    /// <summary>
    /// Runs one step of the room and sends what it made: at once, or after the save that holds it when the step
    /// answered a player's own request, or when earlier frames still wait (the order of frames to a silo is kept).
    /// </summary>
    private Task Turn(Action step, bool hold)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            if (silo.Warnings.TryPass("room grain step failed", out int suppressed))
                logger.LogError(e, "Room {Room}: step failed ({Suppressed} more not logged)", RoomId, suppressed);
        }
        bool mustWait = hold && dirty || held.Count > 0;
        foreach (SiloLink link in links.Values)
        {
            if (link.Outbox.Count == 0)
                continue;
            RoomDelivery[] frames = [.. link.Outbox];
            link.Outbox.Clear();
            if (mustWait)
                held.Add((link, frames));
            else
                Deliver(link, frames);
        }
        if (dirty && !saving)
            _ = SaveLoopAsync();
        return Task.CompletedTask;
    }

    private void Deliver(SiloLink link, RoomDelivery[] frames) =>
        link.Observer.Deliver(RoomId, epoch, link.NextSequence++, frames).Ignore();

    /// <summary>Saves until nothing is left unsaved, releasing after each write the frames it covered.</summary>
    private async Task SaveLoopAsync()
    {
        saving = true;
        try
        {
            while (dirty)
            {
                coveredBySave = held.Count;
                double started = Now;
                try
                {
                    await SaveOnceAsync();
                }
                catch (Exception e)
                {
                    dirty = true;
                    if (silo.Warnings.TryPass("room save failed", out int suppressed))
                        logger.LogWarning("Room {Room}: saving failed, trying again: {Error} ({Suppressed} more not logged)", RoomId, e.Message, suppressed);
                    await Task.Delay(TimeSpan.FromMilliseconds(SaveRetryMs));
                    continue;
                }
                if (Now - started > SlowSaveMs && silo.Warnings.TryPass("room save slow", out int slow))
                    logger.LogWarning("Room {Room}: a save took {Ms:F0} ms; its players' answers waited for it ({Suppressed} more not logged)", RoomId, Now - started, slow);
                // Frames held after the write began wait for the next one, unless nothing is left to save.
                int release = dirty ? coveredBySave : held.Count;
                for (int i = 0; i < release; i++)
                    Deliver(held[i].Link, held[i].Frames);
                held.RemoveRange(0, release);
            }
            foreach (var (link, frames) in held)
                Deliver(link, frames);
            held.Clear();
        }
        finally
        {
            saving = false;
        }
    }

    private Task SaveOnceAsync()
    {
        dirty = false;
        Record state = record.State;
        state.Snapshot = room?.Snapshot();
        state.Observers = links.ToDictionary(l => l.Key, l => l.Value.Observer);
        state.SeatSilos = new Dictionary<int, string>(seatSilos);
        return record.WriteStateAsync();
    }

    /// <summary>A silo subscribed to the room and the frames waiting for it in this turn.</summary>
    private sealed class SiloLink(IRoomObserver observer)
    {
        public IRoomObserver Observer { get; } = observer;
        public double RenewedAt { get; set; }
        public long NextSequence { get; set; }
        public List<RoomDelivery> Outbox { get; } = [];
    }

    /// <summary>The stored form: the room's snapshot, the silos subscribed, where each player's socket is and who dropped when.</summary>
    [GenerateSerializer]
    public sealed class Record
    {
        [Id(0)] public RoomSnapshot? Snapshot { get; set; }
        [Id(1)] public Dictionary<string, IRoomObserver> Observers { get; set; } = [];
        [Id(2)] public Dictionary<int, string> SeatSilos { get; set; } = [];
        /// <summary>Players whose connection closed, with the wall-clock time (Unix ms) it did.</summary>
        [Id(3)] public Dictionary<int, long> Dropped { get; set; } = [];
        /// <summary>Each player's resume secret, hashed.</summary>
        [Id(4)] public Dictionary<int, string> Secrets { get; set; } = [];
        /// <summary>The address each player's connection came from.</summary>
        [Id(5)] public Dictionary<int, string> Addresses { get; set; } = [];
    }
}
