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

    public const string BingoBall = "BingoBall";
    public const string BingoRemaining = "BingoRemaining";
    public const string StrikeResult = "StrikeResult";
    public const string BingoResult = "BingoResult";
    public const string NoMoreMove = "NoMoreMove";

    /// <summary>A framed event, ready to be queued on any number of connections.</summary>
    public static byte[] Event(string name, TYObject? body) =>
        MessageFraming.Frame(MessageEnvelope.EncodeEvent(name, body));

    public static byte[] Login(string eventName, int roomId, int playerId)
    {
        var body = new TYObject();
        body.AddValue("extension_id", roomId);
        body.AddValue("player_id", playerId);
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
