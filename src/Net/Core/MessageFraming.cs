using System.Buffers.Binary;

namespace ty.core;

/// <summary>
/// Frames on the game connection: a signed 32-bit big-endian payload length, then the payload,
/// at most <see cref="MAX_MESSAGE_SIZE"/> bytes in either direction. Shared by the client transport and the server.
/// </summary>
public static class MessageFraming
{
    public const int HEADER_SIZE = 4;
    public const int MAX_MESSAGE_SIZE = 16384;

    public static bool IsValidLength(int length) => length >= 0 && length <= MAX_MESSAGE_SIZE;

    public static void WriteHeader(Span<byte> destination, int length) =>
        BinaryPrimitives.WriteInt32BigEndian(destination, length);

    public static int ReadHeader(ReadOnlySpan<byte> header) => BinaryPrimitives.ReadInt32BigEndian(header);

    /// <summary>A new array holding the header and the payload.</summary>
    /// <exception cref="ArgumentException">The payload is over the limit.</exception>
    public static byte[] Frame(ReadOnlySpan<byte> payload)
    {
        CheckOutgoing(payload.Length);
        var frame = new byte[HEADER_SIZE + payload.Length];
        WriteHeader(frame, payload.Length);
        payload.CopyTo(frame.AsSpan(HEADER_SIZE));
        return frame;
    }

    /// <summary>Writes one frame (header and payload in one write).</summary>
    public static void WriteFrame(Stream stream, ReadOnlySpan<byte> payload) => stream.Write(Frame(payload));

    public static ValueTask WriteFrameAsync(Stream stream, ReadOnlyMemory<byte> payload, CancellationToken cancellationToken = default) =>
        stream.WriteAsync(Frame(payload.Span), cancellationToken);

    /// <summary>Blocks until one whole frame has arrived and returns its payload as a fresh array.</summary>
    /// <returns>The payload, or null when the peer closed the stream cleanly between frames.</returns>
    /// <exception cref="InvalidDataException">The header announces a length outside 0 to 16384.</exception>
    /// <exception cref="EndOfStreamException">The stream ended inside a frame.</exception>
    public static byte[]? ReadFrame(Stream stream)
    {
        Span<byte> header = stackalloc byte[HEADER_SIZE];
        var got = stream.ReadAtLeast(header, HEADER_SIZE, throwOnEndOfStream: false);
        if (got == 0)
        {
            return null;
        }
        if (got < HEADER_SIZE)
        {
            throw new EndOfStreamException("Connection closed inside a frame header");
        }
        var payload = new byte[CheckIncoming(ReadHeader(header))];
        stream.ReadExactly(payload);
        return payload;
    }

    /// <inheritdoc cref="ReadFrame(Stream)"/>
    public static async ValueTask<byte[]?> ReadFrameAsync(Stream stream, CancellationToken cancellationToken = default)
    {
        var header = new byte[HEADER_SIZE];
        var got = await stream.ReadAtLeastAsync(header, HEADER_SIZE, throwOnEndOfStream: false, cancellationToken).ConfigureAwait(false);
        if (got == 0)
        {
            return null;
        }
        if (got < HEADER_SIZE)
        {
            throw new EndOfStreamException("Connection closed inside a frame header");
        }
        var payload = new byte[CheckIncoming(ReadHeader(header))];
        await stream.ReadExactlyAsync(payload, cancellationToken).ConfigureAwait(false);
        return payload;
    }

    private static int CheckIncoming(int length) => IsValidLength(length)
        ? length
        : throw new InvalidDataException($"Frame length {length} is outside 0 to {MAX_MESSAGE_SIZE}");

    /// <exception cref="ArgumentException">A payload of this length is over the limit.</exception>
    public static void CheckOutgoing(int length)
    {
        if (length > MAX_MESSAGE_SIZE)
        {
            throw new ArgumentException($"Message of {length} bytes is over the limit of {MAX_MESSAGE_SIZE}", nameof(length));
        }
    }
}
