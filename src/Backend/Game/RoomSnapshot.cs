namespace backend.game;

/// <summary>
/// A room's lasting state at one moment: enough for another process to take the match up where it stood (seats,
/// tickets and their daubs, the ball order and how far it has gone, the bingos left).
/// </summary>
[GenerateSerializer]
public sealed class RoomSnapshot
{
    [Id(0)] public int Id { get; set; }
    [Id(1)] public bool IsPrivate { get; set; }
    [Id(2)] public bool IsTutorial { get; set; }
    [Id(3)] public int State { get; set; }
    [Id(4)] public int MatchNumber { get; set; }
    [Id(5)] public int WaitCount { get; set; }
    [Id(6)] public int[] Balls { get; set; } = [];
    [Id(7)] public int Called { get; set; }
    [Id(8)] public int BingosTotal { get; set; }
    [Id(9)] public int BingosLeft { get; set; }
    [Id(10)] public int NextRank { get; set; }
    [Id(11)] public int TicketsInPlay { get; set; }
    /// <summary>How long after the snapshot the next ball was due (ms).</summary>
    [Id(12)] public double NextBallInMs { get; set; }
    [Id(13)] public List<SeatSnapshot> Humans { get; set; } = [];
    [Id(14)] public List<SeatSnapshot> Bots { get; set; } = [];
    /// <summary>The coming or current match's seed and its published commitment, so a moved room keeps its promise.</summary>
    [Id(15)] public byte[] Seed { get; set; } = [];
    [Id(16)] public string Commitment { get; set; } = "";
    [Id(17)] public int FairMatch { get; set; }
    [Id(18)] public bool Revealed { get; set; }
}

/// <summary>One seat of a <see cref="RoomSnapshot"/>.</summary>
[GenerateSerializer]
public sealed class SeatSnapshot
{
    [Id(0)] public int PlayerId { get; set; }
    [Id(1)] public string Name { get; set; } = "";
    [Id(2)] public int AvatarId { get; set; }
    [Id(3)] public string FbId { get; set; } = "";
    [Id(4)] public int TicketsMatch { get; set; }
    /// <summary>Tickets bought for the next match; 0 for none.</summary>
    [Id(5)] public int PendingCount { get; set; }
    [Id(6)] public int PendingMode { get; set; }
    [Id(7)] public List<TicketSnapshot> Tickets { get; set; } = [];
}

/// <summary>One ticket of a <see cref="SeatSnapshot"/>: its numbers column by column and a bit per marked cell.</summary>
[GenerateSerializer]
public sealed class TicketSnapshot
{
    [Id(0)] public int[] Numbers { get; set; } = [];
    [Id(1)] public int DaubMask { get; set; }
    [Id(2)] public bool HasWon { get; set; }
    [Id(3)] public bool InstantBingoUsed { get; set; }
}
