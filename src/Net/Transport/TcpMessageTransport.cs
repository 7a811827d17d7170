/*
 * Forwards each call to the one connection it holds. Connect closes the previous connection before
 * replacing it, so events left unread there can no longer be taken. Disconnect keeps the
 * reference, which lets TryReceive still hand out the closed connection's last events,
 * Disconnected included.
 */
namespace ty.core;

/// <summary>The client's TCP transport: one <see cref="TcpFrameConnection"/> per attempt, each with its own happenings queue.</summary>
public sealed class TcpMessageTransport(ITYLogSink? log = null) : IMessageTransport
{
    private TcpFrameConnection? current;

    public bool IsConnected => current?.IsConnected == true;

    /// <summary>Happenings of the current connection waiting to be taken.</summary>
    public int PendingCount => current?.PendingCount ?? 0;

    public void Connect(string address, int port)
    {
        current?.Close();
        current = TcpFrameConnection.Connect(address, port);
    }

    public void Disconnect() => current?.Close();

    public void Send(ArraySegment<byte> payload)
    {
        var sink = log ?? TYLogger.Sink;
        if (payload.Count > MessageFraming.MAX_MESSAGE_SIZE)
        {
            sink?.LogError($"Message of {payload.Count} bytes is over the limit of {MessageFraming.MAX_MESSAGE_SIZE} bytes and was not sent");
            return;
        }
        // TcpFrameConnection.Send keeps the array it is given, so ToArray detaches the payload
        // from the caller's buffer. Its result also covers a connection that closes after the
        // IsConnected check.
        if (current is not { IsConnected: true } connection || !connection.Send(payload.ToArray()))
        {
            sink?.LogWarning("Not connected to the game server: message dropped");
        }
    }

    public bool TryReceive(out TransportEvent happening)
    {
        if (current == null)
        {
            happening = default;
            return false;
        }
        return current.TryReceive(out happening);
    }
}
