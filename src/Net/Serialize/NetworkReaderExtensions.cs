using System.Buffers.Binary;
using System.Text;

namespace ty.entities.serialize;

/// <summary>Reads the fixed-width and string encodings shared by every message from a <see cref="NetworkReader"/>.</summary>
public static class NetworkReaderExtensions
{
    /// <summary>UTF-8 decoder that throws on invalid byte sequences rather than inventing characters.</summary>
    public static readonly UTF8Encoding encoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static ushort ReadUInt16(this NetworkReader reader) => FromLittleEndian(reader.ReadLittleEndian<ushort>());

    public static uint ReadUInt32(this NetworkReader reader) => FromLittleEndian(reader.ReadLittleEndian<uint>());

    public static int ReadInt32(this NetworkReader reader) => unchecked((int)reader.ReadUInt32());

    public static ulong ReadUInt64(this NetworkReader reader) => FromLittleEndian(reader.ReadLittleEndian<ulong>());

    private static ushort FromLittleEndian(ushort value) => BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value);

    private static uint FromLittleEndian(uint value) => BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value);

    private static ulong FromLittleEndian(ulong value) => BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value);

    public static bool ReadBoolean(this NetworkReader reader) => reader.ReadByte() != 0;

    public static double ReadDouble(this NetworkReader reader)
    {
        var converter = new UIntDouble { longValue = reader.ReadUInt64() };
        return converter.doubleValue;
    }

    /// <summary>Reads a length-prefixed UTF-8 string; prefix 0 is an absent string.</summary>
    /// <exception cref="EndOfStreamException">The prefix exceeds the limit (checked before any string byte) or the bytes run out.</exception>
    /// <exception cref="DecoderFallbackException">The bytes are not valid UTF-8.</exception>
    public static string? ReadString(this NetworkReader reader)
    {
        var bytes = ReadStringBytes(reader, out var absent);
        return absent ? null : Decode(bytes);
    }

    /// <summary>
    /// As <see cref="ReadString"/>, for keys, names and event names: the same few texts arrive again and
    /// again, so short ones come from a per-thread cache instead of a new string each time.
    /// </summary>
    internal static string? ReadKey(this NetworkReader reader)
    {
        var bytes = ReadStringBytes(reader, out var absent);
        if (absent)
        {
            return null;
        }
        return bytes.Count <= KeyCache.MaxLength ? KeyCache.Get(bytes) : Decode(bytes);
    }

    internal static string Decode(ArraySegment<byte> bytes)
    {
        if (bytes.Count == 0)
        {
            return string.Empty;
        }
        // Names and keys are ASCII: widening them directly is much cheaper than general UTF-8 decoding.
        if (Ascii.IsValid(bytes))
        {
            return string.Create(bytes.Count, bytes, static (chars, source) => Ascii.ToUtf16(source, chars, out _));
        }
        return encoding.GetString(bytes.AsSpan());
    }

    private static ArraySegment<byte> ReadStringBytes(NetworkReader reader, out bool absent)
    {
        var prefix = reader.ReadUInt16();
        absent = prefix == 0;
        if (absent)
        {
            return default;
        }
        if (prefix > NetworkWriterExtensions.MaxStringLength)
        {
            throw new EndOfStreamException(
                "ReadString too long: " + (prefix - 1) + ". Limit is: " + NetworkWriterExtensions.MaxStringLength);
        }
        return reader.ReadBytesSegment(prefix - 1);
    }
}
