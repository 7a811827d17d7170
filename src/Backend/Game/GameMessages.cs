using ty.core;
using ty.entities.serialize;

namespace backend.game;

/// <summary>Builds the framed server-to-client messages of the match protocol.</summary>
public static class GameMessages
{
    public const string MatchStateVar = "MatchState";
    public const string WaitCountVar = "WaitCount";
    public const string ReconnectVar = "Reconnect";
    public const string MissedBallsVar = "MissedBalls";
    public const string TicketListVar = "TicketList";
    public const string StartGameImmediatelyVar = "StartGameImmediately";
    public const string FairMatchVar = "FairMatch";
    public const string FairCommitmentVar = "FairCommitment";
    public const string FairSeedVar = "FairSeed";

    public const string BingoBall = "BingoBall";
    public const string BingoRemaining = "BingoRemaining";
    public const string StrikeResult = "StrikeResult";
    public const string BingoResult = "BingoResult";
    public const string NoMoreMove = "NoMoreMove";

    /// <summary>The framed "BingoBall" of every number, built once: a ball costs no encoding at all.</summary>
    private static readonly byte[][] BallFrames = [.. Enumerable.Range(0, 76).Select(n => Command(BingoBall, ("BingoNumber", n)))];
    private static readonly byte[] StrikeAccepted = Command(StrikeResult, ("Result", true));
    private static readonly byte[] StrikeRefused = Command(StrikeResult, ("Result", false));
    private static readonly byte[] ClaimRefused = Command(BingoResult, ("Result", false), ("Rank", 0));

    /// <summary>The answer to a client the server has no descriptor left for.</summary>
    public static readonly byte[] ServerFull = LoginError("server full");

    /// <summary>The "NoMoreMove" command.</summary>
    public static readonly byte[] NoMoreMoveFrame = Command(NoMoreMove);

    /// <summary>A framed event, ready to be queued on any number of connections; encoded straight behind its header, one array.</summary>
    public static byte[] Event(string name, TYObject? body)
    {
        using var writer = NetworkWriterPool.GetWriter();
        writer.WriteInt32(0);
        MessageEnvelope.WriteEvent(writer, name, body);
        ArraySegment<byte> bytes = writer.ToArraySegment();
        int length = bytes.Count - MessageFraming.HEADER_SIZE;
        MessageFraming.CheckOutgoing(length);
        MessageFraming.WriteHeader(bytes.AsSpan(), length);
        return bytes.ToArray();
    }

    /// <summary>"BingoBall" for the number (1 to 75).</summary>
    public static byte[] Ball(int number) => BallFrames[number];

    /// <summary>"StrikeResult" with the verdict.</summary>
    public static byte[] Strike(bool accepted) => accepted ? StrikeAccepted : StrikeRefused;

    /// <summary>"BingoResult" refusing a claim.</summary>
    public static byte[] ClaimRefusedFrame => ClaimRefused;

    /// <summary>"login" or "loginResume"; a fresh login hands out the seat's resume secret.</summary>
    public static byte[] Login(string eventName, int roomId, int playerId, string? resumeSecret = null)
    {
        var body = new TYObject();
        body.AddValue("extension_id", roomId);
        body.AddValue("player_id", playerId);
        if (resumeSecret is not null)
            body.AddValue(ty.TYClient.RESUME_SECRET, resumeSecret);
        return Event(eventName, body);
    }

    public static byte[] LoginError(string reason) => Event(TYEvents.LOGIN_ERROR, new TYObject("reason", reason));

    public static byte[] RoomVariables(IEnumerable<TYVariable> changed) =>
        Event(TYEvents.ROOM_VARIABLES_UPDATE, new TYObject(TYEvents.CHANGED_VARS, changed.ToList()));

    public static byte[] RoomState(MatchState state, int waitCount) =>
        RoomVariables([new TYVariable(MatchStateVar, (int)state), new TYVariable(WaitCountVar, waitCount)]);

    public static byte[] UserVariables(IEnumerable<TYVariable> changed) =>
        Event(TYEvents.USER_VARIABLES_UPDATE, new TYObject(TYEvents.CHANGED_VARS, changed.ToList()));

    public static byte[] Tickets(IEnumerable<BingoTicket> tickets, bool startImmediately)
    {
        var vars = new List<TYVariable> { new(TicketListVar, tickets.Select(t => t.ToTYObject()).ToList()) };
        if (startImmediately)
            vars.Add(new TYVariable(StartGameImmediatelyVar, true));
        return UserVariables(vars);
    }

    public static byte[] Command(string cmd, params (string Key, object? Value)[] args)
    {
        var body = new TYObject();
        body.AddValue(TYEvents.CMD, cmd);
        foreach (var (key, value) in args)
            body.AddValue(key, value);
        return Event(TYEvents.EXTENSION_RESPONSE, body);
    }
}
