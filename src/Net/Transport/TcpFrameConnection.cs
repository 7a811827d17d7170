using System.Collections.Concurrent;
using System.Net.Sockets;

namespace ty.core;

/// <summary>
/// One TCP connection speaking length-prefixed frames: a background thread connects and receives,
/// another writes queued payloads, and both report only through the thread-safe <see cref="TryReceive"/> queue.
/// </summary>
public sealed class TcpFrameConnection : IDisposable
{
    /// <summary>Socket send time-out, in milliseconds.</summary>
    public const int SEND_TIMEOUT_MS = 5000;

    private const int Connecting = 0;
    private const int Open = 1;
    private const int Closed = 2;

    private readonly ConcurrentQueue<TransportEvent> happenings = new();
    private readonly ConcurrentQueue<byte[]> outgoing = new();
    private readonly AutoResetEvent sendSignal = new(false);
    private readonly CancellationTokenSource closing = new();
    private readonly Lock gate = new();
    private readonly int connectionId;
    private Socket? socket;
    private volatile int state = Connecting;

    private TcpFrameConnection(int connectionId)
    {
        this.connectionId = connectionId;
    }

    public bool IsConnected => state == Open;

    /// <summary>The socket in use, once there is one (tests read its settings).</summary>
    internal Socket? Socket => socket;

    /// <summary>Starts connecting to (address, port) on a background thread; a failure reports only disconnected.</summary>
    public static TcpFrameConnection Connect(string address, int port, int connectionId = 0)
    {
        ArgumentNullException.ThrowIfNull(address);
        var connection = new TcpFrameConnection(connectionId);
        connection.StartThread("TY connect/receive", () => connection.ConnectAndReceive(address, port));
        return connection;
    }

    /// <summary>Runs an already connected socket (for example one accepted by a server); reports connected first.</summary>
    public static TcpFrameConnection FromSocket(Socket socket, int connectionId = 0)
    {
        ArgumentNullException.ThrowIfNull(socket);
        var connection = new TcpFrameConnection(connectionId);
        Configure(socket);
        connection.socket = socket;
        // Open at once, so the owner can queue replies before the threads have started.
        connection.state = Open;
        connection.StartThread("TY receive", connection.ReceiveOnOpenSocket);
        return connection;
    }

    public bool TryReceive(out TransportEvent happening) => happenings.TryDequeue(out happening);

    /// <summary>Happenings waiting to be taken.</summary>
    public int PendingCount => happenings.Count;

    /// <summary>Queues the payload (taken as it is, not copied) for the sending thread.</summary>
    /// <returns>False when the connection is not open or the payload is over the limit; nothing is queued then.</returns>
    public bool Send(byte[] payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        if (state != Open || payload.Length > MessageFraming.MAX_MESSAGE_SIZE)
        {
            return false;
        }
        outgoing.Enqueue(payload);
        sendSignal.Set();
        return true;
    }

    /// <summary>Ends the connection or the attempt at once; queued payloads are discarded.</summary>
    public void Close()
    {
        Socket? toClose;
        lock (gate)
        {
            if (state == Closed)
            {
                return;
            }
            state = Closed;
            toClose = socket;
        }
        outgoing.Clear();
        closing.Cancel();
        sendSignal.Set();
        Shut(toClose);
    }

    public void Dispose() => Close();

    private static void Configure(Socket socket)
    {
        socket.NoDelay = true;
        socket.SendTimeout = SEND_TIMEOUT_MS;
    }

    private static void Shut(Socket? socket)
    {
        if (socket == null)
        {
            return;
        }
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
            // Not connected yet or already reset: closing is all that is left.
        }
        catch (ObjectDisposedException)
        {
        }
        socket.Dispose();
    }

    private void StartThread(string name, ThreadStart body) =>
        new Thread(body) { IsBackground = true, Name = name }.Start();

    private void ConnectAndReceive(string address, int port)
    {
        string? reason = null;
        try
        {
            var attempt = new Socket(SocketType.Stream, ProtocolType.Tcp);
            lock (gate)
            {
                if (state == Closed)
                {
                    attempt.Dispose();
                    return;
                }
                socket = attempt;
            }
            Configure(attempt);
            attempt.ConnectAsync(address, port, closing.Token).AsTask().GetAwaiter().GetResult();
            lock (gate)
            {
                if (state == Closed)
                {
                    return;
                }
                state = Open;
            }
            happenings.Enqueue(new TransportEvent(TransportEventType.Connected, connectionId));
            StartThread("TY send", SendLoop);
            reason = ReceiveLoop(attempt);
        }
        catch (Exception e) // a background thread must never let an error escape: it ends the connection
        {
            reason = e.Message;
        }
        finally
        {
            Finish(reason);
        }
    }

    private void ReceiveOnOpenSocket()
    {
        string? reason = null;
        try
        {
            if (state == Closed)
            {
                return;
            }
            happenings.Enqueue(new TransportEvent(TransportEventType.Connected, connectionId));
            StartThread("TY send", SendLoop);
            reason = ReceiveLoop(socket!);
        }
        catch (Exception e) // a background thread must never let an error escape: it ends the connection
        {
            reason = e.Message;
        }
        finally
        {
            Finish(reason);
        }
    }

    private string ReceiveLoop(Socket open)
    {
        using var stream = new NetworkStream(open, ownsSocket: false);
        while (true)
        {
            var payload = MessageFraming.ReadFrame(stream);
            if (payload == null)
            {
                return "Connection closed by the peer";
            }
            happenings.Enqueue(new TransportEvent(TransportEventType.Data, connectionId, payload));
        }
    }

    // The receiving thread always ends here, so disconnected is the last happening, after the last data.
    private void Finish(string? reason)
    {
        Close();
        happenings.Enqueue(new TransportEvent(TransportEventType.Disconnected, connectionId, Reason: reason));
    }

    private void SendLoop()
    {
        var batch = new byte[MessageFraming.HEADER_SIZE + MessageFraming.MAX_MESSAGE_SIZE];
        try
        {
            while (true)
            {
                sendSignal.WaitOne();
                if (state != Open)
                {
                    return;
                }
                var length = 0;
                while (outgoing.TryDequeue(out var payload))
                {
                    var needed = length + MessageFraming.HEADER_SIZE + payload.Length;
                    if (needed > batch.Length)
                    {
                        Array.Resize(ref batch, Math.Max(needed, batch.Length * 2));
                    }
                    MessageFraming.WriteHeader(batch.AsSpan(length), payload.Length);
                    payload.CopyTo(batch, length + MessageFraming.HEADER_SIZE);
                    length = needed;
                }
                if (length > 0 && state == Open)
                {
                    // Blocking send writes everything or throws (time-out included).
                    socket!.Send(batch, 0, length, SocketFlags.None);
                }
            }
        }
        catch (Exception) // any failure to write ends the connection
        {
            // The receiving thread sees the closed socket and reports disconnected.
            Close();
        }
    }
}
