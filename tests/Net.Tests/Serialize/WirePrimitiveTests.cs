/*
 * Pins the byte encoding of the primitives in NetworkWriter and NetworkReader and their behaviour
 * at the limits. A table of encodings is checked in both directions, then strings are tested
 * around the length limit and with text or bytes that are not valid UTF-8. The remaining tests fix
 * what a failed call leaves behind: the reader's position, the writer's length and the exact
 * message.
 */
using System.Text;
using ty.entities.serialize;
using ty.tests.support;

namespace ty.tests.serialize;

public class WirePrimitiveTests
{
    public static TheoryData<string, Action<NetworkWriter>, Func<NetworkReader, object?>, object?> Encodings => new()
    {
        { "06 00 6C 6F 67 69 6E", w => w.WriteString("login"), r => r.ReadString(), "login" },
        { "00 00", w => w.WriteString(null), r => r.ReadString(), null },
        { "01 00", w => w.WriteString(""), r => r.ReadString(), "" },
        { "03 00 C3 A9", w => w.WriteString("\u00E9"), r => r.ReadString(), "\u00E9" },
        { "05 00 F0 9F 8E B1", w => w.WriteString("\U0001F3B1"), r => r.ReadString(), "\U0001F3B1" },
        { "FF FF FF FF", w => w.WriteInt32(-1), r => r.ReadInt32(), -1 },
        { "00 00 00 80", w => w.WriteInt32(int.MinValue), r => r.ReadInt32(), int.MinValue },
        { "78 56 34 12", w => w.WriteUInt32(0x12345678), r => r.ReadUInt32(), 0x12345678u },
        { "34 12", w => w.WriteUInt16(0x1234), r => r.ReadUInt16(), (ushort)0x1234 },
        { "08 07 06 05 04 03 02 01", w => w.WriteUInt64(0x0102030405060708), r => r.ReadUInt64(), 0x0102030405060708ul },
        { "00 00 00 00 00 00 F0 3F", w => w.WriteDouble(1.0), r => r.ReadDouble(), 1.0 },
        { "00 00 00 00 00 00 00 80", w => w.WriteDouble(-0.0), r => BitConverter.DoubleToInt64Bits(r.ReadDouble()), long.MinValue },
        { "01", w => w.WriteBoolean(true), r => r.ReadBoolean(), true },
        { "00", w => w.WriteBoolean(false), r => r.ReadBoolean(), false },
        { "7F", w => w.WriteByte(0x7F), r => r.ReadByte(), (byte)0x7F },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Each_primitive_has_its_exact_bytes_and_reads_back(string hex, Action<NetworkWriter> write, Func<NetworkReader, object?> read, object? value)
    {
        var bytes = Wire.Write(write);
        Assert.Equal(Hex.Norm(hex), Hex.Format(bytes));

        var reader = new NetworkReader(bytes);
        Assert.Equal(value, read(reader));
        // The read must use exactly the bytes that were written.
        Assert.False(reader.CanRead);
    }

    [Fact]
    public void Any_non_zero_byte_reads_as_true()
    {
        var reader = new NetworkReader([0x02, 0xFF, 0x00]);
        Assert.True(reader.ReadBoolean());
        Assert.True(reader.ReadBoolean());
        Assert.False(reader.ReadBoolean());
    }

    [Fact]
    public void A_string_of_32767_utf8_bytes_is_the_longest_that_travels()
    {
        var text = new string('a', 32767);
        var bytes = Wire.Write(w => w.WriteString(text));

        // The prefix is 32767 + 1 = 32768, or 0x8000, stored as 00 80; with its two bytes the
        // total is 32769.
        Assert.Equal(32769, bytes.Length);
        Assert.Equal(new byte[] { 0x00, 0x80 }, bytes[..2]);
        Assert.Equal(text, new NetworkReader(bytes).ReadString());
    }

    [Theory]
    [InlineData(10922, "\u20AC")] // 32766 bytes of three-byte characters
    [InlineData(16383, "\u00E9")] // 32766 bytes of two-byte characters
    [InlineData(8191, "\U0001F3B1")] // 32764 bytes of surrogate pairs
    public void Long_multi_byte_strings_under_the_limit_round_trip(int repeat, string unit)
    {
        // Insert repeats a whole string, which is needed because a surrogate pair is two chars and
        // the string constructor repeats only one.
        var text = new StringBuilder().Insert(0, unit, repeat).ToString();
        var bytes = Wire.Write(w => w.WriteString(text));

        // The prefix counts bytes, not characters: 10922 three-byte characters give 32766 + 1 =
        // 32767.
        Assert.Equal(Encoding.UTF8.GetByteCount(text) + 1, BitConverter.ToUInt16(bytes, 0));
        Assert.Equal(text, new NetworkReader(bytes).ReadString());
    }

    [Theory]
    [InlineData(32768, "a", 32768)]
    [InlineData(16384, "\u00E9", 32768)] // counted in bytes, not characters
    [InlineData(40000, "a", 40000)] // beyond the scratch array
    public void A_string_of_32768_bytes_or_more_is_refused_without_writing_anything(int repeat, string unit, int expectedSize)
    {
        var text = new StringBuilder().Insert(0, unit, repeat).ToString();
        var writer = new NetworkWriter();
        // This marker byte makes the writer non-empty, so a length of 1 afterwards shows that not
        // even the prefix was left behind.
        writer.WriteByte(0xAA);

        var error = Assert.Throws<IndexOutOfRangeException>(() => writer.WriteString(text));

        Assert.Equal($"NetworkWriter.Write(string) too long: {expectedSize}. Limit: 32768", error.Message);
        Assert.Equal(1, writer.Length);
    }

    [Fact]
    public void An_unpaired_surrogate_fails_in_the_encoder_and_writes_nothing()
    {
        var writer = new NetworkWriter();
        // A lone surrogate has no UTF-8 form. The encoder throws instead of putting in a
        // replacement character, and the length of 0 shows that no prefix was written before the
        // failure.
        Assert.Throws<EncoderFallbackException>(() => writer.WriteString("a\uD800b"));
        Assert.Equal(0, writer.Length);
    }

    [Fact]
    public void A_prefix_over_the_limit_is_refused_before_any_string_byte_is_read()
    {
        // 01 80 is 0x8001, so the length is 32769 - 1 = 32768, which already counts as too long.
        // The position stays at 2, just after the prefix.
        var reader = new NetworkReader(Hex.Parse("01 80 41 42 43"));

        var error = Assert.Throws<EndOfStreamException>(() => reader.ReadString());

        Assert.Equal("ReadString too long: 32768. Limit is: 32768", error.Message);
        Assert.Equal(2, reader.Position);
    }

    [Fact]
    public void Invalid_utf8_is_refused()
    {
        // C3 opens a two-byte character, but 28 is not a continuation byte. The prefix is correct,
        // so only the text can fail.
        var reader = new NetworkReader(Hex.Parse("03 00 C3 28"));
        Assert.Throws<DecoderFallbackException>(() => reader.ReadString());
    }

    [Fact]
    public void A_uint32_with_three_bytes_left_fails_at_the_first_missing_byte()
    {
        var reader = new NetworkReader([0x01, 0x02, 0x03]);

        var error = Assert.Throws<EndOfStreamException>(() => reader.ReadUInt32());

        Assert.Equal("ReadByte out of range:NetworkReader pos=3 len=3 buffer=01-02-03", error.Message);
        // The three bytes present are consumed before the failure, and the position is not put
        // back.
        Assert.Equal(3, reader.Position);
    }

    [Fact]
    public void A_string_running_past_the_end_fails_and_leaves_the_position_after_the_prefix()
    {
        // The prefix 5 asks for 4 bytes and only 2 are left. The length is checked as a whole, so
        // no text byte is consumed, unlike the integer above.
        var reader = new NetworkReader(Hex.Parse("05 00 41 42"));

        var error = Assert.Throws<EndOfStreamException>(() => reader.ReadString());

        Assert.Equal(
            "ReadBytesSegment can't read 4 bytes because it would read past the end of the stream. NetworkReader pos=2 len=4 buffer=05-00-41-42",
            error.Message);
        Assert.Equal(2, reader.Position);
    }

    [Fact]
    public void A_reader_is_a_view_into_its_segment_and_never_reads_outside_it()
    {
        byte[] array = [0xEE, 0xEE, 0x01, 0x02, 0x03, 0xEE];
        // Positions count from the start of the segment, while the view's offset counts in the
        // array: 2 + 1 byte read = 3. The view shares the array, so later changes to the array
        // show in it.
        var reader = new NetworkReader(new ArraySegment<byte>(array, 2, 3));

        Assert.Equal(1, reader.ReadByte());
        var view = reader.ReadBytesSegment(2);

        Assert.Same(array, view.Array);
        Assert.Equal(3, view.Offset);
        Assert.Equal(new byte[] { 0x02, 0x03 }, view.ToArray());
        Assert.False(reader.CanRead);
        Assert.Throws<EndOfStreamException>(() => reader.ReadByte());
        Assert.Equal("NetworkReader pos=3 len=3 buffer=01-02-03", reader.ToString());
    }

    [Fact]
    public void An_empty_range_cannot_be_read()
    {
        var reader = new NetworkReader([]);
        Assert.False(reader.CanRead);
        Assert.Equal("NetworkReader pos=0 len=0 buffer=", reader.ToString());
    }

    [Fact]
    public void The_writer_grows_past_its_first_buffer_and_keeps_every_byte()
    {
        var writer = new NetworkWriter();
        for (var i = 0; i < 5000; i++)
        {
            writer.WriteInt32(i);
        }
        // The segment is taken after the last write, so it covers all 5000 × 4 = 20000 bytes,
        // including those written before the buffer grew.
        var reader = new NetworkReader(writer.ToArraySegment());
        for (var i = 0; i < 5000; i++)
        {
            Assert.Equal(i, reader.ReadInt32());
        }
    }
}
