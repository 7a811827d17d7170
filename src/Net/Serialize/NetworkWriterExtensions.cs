using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace ty.entities.serialize;

/// <summary>Writes the fixed-width and string encodings shared by every message to a <see cref="NetworkWriter"/>.</summary>
public static class NetworkWriterExtensions
{
    /// <summary>Largest UTF-8 byte count of a string plus one: the biggest length prefix.</summary>
    public const int MaxStringLength = 32768;

    /// <summary>UTF-8 without byte-order mark; throws on an unpaired surrogate instead of sending a replacement.</summary>
    public static readonly UTF8Encoding encoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // One scratch array per thread: the client's main thread and an in-process server's threads may
    // encode strings at the same time.
    [ThreadStatic]
    private static byte[]? threadStringBuffer;

    /// <summary>The calling thread's scratch array into which strings are encoded before being copied.</summary>
    public static byte[] stringBuffer => threadStringBuffer ??= new byte[MaxStringLength];

    public static void WriteUInt16(this NetworkWriter writer, ushort value) =>
        writer.AppendRaw(BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));

    public static void WriteUInt32(this NetworkWriter writer, uint value) =>
        writer.AppendRaw(BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));

    public static void WriteInt32(this NetworkWriter writer, int value) => writer.WriteUInt32(unchecked((uint)value));

    public static void WriteUInt64(this NetworkWriter writer, ulong value) =>
        writer.AppendRaw(BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));

    public static void WriteBoolean(this NetworkWriter writer, bool value) => writer.WriteByte(value ? (byte)1 : (byte)0);

    public static void WriteDouble(this NetworkWriter writer, double value)
    {
        var converter = new UIntDouble { doubleValue = value };
        writer.WriteUInt64(converter.longValue);
    }

    /// <summary>Writes a UInt16 prefix (0 for absent, else byte count + 1) and the UTF-8 bytes.</summary>
    /// <exception cref="IndexOutOfRangeException">The text needs 32768 UTF-8 bytes or more; nothing is written.</exception>
    /// <exception cref="EncoderFallbackException">The text holds an unpaired surrogate; nothing is written.</exception>
    public static void WriteString(this NetworkWriter writer, string? value)
    {
        if (value == null)
        {
            writer.WriteUInt16(0);
            return;
        }

        // Short texts (nearly all of them) are encoded straight behind their prefix: a UTF-16 unit
        // never takes more than 3 UTF-8 bytes, so the room is known in advance.
        var bound = value.Length * 3;
        if (bound < MaxStringLength)
        {
            var room = writer.GetSpan(2 + bound);
            if (Utf8.FromUtf16(value, room[2..], out _, out var written, replaceInvalidSequences: false) != OperationStatus.Done)
            {
                throw UnpairedSurrogate(value);
            }
            BinaryPrimitives.WriteUInt16LittleEndian(room, (ushort)(written + 1));
            writer.Advance(2 + written);
            return;
        }

        var scratch = stringBuffer;
        int size;
        try
        {
            size = encoding.GetBytes(value, 0, value.Length, scratch, 0);
        }
        catch (ArgumentException e) when (e is not EncoderFallbackException)
        {
            // Too big for the scratch array: report it like any other over-long string.
            size = encoding.GetByteCount(value);
        }

        if (size >= MaxStringLength)
        {
#pragma warning disable CA2201 // Callers and the server's logs know this error type and text.
            throw new IndexOutOfRangeException($"NetworkWriter.Write(string) too long: {size}. Limit: {MaxStringLength}");
#pragma warning restore CA2201
        }

        writer.WriteUInt16(checked((ushort)(size + 1)));
        writer.WriteBytes(scratch.AsSpan(0, size));
    }

    private static EncoderFallbackException UnpairedSurrogate(string value)
    {
        try
        {
            // Let the strict encoder describe the fault exactly as it would for a long text.
            encoding.GetByteCount(value);
        }
        catch (EncoderFallbackException e)
        {
            return e;
        }
        return new EncoderFallbackException("Text holds an unpaired surrogate");
    }
}
