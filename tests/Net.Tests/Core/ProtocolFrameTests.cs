/*
 * Pins the wire format byte for byte, in both directions. MessageEnvelope turns a room id or event
 * name plus a body into a payload, and MessageFraming puts a four-byte length in front and reads
 * frames back from a stream. The expected frames are written as hex with quoted text for readable
 * bytes, and Hex.Norm or Hex.Parse brings them into comparable form. The later tests cover empty
 * bodies, stream ends and the size limit.
 */
using ty.core;
using ty.entities;
using ty.entities.requests;
using ty.entities.serialize;
using ty.tests.support;

namespace ty.tests.core;

public class ProtocolFrameTests
{
    /// <summary>
    /// The header counts the payload only, high byte first: A6 is 166, and 4 header bytes make 170.
    /// Inside the payload numbers run low byte first: room -1, the name with its length plus one,
    /// then six entries. An entry is key, type code, key again, value; for example serial has code
    /// 2 and D2 04 00 00, which is 1234.
    /// </summary>
    private const string LoginFrame =
        "00 00 00 A6 | FF FF FF FF | 06 00 \"login\" | 06 00 00 00" +
        "| 05 00 \"name\" 04 00 00 00 05 00 \"name\" 04 00 41 6E 6E" +
        "| 07 00 \"serial\" 02 00 00 00 07 00 \"serial\" D2 04 00 00" +
        "| 09 00 \"avatarid\" 02 00 00 00 09 00 \"avatarid\" 03 00 00 00" +
        "| 05 00 \"fbid\" 04 00 00 00 05 00 \"fbid\" 01 00" +
        "| 08 00 \"version\" 04 00 00 00 08 00 \"version\" 04 00 31 2E 30" +
        "| 09 00 \"platform\" 04 00 00 00 09 00 \"platform\" 08 00 41 6E 64 72 6F 69 64";

    /// <summary>
    /// StrikeElement holds a nested object: its value starts with its own entry count, 2, and
    /// repeats the same entry layout. 2A is 42 and 4E is the letter N.
    /// </summary>
    private const string StrikeFrame =
        "00 00 00 B6 | 0C 00 00 00 | 07 00 \"Strike\" | 03 00 00 00" +
        "| 0C 00 \"TicketIndex\" 02 00 00 00 0C 00 \"TicketIndex\" 01 00 00 00" +
        "| 0B 00 \"RandomDaub\" 01 00 00 00 0B 00 \"RandomDaub\" 00" +
        "| 0E 00 \"StrikeElement\" 05 00 00 00 0E 00 \"StrikeElement\" | 02 00 00 00" +
        "| 0C 00 \"BingoNumber\" 02 00 00 00 0C 00 \"BingoNumber\" 2A 00 00 00" +
        "| 0B 00 \"BingoSuite\" 04 00 00 00 0B 00 \"BingoSuite\" 02 00 4E";

    private const string BuyTicketFrame =
        "00 00 00 55 | 0C 00 00 00 | 0A 00 \"BuyTicket\" | 02 00 00 00" +
        "| 0C 00 \"TicketCount\" 02 00 00 00 0C 00 \"TicketCount\" 02 00 00 00" +
        "| 0B 00 \"TicketMode\" 02 00 00 00 0B 00 \"TicketMode\" 00 00 00 00";

    /// <summary>
    /// A false boolean takes a single byte, so the payload is 52 hex, or 82 bytes, and the frame
    /// 86.
    /// </summary>
    private const string BingoFrame =
        "00 00 00 52 | 0C 00 00 00 | 06 00 \"Bingo\" | 02 00 00 00" +
        "| 0C 00 \"TicketIndex\" 02 00 00 00 0C 00 \"TicketIndex\" 00 00 00 00" +
        "| 0D 00 \"InstantBingo\" 01 00 00 00 0D 00 \"InstantBingo\" 00";

    /// <summary>
    /// An event has no room id; its name follows directly after the length header.
    /// </summary>
    private const string BingoBallFrame =
        "00 00 00 52 | 12 00 \"extensionResponse\" | 02 00 00 00" +
        "| 04 00 \"cmd\" 04 00 00 00 04 00 \"cmd\" 0A 00 \"BingoBall\"" +
        "| 0C 00 \"BingoNumber\" 02 00 00 00 0C 00 \"BingoNumber\" 2A 00 00 00";

    /// <summary>
    /// Entries are written in the order they were added, so reordering these calls would break the
    /// match with StrikeFrame.
    /// </summary>
    private static TYObject Strike()
    {
        var body = new TYObject();
        body.AddValue("TicketIndex", 1);
        body.AddValue("RandomDaub", false);
        var element = new TYObject();
        element.AddValue("BingoNumber", 42);
        element.AddValue("BingoSuite", "N");
        body.AddValue("StrikeElement", element);
        return body;
    }

    private static TYObject BuyTicket()
    {
        var body = new TYObject("TicketCount", 2);
        body.AddValue("TicketMode", 0);
        return body;
    }

    private static TYObject Bingo()
    {
        var body = new TYObject("TicketIndex", 0);
        body.AddValue("InstantBingo", false);
        return body;
    }

    /// <summary>
    /// The last number is the length of the whole frame, header included.
    /// </summary>
    public static TheoryData<string, int, IRequest, int> Requests => new()
    {
        { LoginFrame, -1, new LoginRequest(new TYPlayer("Ann", 1234, 3, "", "1.0", "Android", false, false)), 170 },
        { StrikeFrame, 12, new CustomRequest("Strike", Strike()), 186 },
        { BuyTicketFrame, 12, new CustomRequest("BuyTicket", BuyTicket()), 89 },
        { BingoFrame, 12, new CustomRequest("Bingo", Bingo()), 86 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Requests_are_framed_byte_for_byte(string expected, int room, IRequest request, int frameLength)
    {
        var frame = MessageFraming.Frame(MessageEnvelope.EncodeRequest(room, request.RequestEvent, request.Message));

        Assert.Equal(frameLength, frame.Length);
        Assert.Equal(Hex.Norm(expected), Hex.Format(frame));

        // The server side reads the same frame back into the same request.
        var payload = MessageFraming.ReadFrame(new MemoryStream(frame))!;
        var envelope = MessageEnvelope.DecodeRequest(payload);
        Assert.Equal(room, envelope.ExtensionRoomId);
        Assert.Equal(request.RequestEvent, envelope.RequestEvent);
        // The bodies are compared by encoding both again, which covers keys, types, order and
        // nested values at once.
        Assert.Equal(Hex.Format(Wire.Encode(request.Message!)), Hex.Format(Wire.Encode(envelope.Body)));
    }

    [Fact]
    public void A_bingo_ball_event_decodes_and_encodes_byte_for_byte()
    {
        var frame = Hex.Parse(BingoBallFrame);

        var payload = MessageFraming.ReadFrame(new MemoryStream(frame))!;
        var envelope = MessageEnvelope.DecodeEvent(payload);

        Assert.Equal(TYEvents.EXTENSION_RESPONSE, envelope.EventName);
        Assert.Equal("BingoBall", envelope.Body.GetValue(TYEvents.CMD)!.GetString());
        Assert.Equal(42, envelope.Body.GetValue("BingoNumber")!.GetInt());

        // The other direction: a body built by hand must encode to the very frame that was just
        // decoded.
        var body = new TYObject(TYEvents.CMD, "BingoBall");
        body.AddValue("BingoNumber", 42);
        Assert.Equal(Hex.Format(frame), Hex.Format(MessageFraming.Frame(MessageEnvelope.EncodeEvent(TYEvents.EXTENSION_RESPONSE, body))));
    }

    [Fact]
    public void An_event_with_no_body_bytes_decodes_to_an_empty_object()
    {
        // The bytes stop right after the name, without even an entry count, and this still has to
        // decode.
        var envelope = MessageEnvelope.DecodeEvent(Hex.Parse("07 00 \"logout\""));
        Assert.Equal("logout", envelope.EventName);
        Assert.NotNull(envelope.Body);
        Assert.Equal(0, envelope.Body.Count);
    }

    [Fact]
    public void A_request_without_a_body_is_just_room_and_name()
    {
        Assert.Equal(Hex.Norm("FF FF FF FF 03 00 \"hi\""), Hex.Format(MessageEnvelope.EncodeRequest(-1, "hi", null)));
    }

    [Fact]
    public void Frames_are_read_one_by_one_and_a_clean_end_between_frames_is_null()
    {
        // The empty frame in the middle must come back as an empty array, since null is kept for
        // the end of the stream.
        var stream = new MemoryStream([.. MessageFraming.Frame([1, 2]), .. MessageFraming.Frame([]), .. MessageFraming.Frame([3])]);

        Assert.Equal(new byte[] { 1, 2 }, MessageFraming.ReadFrame(stream));
        Assert.Equal(Array.Empty<byte>(), MessageFraming.ReadFrame(stream));
        Assert.Equal(new byte[] { 3 }, MessageFraming.ReadFrame(stream));
        Assert.Null(MessageFraming.ReadFrame(stream));
    }

    /// <summary>
    /// The header is read high byte first, so 00 00 40 01 is 16385, one above the limit. No payload
    /// follows, so the refusal must come from the header alone and not from running out of bytes.
    /// </summary>
    [Theory]
    [InlineData("00 00 40 01")] // 16385
    [InlineData("FF FF FF FF")] // negative
    public void A_header_outside_the_limit_is_refused(string header)
    {
        Assert.Throws<InvalidDataException>(() => MessageFraming.ReadFrame(new MemoryStream(Hex.Parse(header))));
    }

    /// <summary>
    /// The first stream ends within the four-byte header; the second promises five bytes and holds
    /// two. Unlike an end between frames, neither may be reported as null.
    /// </summary>
    [Theory]
    [InlineData("00 00")]
    [InlineData("00 00 00 05 01 02")]
    public void A_stream_ending_inside_a_frame_fails(string bytes)
    {
        Assert.Throws<EndOfStreamException>(() => MessageFraming.ReadFrame(new MemoryStream(Hex.Parse(bytes))));
    }

    [Fact]
    public void The_largest_payload_is_16384_bytes()
    {
        // The limit applies to the payload, so this frame is 16388 bytes long with its header. 40
        // 00 is 16384, and one byte more is refused on the sending side as well.
        var frame = MessageFraming.Frame(new byte[MessageFraming.MAX_MESSAGE_SIZE]);
        Assert.Equal(Hex.Norm("00 00 40 00"), Hex.Format(frame.AsSpan(0, 4)));
        Assert.Equal(MessageFraming.MAX_MESSAGE_SIZE, MessageFraming.ReadFrame(new MemoryStream(frame))!.Length);
        Assert.Throws<ArgumentException>(() => MessageFraming.Frame(new byte[MessageFraming.MAX_MESSAGE_SIZE + 1]));
    }
}
