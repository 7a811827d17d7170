namespace backend.game;

/// <summary>One finished match as it is published for checking.</summary>
public sealed record FairMatchRecord(int Room, int Match, string Commitment, string Seed, IReadOnlyList<int> Calls);
