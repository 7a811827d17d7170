using System.Buffers;
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using ty.core;
using ty.entities.serialize;

namespace backend.game;

/// <summary>
/// One client's TCP connection: reads length-prefixed frames into one small buffer of its own and hands each decoded
/// request on; writes queued frames, a lone frame as it is and several gathered into one socket write. What one
/// connection may hold is bounded, and closing releases it.
/// </summary>
public sealed class ClientConnection
{
    /// <summary>Bytes a client may leave unread before it is treated as gone.</summary>
    public const int MaxQueuedBytes = 256 * 1024;

    // Requests are a few hundred bytes at most; a larger frame borrows a buffer from the pool while it is read.
    private const int ReceiveBufferSize = 512;
    private const int MaxBatchBytes = 64 * 1024;

    private readonly Socket socket;
    private readonly NetworkStream stream;
    private readonly Channel<byte[]> outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly RateLimiter limiter;
    private readonly WarningThrottle warnings;
    private readonly ILogger logger;
    private long queuedBytes;
    private long partialFrameSince;
    private int closing;
    private string? closeWhenSent;

    public ClientConnection(int id, Socket socket, int maxRequestsPerSecond, WarningThrottle warnings, ILogger logger)
    {
        Id = id;
        this.socket = socket;
        this.warnings = warnings;
        this.logger = logger;
        socket.NoDelay = true;
        stream = new NetworkStream(socket, ownsSocket: true);
        limiter = new RateLimiter(maxRequestsPerSecond);
        RemoteEndPoint = socket.RemoteEndPoint as IPEndPoint;
        OpenedAt = Stopwatch.GetTimestamp();
    }

    public int Id { get; }
    public IPEndPoint? RemoteEndPoint { get; }
    public bool IsClosed => Volatile.Read(ref closing) != 0;

    /// <summary>A last frame is queued and the connection closes once it is written; requests are no longer handled.</summary>
    public bool IsClosing => Volatile.Read(ref closeWhenSent) is not null;

    /// <summary>When the connection was accepted (<see cref="Stopwatch"/> ticks).</summary>
    public long OpenedAt { get; }

    /// <summary>When the frame still incomplete in the buffer began to arrive (<see cref="Stopwatch"/> ticks); 0 between frames.</summary>
    public long PartialFrameSince => Volatile.Read(ref partialFrameSince);

    /// <summary>Whether the connection has held a seat; set on the game loop.</summary>
    internal bool EverSeated { get; set; }

    /// <summary>Raised once, on a network thread, after the connection ended for any reason.</summary>
    public event Action<ClientConnection>? Closed;

    /// <summary>Starts the read and write loops; every decoded request (name, body) goes to the handler on a network thread.</summary>
    public void Start(Action<ClientConnection, string, TYObject> onRequest)
    {
        _ = ReadLoopAsync(onRequest);
        _ = WriteLoopAsync();
    }

    /// <summary>Queues an already framed message; the same array may go to many connections, and is never changed.</summary>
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

    /// <summary>Queues a last frame (an answer saying why) and closes the connection once it is written; the caller logs why.</summary>
    public void CloseAfter(byte[] frame, string reason)
    {
        if (IsClosed || Interlocked.CompareExchange(ref closeWhenSent, reason, null) is not null)
            return;
        Send(frame);
        outgoing.Writer.TryComplete();
    }

    public void Close(string reason) => Close(reason, logged: !IsClosing);

    /// <param name="logged">False after <see cref="CloseAfter"/>, whose caller has logged why already (at most a line a second).</param>
    private void Close(string reason, bool logged)
    {
        if (Interlocked.Exchange(ref closing, 1) != 0)
            return;
        if (logged)
            logger.LogInformation("Connection {Id} ({EndPoint}) closed: {Reason}", Id, RemoteEndPoint, reason);
        outgoing.Writer.TryComplete();
        // Disposing the socket ends the pending read and write; each loop then lets go of its buffers.
        stream.Dispose();
        Closed?.Invoke(this);
    }

    private void Warn(string cause, string detail)
    {
        if (warnings.TryPass(cause, out int suppressed))
            logger.LogWarning("Connection {Id} ({EndPoint}): {Cause}: {Detail} ({Suppressed} more like it not logged)",
                Id, RemoteEndPoint, cause, detail, suppressed);
    }

    private async Task ReadLoopAsync(Action<ClientConnection, string, TYObject> onRequest)
    {
        await Task.Yield();
        byte[] own = new byte[ReceiveBufferSize];
        byte[] buffer = own;
        int filled = 0;
        string reason = "the client closed it";
        try
        {
            while (true)
            {
                int read = await stream.ReadAsync(buffer.AsMemory(filled)).ConfigureAwait(false);
                if (read == 0)
                {
                    if (filled > 0)
                        reason = "the client closed it inside a frame";
                    break;
                }
                filled += read;
                int used = 0, needed = 0;
                string? fault = null;
                while (filled - used >= MessageFraming.HEADER_SIZE)
                {
                    int length = MessageFraming.ReadHeader(buffer.AsSpan(used));
                    if (!MessageFraming.IsValidLength(length))
                    {
                        fault = "oversized frame";
                        Warn(fault, $"length {length}");
                        break;
                    }
                    if (filled - used - MessageFraming.HEADER_SIZE < length)
                    {
                        needed = MessageFraming.HEADER_SIZE + length;
                        break;
                    }
                    fault = Handle(new ArraySegment<byte>(buffer, used + MessageFraming.HEADER_SIZE, length), onRequest);
                    used += MessageFraming.HEADER_SIZE + length;
                    if (fault is not null)
                        break;
                }
                if (fault is not null)
                {
                    reason = fault;
                    break;
                }
                int left = filled - used;
                if (left == 0)
                    Volatile.Write(ref partialFrameSince, 0);
                else if (used > 0 || PartialFrameSince == 0)
                    Volatile.Write(ref partialFrameSince, Stopwatch.GetTimestamp());
                // A frame larger than the own buffer borrows one from the pool until it is read, then goes back.
                byte[] next = needed <= own.Length ? own : needed <= buffer.Length ? buffer : ArrayPool<byte>.Shared.Rent(needed);
                if (left > 0 && (used > 0 || next != buffer))
                    buffer.AsSpan(used, left).CopyTo(next);
                if (next != buffer && buffer != own)
                    ArrayPool<byte>.Shared.Return(buffer);
                buffer = next;
                filled = left;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            reason = "connection lost";
        }
        catch (Exception e)
        {
            // Anything else (memory running out, say) must still close the connection, or it would stay open for ever.
            reason = "read failed: " + e.GetType().Name;
        }
        finally
        {
            if (buffer != own)
                ArrayPool<byte>.Shared.Return(buffer);
        }
        Close(reason);
    }

    /// <summary>Decodes one payload and passes it on; the reason to close the connection when it may not go on.</summary>
    private string? Handle(ArraySegment<byte> payload, Action<ClientConnection, string, TYObject> onRequest)
    {
        if (!limiter.TryTake())
        {
            Warn("too many requests", "it floods the server");
            return "too many requests";
        }
        RequestEnvelope request;
        try
        {
            request = MessageEnvelope.DecodeRequest(payload);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the decoder throws on, the bytes were not a request an honest client sends.
            Warn("malformed request", $"{e.GetType().Name}, {payload.Count} bytes starting {LogText.HexPrefix(payload)}");
            return "malformed request";
        }
        onRequest(this, request.RequestEvent, request.Body);
        return null;
    }

    private async Task WriteLoopAsync()
    {
        await Task.Yield();
        ChannelReader<byte[]> reader = outgoing.Reader;
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                if (!reader.TryRead(out byte[]? frame))
                    continue;
                if (!reader.TryPeek(out _))
                {
                    // The common case, one ball or one answer: the shared frame goes out as it is.
                    Interlocked.Add(ref queuedBytes, -frame.Length);
                    await stream.WriteAsync(frame).ConfigureAwait(false);
                    continue;
                }
                byte[] batch = ArrayPool<byte>.Shared.Rent(Math.Max(MaxBatchBytes, frame.Length));
                try
                {
                    int length = 0;
                    do
                    {
                        frame.CopyTo(batch, length);
                        length += frame.Length;
                        Interlocked.Add(ref queuedBytes, -frame.Length);
                    }
                    while (reader.TryPeek(out byte[]? peeked) && length + peeked.Length <= batch.Length && reader.TryRead(out frame));
                    await stream.WriteAsync(batch.AsMemory(0, length)).ConfigureAwait(false);
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(batch);
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            Close("connection lost while sending");
        }
        catch (Exception e)
        {
            Close("send failed: " + e.GetType().Name);
        }
        if (Volatile.Read(ref closeWhenSent) is string reason)
            Close(reason);
        // Let go of what is still queued: it may be all that keeps those frames alive.
        while (reader.TryRead(out _))
        {
        }
    }
}
