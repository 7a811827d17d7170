using System.Collections.Concurrent;

namespace backend.game;

/// <summary>
/// The finished public matches anyone may check: commitment, revealed seed and the balls called, by room and match.
/// Written on the game loop, read by the HTTP services; keeps the most recent matches only, so it cannot grow for ever.
/// </summary>
public sealed class FairArchive(int capacity = FairArchive.DefaultCapacity)
{
    public const int DefaultCapacity = 5000;

    private readonly ConcurrentDictionary<(int Room, int Match), FairMatchRecord> records = new();
    private readonly ConcurrentQueue<(int Room, int Match)> order = new();

    public void Add(FairMatchRecord record)
    {
        if (!records.TryAdd((record.Room, record.Match), record))
            return;
        order.Enqueue((record.Room, record.Match));
        while (order.Count > Math.Max(1, capacity) && order.TryDequeue(out var oldest))
            records.TryRemove(oldest, out _);
    }

    public bool TryGet(int room, int match, out FairMatchRecord record) =>
        records.TryGetValue((room, match), out record!);
}
