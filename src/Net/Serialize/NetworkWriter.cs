using System.Runtime.CompilerServices;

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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteByte(byte value)
    {
        var at = length;
        if ((uint)at >= (uint)stream.Length)
        {
            Grow(at + 1);
        }
        stream[at] = value;
        length = at + 1;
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

    /// <summary>Appends an unmanaged value's bytes as they lie in memory (callers pass little-endian values).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void AppendRaw<T>(T value) where T : unmanaged
    {
        var at = length;
        var end = at + Unsafe.SizeOf<T>();
        if ((uint)end > (uint)stream.Length)
        {
            Grow(end);
        }
        Unsafe.WriteUnaligned(ref stream[at], value);
        length = end;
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnsureCapacity(int needed)
    {
        if ((uint)needed > (uint)stream.Length)
        {
            Grow(needed);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow(int needed) => Array.Resize(ref stream, Math.Max(needed, stream.Length * 2));
}
