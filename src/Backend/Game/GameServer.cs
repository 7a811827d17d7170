using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using ty.core;
using ty.entities.requests;
using ty.entities.serialize;

namespace backend.game;

/// <summary>
/// The game server: accepts TCP connections, logs players into rooms, resumes dropped players, and hands every
/// game request to its room on the game loop. A connection that misbehaves is closed alone.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly BackendOptions options;
    private readonly ILogger logger;
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stopping = new();
    private readonly Dictionary<int, Seat> players = [];
    private readonly Dictionary<ClientConnection, Seat> seats = [];
    private readonly List<Room> rooms = [];
    private readonly HashSet<ClientConnection> connections = [];
    private readonly Version minVersion;
    private readonly WarningThrottle warnings = new();
    private readonly FailedResumeLimiter failedResumes = new();
    private readonly Action<object, object, object> handleRequest;
    private readonly Action<ClientConnection, string, TYObject> postRequest;
    private readonly Action<ClientConnection> postClosed;
    private readonly BallLog? ballLog;
    private readonly LoopRoomHost roomHost;
    // In a cluster the rooms are grains; the router takes every request past its checks.
    private IRoomRouter? router;
    private readonly DescriptorReserve reserve = new(ReservedDescriptors);
    private readonly int connectionCap;
    private int openConnections;
    private int nextConnectionId;
    private int nextRoomId;
    private long refused;
    private Task acceptLoop = Task.CompletedTask;

    /// <summary>How often the loop looks for connections that overstay their login or a half-sent frame.</summary>
    internal const double SweepIntervalMs = 500;

    private const int ReservedDescriptors = 8;

    private GameServer(BackendOptions options, ILoggerFactory loggerFactory)
    {
        this.options = options;
        logger = loggerFactory.CreateLogger("backend.game");
        Loop = new GameLoop(logger, options.Clock);
        roomHost = new LoopRoomHost(Loop);
        listener = new TcpListener(services.ServicesApp.ParseBind(options.BindAddress), options.GamePort);
        minVersion = ParseVersion(options.MinClientVersion) ?? new Version(0, 0);
        // Kept in fields so that a request costs no closure on its way to the loop.
        handleRequest = (connection, name, body) => Handle((ClientConnection)connection, (string)name, (TYObject)body);
        postRequest = (connection, name, body) => Loop.Post(handleRequest, connection, name, body);
        postClosed = connection =>
        {
            Interlocked.Decrement(ref openConnections);
            Loop.Post(() => OnClosed(connection));
        };
        // The reserve first, so that the cap leaves its margin beside it.
        reserve.TryTake();
        connectionCap = DescriptorBudget.ConnectionCap(options.MaxConnections,
            options.EnableHttp ? DescriptorBudget.HttpConnectionCap(options.MaxHttpConnections) ?? 0 : 0);
        if (!string.IsNullOrWhiteSpace(options.BallLogPath))
            ballLog = new BallLog(options.BallLogPath, logger);
    }

    public GameLoop Loop { get; }

    /// <summary>The ball log of load runs, when one is kept.</summary>
    internal BallLog? BallLog => ballLog;

    /// <summary>The finished public matches, for the HTTP services to publish.</summary>
    public FairArchive Fair { get; } = new();
    public IPEndPoint EndPoint => (IPEndPoint)listener.LocalEndpoint;

    /// <summary>Called on the loop for every ball, just before it is sent: room, ball number, and its scheduled loop time (ms).</summary>
    internal Action<Room, int, double>? BallCalled { get; set; }

    /// <summary>Connections refused for want of descriptors since the start.</summary>
    public long RefusedConnections => Interlocked.Read(ref refused);

    /// <param name="router">Makes the router that takes requests to rooms elsewhere (a cluster's grains); null keeps the rooms here.</param>
    public static GameServer Start(BackendOptions options, ILoggerFactory loggerFactory, Func<GameServer, IRoomRouter>? router = null)
    {
        var server = new GameServer(options, loggerFactory);
        server.router = router?.Invoke(server);
        server.listener.Server.NoDelay = true;
        server.listener.Start(1024);
        // The timer thread starts on first use; start it now, while descriptors are plentiful.
        _ = Task.Delay(1);
        server.acceptLoop = Task.Run(server.AcceptLoopAsync);
        server.Loop.Post(server.Sweep);
        server.logger.LogInformation("Game server at {EndPoint}", server.EndPoint);
        server.logger.LogDebug("Game server takes at most {Cap} connections", server.connectionCap);
        return server;
    }

    private async Task AcceptLoopAsync()
    {
        double backoffMs = 0;
        while (!stopping.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(stopping.Token).ConfigureAwait(false);
                backoffMs = 0;
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e) when (DescriptorReserve.IsShortage(e.SocketErrorCode))
            {
                // First of all, since whatever runs next may need a descriptor (the runtime ends the process when a
                // thread cannot start for want of one).
                reserve.Release();
                // Out of descriptors: refuse the waiting client with a reason rather than leave it hanging, then
                // back off so a full table costs a warning a second, not a busy loop of failed accepts.
                await RefuseWaitingAsync().ConfigureAwait(false);
                if (warnings.TryPass("accept shortage", out int suppressed))
                    logger.LogWarning("Accept failed: {Error}; refusing new connections until descriptors free up ({Refused} refused so far, {Suppressed} warnings not logged)",
                        e.Message, RefusedConnections, suppressed);
                backoffMs = Math.Clamp(backoffMs * 2, 10, 1000);
                if (!await DelayAsync(backoffMs).ConfigureAwait(false))
                    return;
                continue;
            }
            catch (Exception e)
            {
                // Anything else (a reset before accept, memory running short) must not end accepting.
                if (warnings.TryPass("accept failed", out int suppressed))
                    logger.LogWarning("Accept failed: {Error} ({Suppressed} more not logged)", e.Message, suppressed);
                backoffMs = Math.Clamp(backoffMs * 2, 1, 1000);
                if (!await DelayAsync(backoffMs).ConfigureAwait(false))
                    return;
                continue;
            }
            Admit(socket);
        }
    }

    private async Task<bool> DelayAsync(double ms)
    {
        try
        {
            await Task.Delay(TimeSpan.FromMilliseconds(ms), stopping.Token).ConfigureAwait(false);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>
    /// With the reserve just given back, takes the waiting clients one by one: a client is kept when the reserve can
    /// be taken again beside it (descriptors are free after all), else told the server is full and closed.
    /// </summary>
    private async Task RefuseWaitingAsync()
    {
        for (int i = 0; i < 256; i++)
        {
            reserve.Release();
            Socket? socket = null;
            try
            {
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
                wait.CancelAfter(50);
                socket = await listener.AcceptSocketAsync(wait.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
            bool spare = reserve.TryTake();
            if (socket is null)
                break;
            if (spare)
            {
                Admit(socket);
                return;
            }
            Interlocked.Increment(ref refused);
            DescriptorReserve.Refuse(socket, GameMessages.ServerFull);
        }
        reserve.TryTake();
    }

    private void Admit(Socket socket)
    {
        if (Volatile.Read(ref openConnections) >= connectionCap)
        {
            // Full before the process runs out of descriptors: the runtime needs some of its own to go on at all.
            Interlocked.Increment(ref refused);
            DescriptorReserve.Refuse(socket, GameMessages.ServerFull);
            if (warnings.TryPass("server full", out int suppressed))
                logger.LogWarning("Server full at {Cap} connections: newcomers refused ({Refused} so far, {Suppressed} warnings not logged)",
                    connectionCap, RefusedConnections, suppressed);
            return;
        }
        ClientConnection connection;
        try
        {
            connection = new ClientConnection(Interlocked.Increment(ref nextConnectionId), socket, options.MaxRequestsPerSecond, warnings, logger);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            // Reset between accept and setup: nothing to keep.
            socket.Dispose();
            return;
        }
        Interlocked.Increment(ref openConnections);
        connection.Closed += postClosed;
        Loop.Post(() => connections.Add(connection));
        connection.Start(postRequest);
    }

    /// <summary>Closes connections that have not logged in within the login time-out or sit on half a frame too long.</summary>
    private void Sweep()
    {
        if (stopping.IsCancellationRequested)
            return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long loginLimit = (long)(options.LoginTimeoutSeconds * (double)System.Diagnostics.Stopwatch.Frequency);
        long partialLimit = (long)(options.PartialFrameTimeoutSeconds * (double)System.Diagnostics.Stopwatch.Frequency);
        foreach (ClientConnection connection in connections)
        {
            if (connection.IsClosed)
                continue;
            // Connections that held a seat once are not the login timer's: a later loginError leaves them to the client.
            if (!connection.EverSeated && now - connection.OpenedAt > loginLimit)
                connection.Close("no login in time");
            else if (connection.PartialFrameSince is var since and not 0 && now - since > partialLimit)
                connection.Close("a frame left unfinished");
        }
        Loop.Schedule(SweepIntervalMs, Sweep);
    }

    private void Handle(ClientConnection connection, string name, TYObject body)
    {
        if (connection.IsClosed || connection.IsClosing)
            return;
        try
        {
            switch (name)
            {
                case RequestEvents.LOGIN: Login(connection, body, createRoom: false); break;
                case RequestEvents.ROOM_CREATE: Login(connection, body, createRoom: true); break;
                case RequestEvents.LOGIN_RETRY: Retry(connection, body); break;
                case "CurrentStatus": CurrentStatus(connection, body); break;
                case "BuyTicket": BuyTicket(connection, body); break;
                case "Strike": Strike(connection, body); break;
                case "Bingo": Bingo(connection, body); break;
                default: throw new BadRequestException("unknown request \"" + LogText.Bounded(name) + "\"");
            }
        }
        catch (BadRequestException e)
        {
            if (warnings.TryPass("bad request", out int suppressed))
                logger.LogWarning("Connection {Id} ({EndPoint}): {Error} ({Suppressed} more bad requests not logged)",
                    connection.Id, connection.RemoteEndPoint, e.Message, suppressed);
            connection.Close(e.Message);
        }
    }

    private void Login(ClientConnection connection, TYObject body, bool createRoom)
    {
        if (seats.ContainsKey(connection))
        {
            connection.Send(GameMessages.LoginError("already logged in"));
            return;
        }
        string? error = ReadPlayer(body, out string name, out int avatar, out string fbId, out bool tutorial);
        if (error is not null)
        {
            logger.LogInformation("Login refused on connection {Id}: {Reason}", connection.Id, error);
            connection.Send(GameMessages.LoginError(error));
            return;
        }
        if (router is not null)
        {
            router.Login(connection, new cluster.PlayerLogin(0, name, avatar, fbId, NewResumeSecret()), createRoom, tutorial);
            return;
        }
        var seat = new Seat(NewPlayerId(), name, avatar, fbId, isBot: false) { Connection = connection, ResumeSecret = NewResumeSecret() };
        players[seat.PlayerId] = seat;
        seats[connection] = seat;
        connection.EverSeated = true;
        Room room = createRoom
            ? NewRoom(isPrivate: true, isTutorial: tutorial)
            : rooms.FirstOrDefault(r => !r.IsPrivate && r.HumanCount < options.RoomCapacity) ?? NewRoom(isPrivate: false, isTutorial: false);
        connection.Send(GameMessages.Login(TYEvents.LOGIN, room.Id, seat.PlayerId, seat.ResumeSecret));
        room.Join(seat);
        logger.LogInformation("Player {Player} \"{Name}\" joined room {Room}", seat.PlayerId, name, room.Id);
    }

    /// <summary>Player ids are drawn at random, so the id of a seat says nothing about the ids of others.</summary>
    private int NewPlayerId()
    {
        int id;
        do
            id = RandomNumberGenerator.GetInt32(1, int.MaxValue);
        while (players.ContainsKey(id));
        return id;
    }

    /// <summary>128 random bits: what a resume must quote besides the id, so that an id alone takes no seat.</summary>
    private static string NewResumeSecret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private Room NewRoom(bool isPrivate, bool isTutorial)
    {
        var room = new Room(++nextRoomId, isPrivate, isTutorial, options, roomHost, logger, OnBallCalled, warnings, Fair);
        rooms.Add(room);
        return room;
    }

    private void OnBallCalled(Room room, int number, double dueMs)
    {
        ballLog?.Add(room.Id, room.MatchNumber, number, dueMs, Loop.Now);
        BallCalled?.Invoke(room, number, dueMs);
    }

    /// <summary>Checks the player record of a login; null when it is fine, else the reason sent back.</summary>
    private string? ReadPlayer(TYObject body, out string name, out int avatar, out string fbId, out bool tutorial)
    {
        name = "";
        avatar = 0;
        fbId = "";
        tutorial = false;
        if (body.GetValue("name") is not { Type: VariableType.STRING } nameVar || nameVar.GetString() is not string rawName)
            return "missing name";
        name = rawName.Trim();
        if (name.Length == 0)
            return "empty name";
        if (name.Length > options.MaxNameLength || name.Any(char.IsControl))
            return "invalid name";
        if (body.GetValue("serial") is not { Type: VariableType.INTEGER })
            return "missing serial";
        if (body.GetValue("avatarid") is not { Type: VariableType.INTEGER } avatarVar)
            return "missing avatarid";
        avatar = avatarVar.GetInt();
        switch (body.GetValue("fbid"))
        {
            case { Type: VariableType.STRING } fb: fbId = fb.GetString() ?? ""; break;
            case { Type: VariableType.NULL }: break;
            default: return "missing fbid";
        }
        if (fbId.Length > 64)
            return "invalid fbid";
        if (body.GetValue("version") is not { Type: VariableType.STRING } versionVar)
            return "missing version";
        Version? version = ParseVersion(versionVar.GetString());
        if (version is null || version < minVersion)
            return "unsupported version";
        tutorial = body.GetValue("tutorial") is { Type: VariableType.BOOLEAN } t && t.GetBool();
        return null;
    }

    private static Version? ParseVersion(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        string numeric = new(text.Trim().TakeWhile(c => char.IsAsciiDigit(c) || c == '.').ToArray());
        if (!numeric.Contains('.', StringComparison.Ordinal))
            numeric += ".0";
        return Version.TryParse(numeric.TrimEnd('.'), out Version? v) ? v : null;
    }

    private void Retry(ClientConnection connection, TYObject body)
    {
        int oldId = Int(body, RequestEvents.OLD_PLAYER_ID);
        string? secret = body.GetValue(RequestEvents.RESUME_SECRET) is { Type: VariableType.STRING } s ? s.GetString() : null;
        if (seats.ContainsKey(connection))
        {
            connection.Send(GameMessages.LoginError("already logged in"));
            return;
        }
        IPAddress? from = connection.RemoteEndPoint?.Address;
        double now = Loop.Now;
        if (!failedResumes.MayTry(from, now))
        {
            RefuseResume(connection, oldId, "too many failed resumes", "too many failed resumes from this address");
            return;
        }
        // An unknown id and a wrong secret answer alike, so a guess learns nothing.
        if (router is not null)
        {
            router.Resume(connection, oldId, secret, from?.ToString(), (reason, why) => FailResume(connection, oldId, from, now, reason, why));
            return;
        }
        if (!players.TryGetValue(oldId, out Seat? seat) || seat.Room is null)
        {
            FailResume(connection, oldId, from, now, "session expired", "no seat is kept");
            return;
        }
        if (seat.ResumeSecret is not null && !SecretMatches(seat.ResumeSecret, secret))
        {
            FailResume(connection, oldId, from, now, "session expired", "wrong resume secret");
            return;
        }
        if (seat.Connection is { IsClosed: false } live && !Equals(live.RemoteEndPoint?.Address, from))
        {
            // A live seat moves only to its own address, where its old connection may have died unnoticed.
            FailResume(connection, oldId, from, now, "seat in use", "its connection is alive at another address");
            return;
        }
        if (seat.Connection is { } old)
        {
            // The old connection has not been noticed as dead yet: the new one takes the seat.
            seats.Remove(old);
            old.Close("replaced by a resumed connection");
        }
        seat.GraceTimer?.Cancel();
        seat.GraceTimer = null;
        seat.Connection = connection;
        seats[connection] = seat;
        connection.EverSeated = true;
        connection.Send(GameMessages.Login(TYEvents.LOGIN_RESUME, seat.Room.Id, seat.PlayerId));
        logger.LogInformation("Player {Player} resumed in room {Room}", seat.PlayerId, seat.Room.Id);
    }

    private static bool SecretMatches(string expected, string? quoted) =>
        quoted is not null && CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(expected), System.Text.Encoding.UTF8.GetBytes(quoted));

    private void FailResume(ClientConnection connection, int oldId, IPAddress? from, double now, string reason, string why)
    {
        failedResumes.Failed(from, now);
        RefuseResume(connection, oldId, reason, why);
    }

    /// <summary>Answers the refusal and closes the connection: a retry is one guess per connection.</summary>
    private void RefuseResume(ClientConnection connection, int oldId, string reason, string why)
    {
        if (warnings.TryPass("failed resume", out int suppressed))
            logger.LogWarning("Connection {Id} ({EndPoint}): resume of player {Player} refused: {Why} ({Suppressed} more failed resumes not logged)",
                connection.Id, connection.RemoteEndPoint, oldId, why, suppressed);
        connection.CloseAfter(GameMessages.LoginError(reason), "resume refused");
    }

    private void CurrentStatus(ClientConnection connection, TYObject body)
    {
        Int(body, "PlayerState");
        int from = 0;
        if (body.GetValue("LastBallIndex") is { } last)
        {
            from = last.Type == VariableType.INTEGER ? last.GetInt() : throw new BadRequestException("malformed LastBallIndex");
            if (from < 0)
                throw new BadRequestException("LastBallIndex out of range");
        }
        if (router is not null)
            router.CatchUp(connection, from);
        else if (SeatOf(connection, "CurrentStatus") is Seat seat)
            seat.Room?.CatchUp(seat, from);
    }

    private void BuyTicket(ClientConnection connection, TYObject body)
    {
        int count = Int(body, "TicketCount"), mode = Int(body, "TicketMode");
        if (router is not null)
            router.Buy(connection, count, mode);
        else if (SeatOf(connection, "BuyTicket") is Seat seat)
            seat.Room?.Buy(seat, count, mode);
    }

    private void Strike(ClientConnection connection, TYObject body)
    {
        int index = TicketIndex(body);
        bool randomDaub = Bool(body, "RandomDaub");
        TYObject element = body.GetValue("StrikeElement") is { Type: VariableType.OBJECT } e && e.GetObject() is TYObject o
            ? o : throw new BadRequestException("missing StrikeElement");
        int number = Int(element, "BingoNumber");
        string? suite = element.GetValue("BingoSuite") is { Type: VariableType.STRING } s ? s.GetString() : throw new BadRequestException("missing BingoSuite");
        if (router is not null)
            router.Strike(connection, index, number, suite, randomDaub);
        else if (SeatOf(connection, "Strike") is Seat seat)
            seat.Room?.Strike(seat, index, number, suite, randomDaub);
    }

    private void Bingo(ClientConnection connection, TYObject body)
    {
        int index = TicketIndex(body);
        bool instant = Bool(body, "InstantBingo");
        if (router is not null)
            router.Claim(connection, index, instant);
        else if (SeatOf(connection, "Bingo") is Seat seat)
            seat.Room?.Claim(seat, index, instant);
    }

    private static int TicketIndex(TYObject body)
    {
        int index = Int(body, "TicketIndex");
        return index is >= 0 and < Room.MaxTicketsPerPlayer ? index : throw new BadRequestException($"TicketIndex {index} out of range");
    }

    /// <summary>The connection's seat; null (logged) when it has not logged in, as a request racing a refused login may.</summary>
    private Seat? SeatOf(ClientConnection connection, string request)
    {
        if (seats.TryGetValue(connection, out Seat? seat))
            return seat;
        if (warnings.TryPass("before login", out int suppressed))
            logger.LogInformation("Connection {Id}: \"{Request}\" before login ignored ({Suppressed} more not logged)", connection.Id, request, suppressed);
        return null;
    }

    private static int Int(TYObject body, string key) =>
        body.GetValue(key) is { Type: VariableType.INTEGER } v ? v.GetInt() : throw new BadRequestException($"missing or malformed {key}");

    private static bool Bool(TYObject body, string key) =>
        body.GetValue(key) is { Type: VariableType.BOOLEAN } v ? v.GetBool() : throw new BadRequestException($"missing or malformed {key}");

    private void OnClosed(ClientConnection connection)
    {
        connections.Remove(connection);
        router?.Closed(connection);
        if (!seats.Remove(connection, out Seat? seat))
            return;
        seat.Connection = null;
        seat.GraceTimer = Loop.Schedule(options.ResumeGraceSeconds * 1000.0, () => Expire(seat));
        logger.LogInformation("Player {Player} dropped; seat kept for {Seconds} s", seat.PlayerId, options.ResumeGraceSeconds);
    }

    private void Expire(Seat seat)
    {
        if (seat.Connection is not null)
            return;
        players.Remove(seat.PlayerId);
        Room? room = seat.Room;
        room?.Leave(seat);
        if (room is { IsPrivate: true, HumanCount: 0 })
        {
            room.Close();
            rooms.Remove(room);
        }
        logger.LogInformation("Player {Player}'s seat released", seat.PlayerId);
    }

    /// <summary>Runs a read of the server's state on the loop, for tests and diagnostics.</summary>
    internal Task<T> QueryAsync<T>(Func<T> query)
    {
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Loop.Post(() => answer.TrySetResult(query()));
        return answer.Task;
    }

    /// <summary>Whether a seat is kept for the player id, and whether it has a live connection.</summary>
    internal Task<(bool Kept, bool Connected)> SeatStateAsync(int playerId) =>
        QueryAsync(() => players.TryGetValue(playerId, out Seat? seat) ? (true, seat.Connection is not null) : (false, false));


    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        listener.Stop();
        await acceptLoop.ConfigureAwait(false);
        var closedAll = new TaskCompletionSource();
        Loop.Post(() =>
        {
            foreach (ClientConnection c in connections.ToList())
                c.Close("server stopping");
            foreach (Room room in rooms)
                room.Close();
            closedAll.TrySetResult();
        });
        await closedAll.Task.WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        Loop.Dispose();
        ballLog?.Dispose();
        reserve.Dispose();
    }

    /// <summary>A request that no honest client sends: its connection is closed.</summary>
    private sealed class BadRequestException(string message) : Exception(message);
}
