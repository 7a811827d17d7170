using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using ty.core;

namespace backend.game;

/// <summary>
/// One client's TCP connection: reads length-prefixed frames and hands each decoded request on; writes queued
/// frames, several per socket write. Closing drops whatever is still queued.
/// </summary>
public sealed class ClientConnection
{
    /// <summary>Bytes a client may leave unread before it is treated as gone.</summary>
    public const int MaxQueuedBytes = 1 << 20;

    private readonly TcpClient client;
    private readonly NetworkStream stream;
    private readonly Channel<byte[]> outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource closed = new();
    private readonly RateLimiter limiter;
    private readonly ILogger logger;
    private long queuedBytes;
    private int closing;

    public ClientConnection(int id, TcpClient client, int maxRequestsPerSecond, ILogger logger)
    {
        Id = id;
        this.client = client;
        this.logger = logger;
        client.NoDelay = true;
        client.SendTimeout = 5000;
        stream = client.GetStream();
        limiter = new RateLimiter(maxRequestsPerSecond);
        RemoteEndPoint = client.Client.RemoteEndPoint as IPEndPoint;
    }

    public int Id { get; }
    public IPEndPoint? RemoteEndPoint { get; }
    public bool IsClosed => Volatile.Read(ref closing) != 0;

    /// <summary>Raised once, on a network thread, after the connection ended for any reason.</summary>
    public event Action<ClientConnection>? Closed;

    /// <summary>Starts the read and write loops; every decoded request goes to the handler (on a network thread).</summary>
    public void Start(Action<ClientConnection, RequestEnvelope> onRequest)
    {
        _ = Task.Run(() => ReadLoopAsync(onRequest));
        _ = Task.Run(WriteLoopAsync);
    }

    /// <summary>Queues an already framed message; the same array may go to many connections.</summary>
    public void Send(byte[] frame)
    {
        if (IsClosed)
            return;
        if (Interlocked.Add(ref queuedBytes, frame.Length) > MaxQueuedBytes)
        {
            Close("it does not read what it is sent");
            return;
        }
        outgoing.Writer.TryWrite(frame);
    }

    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref closing, 1) != 0)
            return;
        logger.LogInformation("Connection {Id} ({EndPoint}) closed: {Reason}", Id, RemoteEndPoint, reason);
        outgoing.Writer.TryComplete();
        closed.Cancel();
        client.Dispose();
        Closed?.Invoke(this);
    }

    private async Task ReadLoopAsync(Action<ClientConnection, RequestEnvelope> onRequest)
    {
        string reason = "the client closed it";
        try
        {
            while (!closed.IsCancellationRequested)
            {
                byte[]? payload = await MessageFraming.ReadFrameAsync(stream, closed.Token).ConfigureAwait(false);
                if (payload is null)
                    break;
                if (!limiter.TryTake())
                {
                    reason = "too many requests";
                    logger.LogWarning("Connection {Id} ({EndPoint}) floods the server", Id, RemoteEndPoint);
                    break;
                }
                RequestEnvelope request;
                try
                {
                    request = MessageEnvelope.DecodeRequest(payload);
                }
                catch (Exception e) when (e is EndOfStreamException or InvalidDataException or ArgumentException or System.Text.DecoderFallbackException)
                {
                    reason = "malformed request";
                    logger.LogWarning("Connection {Id} ({EndPoint}) sent a malformed request: {Error}", Id, RemoteEndPoint, e.Message);
                    break;
                }
                onRequest(this, request);
            }
        }
        catch (InvalidDataException e)
        {
            reason = "oversized frame";
            logger.LogWarning("Connection {Id} ({EndPoint}): {Error}", Id, RemoteEndPoint, e.Message);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException or EndOfStreamException)
        {
            reason = "connection lost";
        }
        Close(reason);
    }

    private async Task WriteLoopAsync()
    {
        var buffer = new MemoryStream();
        try
        {
            ChannelReader<byte[]> reader = outgoing.Reader;
            while (await reader.WaitToReadAsync(closed.Token).ConfigureAwait(false))
            {
                buffer.SetLength(0);
                while (buffer.Length < 64 * 1024 && reader.TryRead(out byte[]? frame))
                {
                    buffer.Write(frame);
                    Interlocked.Add(ref queuedBytes, -frame.Length);
                }
                await stream.WriteAsync(buffer.GetBuffer().AsMemory(0, (int)buffer.Length), closed.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            Close("connection lost while sending");
        }
    }
}
