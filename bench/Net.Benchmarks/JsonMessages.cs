using System.Text.Json.Serialization;

namespace bench.net;

/// <summary>The "Strike" request as a plain record for the JSON comparison.</summary>
public sealed class StrikeMessage
{
    public int ExtensionRoomId { get; set; }
    public string Event { get; set; } = "";
    public int TicketIndex { get; set; }
    public bool RandomDaub { get; set; }
    public StrikeElement StrikeElement { get; set; } = new();
}

/// <summary>The struck cell inside <see cref="StrikeMessage"/>.</summary>
public sealed class StrikeElement
{
    public int BingoNumber { get; set; }
    public string BingoSuite { get; set; } = "";
}

/// <summary>The "BingoBall" command as a plain record for the JSON comparison.</summary>
public sealed class BingoBallMessage
{
    public string Event { get; set; } = "";
    public string Cmd { get; set; } = "";
    public int BingoNumber { get; set; }
}

/// <summary>A catch-up "roomVariablesUpdate" as a plain record for the JSON comparison.</summary>
public sealed class RoomVariablesMessage
{
    public string Event { get; set; } = "";
    public int MatchState { get; set; }
    public int WaitCount { get; set; }
    public bool Reconnect { get; set; }
    public int[] MissedBalls { get; set; } = [];
}

/// <summary>Source-generated JSON metadata, the fastest System.Text.Json set-up, so the comparison is fair.</summary>
[JsonSerializable(typeof(StrikeMessage))]
[JsonSerializable(typeof(BingoBallMessage))]
[JsonSerializable(typeof(RoomVariablesMessage))]
public sealed partial class BenchJsonContext : JsonSerializerContext;
