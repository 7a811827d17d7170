using System.Security.Cryptography;
using backend.game;
using Microsoft.Extensions.Logging;

namespace backend.cluster;

/// <summary>
/// A silo's front end to the room grains: each connection's requests go, one after another, to its room through
/// this silo's grain factory; each room this silo holds players of has one observer here, renewed inside its expiry,
/// whose frames are put back in order and sent to the room's sockets, the same array to every one.
/// </summary>
public sealed class ClusterRouter : IRoomRouter, IDisposable
{
    private readonly GameLoop loop;
    private readonly IGrainFactory grains;
    private readonly string silo;
    private readonly ILogger logger;
    private readonly WarningThrottle warnings;
    private readonly Dictionary<ClientConnection, Session> sessions = [];
    private readonly Dictionary<int, RoomLink> rooms = [];
    private readonly Timer renewer;

    public ClusterRouter(GameLoop loop, IGrainFactory grains, string silo, ILogger logger, WarningThrottle warnings)
    {
        this.loop = loop;
        this.grains = grains;
        this.silo = silo;
        this.logger = logger;
        this.warnings = warnings;
        renewer = new Timer(_ => loop.Post(Renew), null, RoomGrain.RenewEvery, RoomGrain.RenewEvery);
    }

    public void Login(ClientConnection connection, PlayerLogin player, bool createRoom, bool tutorial)
    {
        if (sessions.ContainsKey(connection))
        {
            connection.Send(GameMessages.LoginError("already logged in"));
            return;
        }
        var session = new Session(connection);
        sessions[connection] = session;
        RoomKind kind = !createRoom ? RoomKind.Public : tutorial ? RoomKind.Tutorial : RoomKind.Private;
        Then(session, () => LoginAsync(session, player, kind));
    }

    private async Task LoginAsync(Session session, PlayerLogin player, RoomKind kind)
    {
        var lobby = grains.GetGrain<ILobbyGrain>(0);
        int roomId = kind == RoomKind.Public ? await lobby.TakePublicSeat() : await lobby.NewPrivateRoom();
        int playerId;
        // Ids are drawn at random, as in one process: a resume quotes nothing else.
        do
            playerId = RandomNumberGenerator.GetInt32(1, int.MaxValue);
        while (!await grains.GetGrain<IPlayerGrain>(playerId).Claim(roomId));
        IRoomObserver observer = await OnLoop(() => Seat(session, roomId, playerId));
        await grains.GetGrain<IRoomGrain>(roomId).Join(player with { PlayerId = playerId, Address = session.Connection.RemoteEndPoint?.Address.ToString() }, kind, silo, observer);
    }

    public void Resume(ClientConnection connection, int oldPlayerId, string? secret, string? address, Action<string, string> refuse)
    {
        if (sessions.ContainsKey(connection))
        {
            connection.Send(GameMessages.LoginError("already logged in"));
            return;
        }
        var session = new Session(connection);
        sessions[connection] = session;
        Then(session, () => ResumeAsync(session, oldPlayerId, secret, address, refuse));
    }

    private async Task ResumeAsync(Session session, int playerId, string? secret, string? address, Action<string, string> refuse)
    {
        int roomId = await grains.GetGrain<IPlayerGrain>(playerId).Room();
        string? refusal = "session expired";
        if (roomId != 0)
        {
            IRoomObserver observer = await OnLoop(() => Seat(session, roomId, playerId));
            refusal = await grains.GetGrain<IRoomGrain>(roomId).Resume(playerId, secret, address, silo, observer);
        }
        if (refusal is null)
            return;
        await OnLoop(() =>
        {
            Unseat(session);
            sessions.Remove(session.Connection);
            // An unknown id and a wrong secret answer alike, so a guess learns nothing.
            refuse(refusal, roomId == 0 ? "no seat is kept" : refusal);
            return 0;
        });
    }

    /// <summary>Notes the session in its room's link (made on first need) before the room hears of it; loop only.</summary>
    private IRoomObserver Seat(Session session, int roomId, int playerId)
    {
        session.PlayerId = playerId;
        session.RoomId = roomId;
        session.Connection.EverSeated = true;
        if (!rooms.TryGetValue(roomId, out RoomLink? link))
        {
            link = new RoomLink(this, roomId);
            link.Reference = grains.CreateObjectReference<IRoomObserver>(link);
            rooms[roomId] = link;
        }
        link.Players[playerId] = session;
        return link.Reference!;
    }

    private void Unseat(Session session)
    {
        if (session.RoomId == 0 || !rooms.TryGetValue(session.RoomId, out RoomLink? link))
            return;
        if (link.Players.TryGetValue(session.PlayerId, out Session? current) && current == session)
            link.Players.Remove(session.PlayerId);
    }

    public void CatchUp(ClientConnection connection, int fromBall) =>
        Request(connection, "CurrentStatus", s => grains.GetGrain<IRoomGrain>(s.RoomId).CatchUp(s.PlayerId, fromBall));

    public void Buy(ClientConnection connection, int count, int mode) =>
        Request(connection, "BuyTicket", s => grains.GetGrain<IRoomGrain>(s.RoomId).Buy(s.PlayerId, count, mode));

    public void Strike(ClientConnection connection, int ticketIndex, int number, string? suite, bool randomDaub) =>
        Request(connection, "Strike", s => grains.GetGrain<IRoomGrain>(s.RoomId).Strike(s.PlayerId, ticketIndex, number, suite, randomDaub));

    public void Claim(ClientConnection connection, int ticketIndex, bool instant) =>
        Request(connection, "Bingo", s => grains.GetGrain<IRoomGrain>(s.RoomId).Claim(s.PlayerId, ticketIndex, instant));

    private void Request(ClientConnection connection, string name, Func<Session, Task> call)
    {
        if (!sessions.TryGetValue(connection, out Session? session))
        {
            if (warnings.TryPass("before login", out int suppressed))
                logger.LogInformation("Connection {Id}: \"{Request}\" before login ignored ({Suppressed} more not logged)", connection.Id, name, suppressed);
            return;
        }
        // The session's room is known once its login has gone through; the chain runs this after it.
        Then(session, () => session.RoomId == 0 ? Task.CompletedTask : call(session));
    }

    public void Closed(ClientConnection connection)
    {
        if (!sessions.Remove(connection, out Session? session))
            return;
        Then(session, async () =>
        {
            await OnLoop(() =>
            {
                Unseat(session);
                return 0;
            });
            if (session.RoomId != 0)
                await grains.GetGrain<IRoomGrain>(session.RoomId).Drop(session.PlayerId, silo);
        });
    }

    /// <summary>Runs the session's grain calls one after another, in the order the client sent its requests.</summary>
    private void Then(Session session, Func<Task> call) =>
        session.Chain = session.Chain.ContinueWith(async _ =>
        {
            try
            {
                await call();
            }
            catch (Exception e)
            {
                if (warnings.TryPass("room call failed", out int suppressed))
                    logger.LogWarning("Connection {Id}: room {Room} unreachable: {Error} ({Suppressed} more not logged)",
                        session.Connection.Id, session.RoomId, e.Message, suppressed);
                // The client resumes on its own; its seat is kept by the room wherever the room runs next.
                session.Connection.Close("room unreachable");
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();

    private Task<T> OnLoop<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        loop.Post(() =>
        {
            try
            {
                done.TrySetResult(work());
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        });
        return done.Task;
    }

    /// <summary>Renews the subscriptions of rooms with players here, and drops the links of rooms with none; loop only.</summary>
    private void Renew()
    {
        foreach (var (roomId, link) in rooms.ToList())
        {
            if (link.Players.Count == 0)
            {
                rooms.Remove(roomId);
                IRoomObserver reference = link.Reference!;
                grains.GetGrain<IRoomGrain>(roomId).Unsubscribe(silo, reference).ContinueWith(
                    _ => grains.DeleteObjectReference<IRoomObserver>(reference), TaskScheduler.Default);
                continue;
            }
            grains.GetGrain<IRoomGrain>(roomId).Subscribe(silo, link.Reference!).ContinueWith(t =>
            {
                if (t.Exception is { } e && warnings.TryPass("renewal failed", out int suppressed))
                    logger.LogWarning("Room {Room}: renewal failed: {Error} ({Suppressed} more not logged)", roomId, e.InnerException?.Message, suppressed);
            }, TaskScheduler.Default);
        }
    }

    /// <summary>Frames from a room, on the loop: in order, each to the players it names that are past their login here.</summary>
    private void Apply(RoomLink link, long epoch, long sequence, RoomDelivery[] frames)
    {
        if (epoch != link.Epoch)
        {
            // The room started again (elsewhere, after a silo loss): its numbering starts again too.
            link.Epoch = epoch;
            link.Expected = sequence < RoomLink.MaxEarly ? 0 : sequence;
            link.Early.Clear();
        }
        if (sequence < link.Expected)
            return;
        link.Early[sequence] = frames;
        if (link.Early.Count > RoomLink.MaxEarly)
        {
            // A batch lost on the way: go on from the next one held rather than stall the room here.
            link.Expected = link.Early.Keys.Min();
        }
        while (link.Early.Remove(link.Expected, out RoomDelivery[]? next))
        {
            link.Expected++;
            Send(link, next);
        }
    }

    private static void Send(RoomLink link, RoomDelivery[] frames)
    {
        foreach (RoomDelivery delivery in frames)
        {
            if (delivery.PlayerId == RoomDelivery.EveryPlayer)
            {
                foreach (Session session in link.Players.Values)
                {
                    if (session.Admitted)
                        session.Connection.Send(delivery.Frame);
                }
            }
            else if (link.Players.TryGetValue(delivery.PlayerId, out Session? session))
            {
                // The first frame a room sends a player is its login answer: from then on the room's broadcasts count too.
                session.Admitted = true;
                session.Connection.Send(delivery.Frame);
            }
        }
    }

    public void Dispose() => renewer.Dispose();

    /// <summary>One connection's player: its room once known, and the chain its grain calls run on.</summary>
    private sealed class Session(ClientConnection connection)
    {
        public ClientConnection Connection { get; } = connection;
        public int PlayerId { get; set; }
        public int RoomId { get; set; }
        public bool Admitted { get; set; }
        public Task Chain { get; set; } = Task.CompletedTask;
    }

    /// <summary>This silo's observer of one room and the players of that room whose sockets are here.</summary>
    private sealed class RoomLink(ClusterRouter router, int roomId) : IRoomObserver
    {
        public const int MaxEarly = 64;

        public int RoomId { get; } = roomId;
        public IRoomObserver? Reference { get; set; }
        public Dictionary<int, Session> Players { get; } = [];
        public long Epoch { get; set; }
        public long Expected { get; set; }
        public Dictionary<long, RoomDelivery[]> Early { get; } = [];

        public Task Deliver(int room, long epoch, long sequence, RoomDelivery[] frames)
        {
            router.loop.Post(() => router.Apply(this, epoch, sequence, frames));
            return Task.CompletedTask;
        }
    }
}
