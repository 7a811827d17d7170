namespace ty.core;

/// <summary>A framed message connection to the game server whose happenings are collected for the main thread.</summary>
public interface IMessageTransport
{
    bool IsConnected { get; }

    /// <summary>Starts a connection attempt; happenings of any earlier connection are no longer delivered.</summary>
    void Connect(string address, int port);

    /// <summary>Ends the current connection or attempt at once; unsent payloads are discarded.</summary>
    void Disconnect();

    /// <summary>Queues a copy of the payload; dropped with a log line when not connected or over the size limit.</summary>
    void Send(ArraySegment<byte> payload);

    /// <summary>Happenings of the current connection waiting to be taken.</summary>
    int PendingCount { get; }

    /// <summary>Takes the oldest undelivered happening of the current connection.</summary>
    bool TryReceive(out TransportEvent happening);
}
