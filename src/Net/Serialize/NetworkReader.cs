using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace ty.entities.serialize;

/// <summary>Consumes one received message from a byte range with bounds checks, without copying it.</summary>
public class NetworkReader
{
    private ArraySegment<byte> buffer;

    public NetworkReader(ArraySegment<byte> segment)
    {
        buffer = segment;
    }

    public NetworkReader(byte[] bytes) : this(new ArraySegment<byte>(bytes))
    {
    }

    /// <summary>
    /// How deep typed values may nest (objects in objects, lists in lists). Decoding recurses once per level,
    /// so without a bound one small frame could exhaust a thread's stack and end the process.
    /// </summary>
    public const int MaxNesting = 64;

    private int nesting;

    /// <summary>Bytes already consumed.</summary>
    public int Position { get; set; }

    /// <summary>Size of the range.</summary>
    public int Length => buffer.Count;

    public bool CanRead => Position < Length;

    /// <summary>Bytes not yet consumed.</summary>
    public int Remaining => Length - Position;

    /// <summary>Points the reader at a new range and rewinds it.</summary>
    public void SetBuffer(ArraySegment<byte> segment)
    {
        buffer = segment;
        Position = 0;
        nesting = 0;
    }

    /// <exception cref="InvalidDataException">Values nest deeper than <see cref="MaxNesting"/>.</exception>
    internal void EnterNesting()
    {
        if (nesting >= MaxNesting)
        {
            throw new InvalidDataException("Typed values nest deeper than " + MaxNesting + " levels (at byte " + Position + " of " + Length + ").");
        }
        nesting++;
    }

    internal void LeaveNesting() => nesting--;

    /// <exception cref="EndOfStreamException">No byte is left.</exception>
    public byte ReadByte()
    {
        if (Position + 1 > Length)
        {
            throw new EndOfStreamException("ReadByte out of range:" + ToString());
        }
        return buffer.Array![buffer.Offset + Position++];
    }

    /// <summary>The next <paramref name="count"/> bytes as a view into the received range.</summary>
    /// <exception cref="EndOfStreamException">Fewer bytes are left; the position does not move.</exception>
    public ArraySegment<byte> ReadBytesSegment(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (Position + count > Length)
        {
            throw new EndOfStreamException(
                "ReadBytesSegment can't read " + count + " bytes because it would read past the end of the stream. " + ToString());
        }
        var result = new ArraySegment<byte>(buffer.Array!, buffer.Offset + Position, count);
        Position += count;
        return result;
    }

    /// <summary>Reads a little-endian value; a short read fails on the first missing byte.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T ReadLittleEndian<T>() where T : unmanaged
    {
        var size = Unsafe.SizeOf<T>();
        if (Position + size <= Length)
        {
            var value = Unsafe.ReadUnaligned<T>(ref buffer.Array![buffer.Offset + Position]);
            Position += size;
            return value;
        }
        return ReadPastEnd<T>(size);
    }

    // Byte by byte, so the bytes that are there are consumed before the error, as on a byte stream.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private T ReadPastEnd<T>(int size)
    {
        for (var i = 0; i < size; i++)
        {
            ReadByte();
        }
        throw new System.Diagnostics.UnreachableException("A short read must fail in ReadByte");
    }

    /// <summary>
    /// If the string at the position is encoded byte for byte like the one at <paramref name="earlierStart"/>,
    /// skips it and returns true; otherwise leaves the position alone.
    /// </summary>
    internal bool SkipStringEqualTo(int earlierStart)
    {
        if (earlierStart < 0 || Remaining < 2)
        {
            return false;
        }
        var earlier = buffer.AsSpan(earlierStart);
        var size = 2 + BinaryPrimitives.ReadUInt16LittleEndian(earlier) - 1;
        if (size < 2 || size > Remaining || size > earlier.Length || !buffer.AsSpan(Position, size).SequenceEqual(earlier[..size]))
        {
            return false;
        }
        Position += size;
        return true;
    }

    public override string ToString() =>
        "NetworkReader pos=" + Position + " len=" + Length + " buffer=" +
        BitConverter.ToString(buffer.Array ?? [], buffer.Offset, buffer.Count);
}
