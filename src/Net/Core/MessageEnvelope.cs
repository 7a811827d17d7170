using ty.entities.serialize;

namespace ty.core;

/// <summary>
/// The payload layouts of both directions. Client to server: UInt32 room number, String request name,
/// optional body. Server to client: String event name, optional body (none reads as an empty object).
/// </summary>
public static class MessageEnvelope
{
    /// <summary>The room number of a request sent before any login.</summary>
    public const int NO_ROOM = -1;

    public static void WriteRequest(NetworkWriter writer, int extensionRoomId, string requestEvent, IMessageBase? body)
    {
        writer.WriteInt32(extensionRoomId);
        writer.WriteString(requestEvent);
        body?.Serialize(writer);
    }

    /// <exception cref="InvalidDataException">The request name is absent.</exception>
    public static RequestEnvelope ReadRequest(NetworkReader reader)
    {
        var room = reader.ReadInt32();
        var name = reader.ReadKey() ?? throw new InvalidDataException("Request without a name: " + reader);
        return new RequestEnvelope(room, name, ReadBody(reader));
    }

    public static void WriteEvent(NetworkWriter writer, string eventName, IMessageBase? body)
    {
        writer.WriteString(eventName);
        body?.Serialize(writer);
    }

    /// <exception cref="InvalidDataException">The event name is absent.</exception>
    public static EventEnvelope ReadEvent(NetworkReader reader)
    {
        var name = reader.ReadKey() ?? throw new InvalidDataException("Event without a name: " + reader);
        return new EventEnvelope(name, ReadBody(reader));
    }

    /// <summary>An event payload as a fresh array, encoded through the writer pool.</summary>
    public static byte[] EncodeEvent(string eventName, IMessageBase? body)
    {
        using var writer = NetworkWriterPool.GetWriter();
        WriteEvent(writer, eventName, body);
        return writer.ToArraySegment().ToArray();
    }

    /// <summary>A request payload as a fresh array, encoded through the writer pool.</summary>
    public static byte[] EncodeRequest(int extensionRoomId, string requestEvent, IMessageBase? body)
    {
        using var writer = NetworkWriterPool.GetWriter();
        WriteRequest(writer, extensionRoomId, requestEvent, body);
        return writer.ToArraySegment().ToArray();
    }

    /// <summary>Decodes an event payload through the reader pool.</summary>
    public static EventEnvelope DecodeEvent(ArraySegment<byte> payload)
    {
        using var reader = NetworkReaderPool.GetReader(payload);
        return ReadEvent(reader);
    }

    /// <summary>Decodes a request payload through the reader pool.</summary>
    public static RequestEnvelope DecodeRequest(ArraySegment<byte> payload)
    {
        using var reader = NetworkReaderPool.GetReader(payload);
        return ReadRequest(reader);
    }

    private static TYObject ReadBody(NetworkReader reader)
    {
        var body = new TYObject();
        body.Deserialize(reader);
        return body;
    }
}
