/*
 * Stands in for the network in memory: the client calls Connect, Send and Disconnect and polls
 * TryReceive, while the test plays the server through Accept, Fail, Drop and the push helpers. The
 * server's side reaches the client through one queue, in the order it was added. After Connect the
 * attempt stays open until the test calls Accept or Fail. There is no locking, so both sides
 * belong on one thread.
 */
using ty.core;
using ty.entities.serialize;

namespace Game.Tests.Server;

/// <summary>A transport the test plays the server on: it accepts, fails or drops connections and pushes server events.</summary>
public sealed class ScriptedTransport : IMessageTransport
{
    private readonly Queue<TransportEvent> happenings = new();

    public bool IsConnected { get; private set; }

    /// <summary>Connection attempts so far, reconnections included.</summary>
    public int Attempts { get; private set; }

    public string? Address { get; private set; }

    public int Port { get; private set; }

    /// <summary>Every request sent while connected, oldest first.</summary>
    public List<RequestEnvelope> Sent { get; } = [];

    /// <summary>Requests sent while not connected (dropped, as the real transport does).</summary>
    public int Dropped { get; private set; }

    public IEnumerable<string> SentNames => Sent.Select(r => r.RequestEvent);

    public void Connect(string address, int port)
    {
        // A new attempt discards events still queued from the previous connection, so an old
        // disconnect cannot be taken for the failure of this one. Sent and Dropped keep growing
        // across attempts.
        Attempts++;
        Address = address;
        Port = port;
        IsConnected = false;
        happenings.Clear();
    }

    public void Disconnect()
    {
        // Checked before the flag is cleared: giving up an attempt that never connected queues no
        // event.
        if (IsConnected) happenings.Enqueue(new TransportEvent(TransportEventType.Disconnected, 0));
        IsConnected = false;
    }

    public void Send(ArraySegment<byte> payload)
    {
        if (!IsConnected)
        {
            Dropped++;
            return;
        }
        Sent.Add(MessageEnvelope.DecodeRequest(payload));
    }

    public int PendingCount => happenings.Count;

    public bool TryReceive(out TransportEvent happening) => happenings.TryDequeue(out happening);

    /// <summary>The pending attempt succeeds.</summary>
    public void Accept()
    {
        // Set at once, so the client may send even before it has polled the Connected event.
        IsConnected = true;
        happenings.Enqueue(new TransportEvent(TransportEventType.Connected, 0));
    }

    /// <summary>The pending attempt fails.</summary>
    public void Fail() => happenings.Enqueue(new TransportEvent(TransportEventType.Disconnected, 0));

    /// <summary>The server closes the connection.</summary>
    public void Drop()
    {
        // Events queued earlier stay ahead of the disconnect and still reach the client.
        IsConnected = false;
        happenings.Enqueue(new TransportEvent(TransportEventType.Disconnected, 0, null, "closed by the server"));
    }

    /// <summary>
    /// Encodes the body to bytes as a server would, so the client's own decoding is exercised too.
    /// The connection state is not checked.
    /// </summary>
    public void Push(string eventName, TYObject? body) =>
        happenings.Enqueue(new TransportEvent(TransportEventType.Data, 0, MessageEnvelope.EncodeEvent(eventName, body)));

    /// <summary>
    /// Another event name can be given to send the same room and player fields as a different kind
    /// of answer.
    /// </summary>
    public void Login(int room, int player, string eventName = TYEvents.LOGIN)
    {
        var body = new TYObject();
        body.AddValue("extension_id", room);
        body.AddValue("player_id", player);
        Push(eventName, body);
    }

    public void RoomUpdate(params (string Name, object? Value)[] changed) =>
        Push(TYEvents.ROOM_VARIABLES_UPDATE, new TYObject(TYEvents.CHANGED_VARS, changed.Select(c => new TYVariable(c.Name, c.Value)).ToList()));

    public void UserUpdate(params (string Name, object? Value)[] changed) =>
        Push(TYEvents.USER_VARIABLES_UPDATE, new TYObject(TYEvents.CHANGED_VARS, changed.Select(c => new TYVariable(c.Name, c.Value)).ToList()));

    /// <summary>
    /// The arguments share one body with the command name, so their keys must differ from
    /// TYEvents.CMD.
    /// </summary>
    public void Command(string cmd, params (string Key, object? Value)[] args)
    {
        var body = new TYObject();
        body.AddValue(TYEvents.CMD, cmd);
        foreach (var (key, value) in args) body.AddValue(key, value);
        Push(TYEvents.EXTENSION_RESPONSE, body);
    }

    /// <summary>A dealt ticket in its wire form: column letter → five numbers.</summary>
    public static TYObject WireTicket(int first)
    {
        var ticket = new TYObject();
        var letters = new[] { "B", "I", "N", "G", "O" };
        for (var c = 0; c < 5; c++)
        {
            // With first = 1 the columns are 1–5, 16–20, 31–35, 46–50 and 61–65. Keep first
            // between 1 and 11, or a column leaves its own span of fifteen numbers.
            var column = Enumerable.Range(0, 5).Select(r => c * 15 + first + r).ToList();
            // The centre cell has no number and travels as -1, so first = 1 gives 31, 32, -1, 34,
            // 35.
            if (c == 2) column[2] = -1;
            ticket.AddValue(letters[c], column);
        }
        return ticket;
    }
}
