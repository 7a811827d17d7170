using ty.core;
using ty.entities.managers;
using ty.entities.requests;
using ty.entities.serialize;

namespace ty;

/// <summary>
/// The game's connection to its game server: wraps requests in envelopes, decodes server messages into
/// events for one listener per name, keeps the pushed room and player variables, and reconnects on demand.
/// </summary>
public sealed class TYClient
{
    public const string EXTENSION_ID = "extension_id";
    public const string PLAYER_ID = "player_id";
    /// <summary>Body key of the secret a login answer may carry; only this client's "loginRetry" can quote it back.</summary>
    public const string RESUME_SECRET = "resume_secret";

    /// <summary>The local player's number in the variable store.</summary>
    private const int LocalPlayer = 0;

    private readonly IMessageTransport transport;
    private readonly EventDispatcher eventDispatcher = new();
    private readonly TYVariableManager variableManager = new();
    private readonly ITYLogSink? log;
    private string? _ipAddress;
    private int _port;
    private int extensionRoomId = MessageEnvelope.NO_ROOM;
    private bool isReconnecting;

    /// <param name="transport">The connection to use; a TCP transport by default.</param>
    /// <param name="log">The engine log for errors and notices; <see cref="TYLogger.Sink"/> by default.</param>
    public TYClient(IMessageTransport? transport = null, ITYLogSink? log = null)
    {
        this.log = log;
        this.transport = transport ?? new TcpMessageTransport(log);
    }

    /// <summary>The player number from the last login; kept across disconnections so a resume can quote it.</summary>
    public int ConnectionId { get; private set; }

    /// <summary>The resume secret from the last login answer, kept with <see cref="ConnectionId"/>; null when the server gave none.</summary>
    public string? ResumeSecret { get; private set; }

    /// <summary>The server-side room learnt at login, heading every request; -1 before login and after logout.</summary>
    public int ExtensionRoomId => extensionRoomId;

    public bool IsConnected => transport.IsConnected;

    public bool IsReconnecting => isReconnecting;

    /// <summary>
    /// Happenings of the current connection not handled yet. A connection that has closed may still hold its last
    /// answers and its disconnection here; connecting again would discard them.
    /// </summary>
    public bool HasPendingHappenings => transport.PendingCount > 0;

    public TYVariableManager VariableManager => variableManager;

    private ITYLogSink? Log => log ?? TYLogger.Sink;

    public void Connect(string ipAddress, int port)
    {
        ArgumentNullException.ThrowIfNull(ipAddress);
        _ipAddress = ipAddress;
        _port = port;
        transport.Connect(ipAddress, port);
    }

    /// <summary>Closes the connection and tries the same address again; does nothing while a reconnection is pending.</summary>
    public void ReConnect()
    {
        if (isReconnecting)
        {
            return;
        }
        if (_ipAddress == null)
        {
            Log?.LogError("Reconnect asked before any Connect: no server address is known");
            return;
        }
        transport.Disconnect();
        isReconnecting = true;
        Log?.Log("Reconnect to server: " + _ipAddress + ":" + _port);
        transport.Connect(_ipAddress, _port);
    }

    public void Disconnect() => transport.Disconnect();

    /// <summary>Handles at most one transport happening; listeners run inside this call. Never throws.</summary>
    /// <returns>true when a happening was taken.</returns>
    public bool Update()
    {
        if (!transport.TryReceive(out var happening))
        {
            return false;
        }
        try
        {
            switch (happening.Type)
            {
                case TransportEventType.Connected:
                    OnConnected(happening.ConnectionId);
                    break;
                case TransportEventType.Data:
                    OnData(happening.Data ?? []);
                    break;
                case TransportEventType.Disconnected:
                    OnDisconnected(happening.Reason);
                    break;
            }
        }
        catch (Exception e) // one bad message or listener must never stop the client
        {
            Log?.LogError("Network message dropped: " + e.GetType().Name + ": " + e.Message);
        }

        return true;
    }

    /// <summary>Sends the request in its envelope; while not connected the transport drops it with a warning.</summary>
    /// <exception cref="IndexOutOfRangeException">A text of the request is too long to encode; nothing is sent.</exception>
    public void Send(IRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        using var writer = NetworkWriterPool.GetWriter();
        MessageEnvelope.WriteRequest(writer, extensionRoomId, request.RequestEvent, request.Message);
        transport.Send(writer.ToArraySegment());
    }

    /// <summary>Registers the one listener of an event name; a second one for the same name is ignored with a warning.</summary>
    public void AddEventLsitener(string eventType, Action<BaseEvent> listener) => eventDispatcher.AddEventListener(eventType, listener);

    public TYVariable? GetRoomVariable(string key) => variableManager.GetRoomVariable(key);

    public bool ContainsRoomVariable(string key) => variableManager.ContainsRoomVariable(key);

    public TYVariable? GetPlayerVariable(string key) => variableManager.GetPlayerVariable(LocalPlayer, key);

    public bool ContainsPlayerVariable(string key) => variableManager.ContainsPlayerVariable(LocalPlayer, key);

    public void ResetPlayerVaraibles() => variableManager.RemovePlayerAllVariables(LocalPlayer);

    private void OnConnected(int connectionId)
    {
        var name = isReconnecting ? TYEvents.CONNECTION_RESUME : TYEvents.CONNECTION;
        // Cleared before the listener runs, so a listener that reconnects again is not undone.
        isReconnecting = false;
        eventDispatcher.DispatchEvent(new BaseEvent(name, new TYObject(TYEvents.ID, connectionId)));
    }

    private void OnDisconnected(string? reason)
    {
        TYLogger.Log("Client disconnected");
        if (reason != null)
        {
            TYLogger.Log("Disconnect reason: " + reason);
        }
        isReconnecting = false;
        eventDispatcher.DispatchEvent(new BaseEvent(TYEvents.CONNECTION_LOST, null));
    }

    private void OnData(byte[] payload)
    {
        using var reader = NetworkReaderPool.GetReader(payload);
        var (name, body) = MessageEnvelope.ReadEvent(reader);
        switch (name)
        {
            case TYEvents.LOGIN:
            case TYEvents.LOGIN_RESUME:
                var room = Require(body, EXTENSION_ID, name).GetInt();
                var player = Require(body, PLAYER_ID, name).GetInt();
                extensionRoomId = room;
                if (name == TYEvents.LOGIN || player != ConnectionId)
                {
                    // A new seat: a secret of the old one would only be refused.
                    ResumeSecret = null;
                }
                ConnectionId = player;
                if (body.GetValue(RESUME_SECRET) is { Type: VariableType.STRING } secret)
                {
                    ResumeSecret = secret.GetString();
                }
                break;
            case TYEvents.LOGOUT:
                extensionRoomId = MessageEnvelope.NO_ROOM;
                break;
            case TYEvents.ROOM_VARIABLES_UPDATE:
                variableManager.SetRoomVariables(ChangedVariables(body, name));
                break;
            case TYEvents.USER_VARIABLES_UPDATE:
                variableManager.SetPlayerVariables(LocalPlayer, ChangedVariables(body, name));
                break;
        }
        eventDispatcher.DispatchEvent(new BaseEvent(name, body));
    }

    private static TYVariable Require(TYObject body, string key, string eventName) =>
        body.GetValue(key) ?? throw new InvalidDataException($"\"{eventName}\" without \"{key}\"");

    private static List<TYVariable> ChangedVariables(TYObject body, string eventName) =>
        body.GetValue(TYEvents.CHANGED_VARS)?.GetArray()
        ?? throw new InvalidDataException($"\"{eventName}\" without an ARRAY under \"{TYEvents.CHANGED_VARS}\"");
}
