/*
 * Replaces the network with a first-in, first-out queue that the test fills through Connected,
 * Disconnected, Data and Event and the code under test drains through TryReceive, while calls and
 * sent payloads go into lists for assertions.
 */
using ty.core;

namespace ty.tests.support;

/// <summary>A transport whose happenings the test queues by hand and whose sent payloads it records.</summary>
public sealed class ScriptedTransport : IMessageTransport
{
    private readonly Queue<TransportEvent> happenings = new();

    public List<byte[]> Sent { get; } = [];

    public List<string> Calls { get; } = [];

    public bool IsConnected { get; set; }

    public void Connect(string address, int port)
    {
        Calls.Add($"connect {address}:{port}");
        // Happenings queued before Connect are lost, so a test must queue its script after the
        // connect call.
        happenings.Clear();
    }

    public void Disconnect() => Calls.Add("disconnect");

    /// <summary>
    /// ToArray copies the segment, so a recorded payload stays the same if the sender reuses its
    /// buffer.
    /// </summary>
    public void Send(ArraySegment<byte> payload) => Sent.Add(payload.ToArray());

    public int PendingCount => happenings.Count;

    public bool TryReceive(out TransportEvent happening) => happenings.TryDequeue(out happening);

    public int Pending => happenings.Count;

    public void Connected()
    {
        IsConnected = true;
        happenings.Enqueue(new TransportEvent(TransportEventType.Connected, 0));
    }

    public void Disconnected()
    {
        IsConnected = false;
        happenings.Enqueue(new TransportEvent(TransportEventType.Disconnected, 0));
    }

    public void Data(byte[] payload) => happenings.Enqueue(new TransportEvent(TransportEventType.Data, 0, payload));

    public void Event(string name, ty.entities.serialize.TYObject? body) => Data(MessageEnvelope.EncodeEvent(name, body));
}
