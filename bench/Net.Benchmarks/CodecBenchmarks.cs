/*
 * Times and measures the allocations of encoding and decoding three messages: a request, a small
 * event and an event carrying a list. Setup builds the same values twice, as TYObject trees and as
 * JSON classes, and encodes both forms once, so the decode benchmarks start from ready bytes and
 * pay for no encoding. Each category then pairs one codec method with one JSON method, which is
 * its baseline. Every benchmark returns its result, which keeps the work from being optimised
 * away.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using ty.core;
using ty.entities.serialize;

namespace bench.net;

/// <summary>The message codec through its pools against System.Text.Json on equivalent objects, per message.</summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class CodecBenchmarks
{
    /// <summary>
    /// Assigned only in Setup, which BenchmarkDotNet runs before measuring; null! merely quiets the
    /// compiler until then.
    /// </summary>
    private TYObject strike = null!;
    private TYObject ball = null!;
    private TYObject roomUpdate = null!;
    private byte[] strikePayload = null!;
    private byte[] ballPayload = null!;
    private byte[] roomPayload = null!;

    /// <summary>
    /// The JSON side's copies of the values above; change one side only and the two benchmarks of a
    /// category no longer do equivalent work.
    /// </summary>
    private StrikeMessage strikeDto = null!;
    private BingoBallMessage ballDto = null!;
    private RoomVariablesMessage roomDto = null!;
    private byte[] strikeJson = null!;
    private byte[] ballJson = null!;
    private byte[] roomJson = null!;

    [GlobalSetup]
    public void Setup()
    {
        strike = new TYObject();
        strike.AddValue("TicketIndex", 1);
        strike.AddValue("RandomDaub", false);
        var element = new TYObject("BingoNumber", 42);
        element.AddValue("BingoSuite", "N");
        strike.AddValue("StrikeElement", element);

        ball = new TYObject(TYEvents.CMD, "BingoBall");
        ball.AddValue("BingoNumber", 42);

        // Twenty multiples of three, 3, 6, 9 up to 60, shared by the codec's list and the JSON
        // array.
        var missed = Enumerable.Range(1, 20).Select(i => i * 3).ToList();
        roomUpdate = new TYObject(TYEvents.CHANGED_VARS, new List<TYVariable>
        {
            new("MatchState", 3), new("WaitCount", 5), new("Reconnect", true), new("MissedBalls", missed),
        });

        // The request form carries the room id 12 beside the name, the event form only a name, so
        // each payload must be decoded by the matching ReadRequest or ReadEvent.
        strikePayload = MessageEnvelope.EncodeRequest(12, "Strike", strike);
        ballPayload = MessageEnvelope.EncodeEvent(TYEvents.EXTENSION_RESPONSE, ball);
        roomPayload = MessageEnvelope.EncodeEvent(TYEvents.ROOM_VARIABLES_UPDATE, roomUpdate);

        // ExtensionRoomId and Event repeat what the codec takes as envelope arguments; without
        // them the JSON side would have less to write.
        strikeDto = new StrikeMessage { ExtensionRoomId = 12, Event = "Strike", TicketIndex = 1, RandomDaub = false,
            StrikeElement = new StrikeElement { BingoNumber = 42, BingoSuite = "N" } };
        ballDto = new BingoBallMessage { Event = TYEvents.EXTENSION_RESPONSE, Cmd = "BingoBall", BingoNumber = 42 };
        // The variables are fixed properties here, while the codec side holds them as a list of
        // name and value pairs.
        roomDto = new RoomVariablesMessage { Event = TYEvents.ROOM_VARIABLES_UPDATE, MatchState = 3, WaitCount = 5, Reconnect = true,
            MissedBalls = [.. missed] };
        strikeJson = JsonSerializer.SerializeToUtf8Bytes(strikeDto, BenchJsonContext.Default.StrikeMessage);
        ballJson = JsonSerializer.SerializeToUtf8Bytes(ballDto, BenchJsonContext.Default.BingoBallMessage);
        roomJson = JsonSerializer.SerializeToUtf8Bytes(roomDto, BenchJsonContext.Default.RoomVariablesMessage);

        // Warm both pools on the benchmark thread.
        EncodeStrike();
        // Reads strikePayload, so it has to come after the payloads are encoded.
        DecodeStrike();
    }

    [BenchmarkCategory("Strike encode"), Benchmark]
    public byte[] EncodeStrike()
    {
        // ToArray copies the bytes before using disposes the writer, so the result does not lean
        // on a pooled buffer. The copy is part of the measurement, as SerializeToUtf8Bytes also
        // returns a new array.
        using var writer = NetworkWriterPool.GetWriter();
        MessageEnvelope.WriteRequest(writer, 12, "Strike", strike);
        return writer.ToArraySegment().ToArray();
    }

    /// <summary>
    /// As baseline it gets ratio 1.00 in its category: if it took 200 ns and the codec 100 ns, the
    /// codec would show 0.50.
    /// </summary>
    [BenchmarkCategory("Strike encode"), Benchmark(Baseline = true)]
    public byte[] EncodeStrikeJson() => JsonSerializer.SerializeToUtf8Bytes(strikeDto, BenchJsonContext.Default.StrikeMessage);

    [BenchmarkCategory("Strike decode"), Benchmark]
    public TYObject DecodeStrike()
    {
        using var reader = NetworkReaderPool.GetReader(strikePayload);
        return MessageEnvelope.ReadRequest(reader).Body;
    }

    /// <summary>
    /// Nullable because the JSON literal null deserializes to null; strikeJson holds an object, so
    /// a value comes back.
    /// </summary>
    [BenchmarkCategory("Strike decode"), Benchmark(Baseline = true)]
    public StrikeMessage? DecodeStrikeJson() => JsonSerializer.Deserialize(strikeJson, BenchJsonContext.Default.StrikeMessage);

    [BenchmarkCategory("BingoBall encode"), Benchmark]
    public byte[] EncodeBall()
    {
        using var writer = NetworkWriterPool.GetWriter();
        MessageEnvelope.WriteEvent(writer, TYEvents.EXTENSION_RESPONSE, ball);
        return writer.ToArraySegment().ToArray();
    }

    [BenchmarkCategory("BingoBall encode"), Benchmark(Baseline = true)]
    public byte[] EncodeBallJson() => JsonSerializer.SerializeToUtf8Bytes(ballDto, BenchJsonContext.Default.BingoBallMessage);

    [BenchmarkCategory("BingoBall decode"), Benchmark]
    public TYObject DecodeBall()
    {
        using var reader = NetworkReaderPool.GetReader(ballPayload);
        return MessageEnvelope.ReadEvent(reader).Body;
    }

    [BenchmarkCategory("BingoBall decode"), Benchmark(Baseline = true)]
    public BingoBallMessage? DecodeBallJson() => JsonSerializer.Deserialize(ballJson, BenchJsonContext.Default.BingoBallMessage);

    /// <summary>
    /// The only encode case with a list inside, so a change to how lists are written shows here and
    /// not in the other two.
    /// </summary>
    [BenchmarkCategory("roomVariablesUpdate encode"), Benchmark]
    public byte[] EncodeRoomUpdate()
    {
        using var writer = NetworkWriterPool.GetWriter();
        MessageEnvelope.WriteEvent(writer, TYEvents.ROOM_VARIABLES_UPDATE, roomUpdate);
        return writer.ToArraySegment().ToArray();
    }

    [BenchmarkCategory("roomVariablesUpdate encode"), Benchmark(Baseline = true)]
    public byte[] EncodeRoomUpdateJson() => JsonSerializer.SerializeToUtf8Bytes(roomDto, BenchJsonContext.Default.RoomVariablesMessage);

    [BenchmarkCategory("roomVariablesUpdate decode"), Benchmark]
    public TYObject DecodeRoomUpdate()
    {
        using var reader = NetworkReaderPool.GetReader(roomPayload);
        return MessageEnvelope.ReadEvent(reader).Body;
    }

    [BenchmarkCategory("roomVariablesUpdate decode"), Benchmark(Baseline = true)]
    public RoomVariablesMessage? DecodeRoomUpdateJson() => JsonSerializer.Deserialize(roomJson, BenchJsonContext.Default.RoomVariablesMessage);
}
