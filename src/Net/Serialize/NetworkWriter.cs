namespace ty.entities.serialize;

/// <summary>Appends the little-endian wire encoding of one outgoing message to a growable byte buffer.</summary>
public class NetworkWriter
{
    private const int InitialCapacity = 1024;

    private byte[] stream = new byte[InitialCapacity];
    private int length;

    /// <summary>Number of bytes written so far.</summary>
    public int Length => length;

    /// <summary>Sets the written length; 0 empties the writer for reuse. Growing fills with zeros.</summary>
    public void SetLength(int value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        if (value > length)
        {
            EnsureCapacity(value);
            Array.Clear(stream, length, value - length);
        }
        length = value;
    }

    public void WriteByte(byte value)
    {
        EnsureCapacity(length + 1);
        stream[length++] = value;
    }

    public void WriteBytes(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        WriteBytes(new ReadOnlySpan<byte>(buffer, offset, count));
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        EnsureCapacity(length + bytes.Length);
        bytes.CopyTo(stream.AsSpan(length));
        length += bytes.Length;
    }

    /// <summary>The bytes written so far, without copying; valid until the next write or until the writer is pooled.</summary>
    public ArraySegment<byte> ToArraySegment() => new(stream, 0, length);

    /// <summary>Reserves <paramref name="count"/> bytes at the end and returns them for direct filling.</summary>
    internal Span<byte> Append(int count)
    {
        EnsureCapacity(length + count);
        var span = stream.AsSpan(length, count);
        length += count;
        return span;
    }

    /// <summary>Room for at least <paramref name="count"/> bytes after the written ones, not yet counted as written.</summary>
    internal Span<byte> GetSpan(int count)
    {
        EnsureCapacity(length + count);
        return stream.AsSpan(length);
    }

    /// <summary>Counts <paramref name="count"/> bytes filled through <see cref="GetSpan"/> as written.</summary>
    internal void Advance(int count) => length += count;

    /// <summary>Appends a copy of <paramref name="count"/> bytes already written at <paramref name="start"/>.</summary>
    internal void RepeatBytes(int start, int count)
    {
        EnsureCapacity(length + count);
        Array.Copy(stream, start, stream, length, count);
        length += count;
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= stream.Length)
        {
            return;
        }
        var capacity = Math.Max(needed, stream.Length * 2);
        Array.Resize(ref stream, capacity);
    }
}
