using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace backend.game;

/// <summary>
/// Diagnostics for load runs: every ball's room, match, number, scheduled and sent time (loop milliseconds, the
/// machine's monotonic clock) as lines of a file, written off the game loop once a second, each second followed by a
/// "# gc" line: loop time, collections of each generation so far, their total pause and the last pause (ms).
/// </summary>
public sealed class BallLog : IDisposable
{
    private readonly ConcurrentQueue<Entry> pending = new();
    private readonly StreamWriter writer;
    private readonly ILogger logger;
    private readonly Timer flusher;
    private readonly Lock gate = new();
    private bool disposed;

    public BallLog(string path, ILogger logger)
    {
        this.logger = logger;
        writer = new StreamWriter(path, append: false) { AutoFlush = false };
        writer.WriteLine("room match number due_ms sent_ms");
        flusher = new Timer(_ => Flush(), null, 1000, 1000);
    }

    /// <summary>Notes one ball; called on the game loop, costs no I/O there.</summary>
    public void Add(int room, int match, int number, double dueMs, double sentMs) =>
        pending.Enqueue(new Entry(room, match, number, dueMs, sentMs));

    private void Flush()
    {
        lock (gate)
        {
            if (disposed)
                return;
            try
            {
                while (pending.TryDequeue(out Entry e))
                    writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{e.Room} {e.Match} {e.Number} {e.DueMs:F3} {e.SentMs:F3}"));
                // The collector's share of any lateness: collections so far and their total pause.
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"# gc {GameLoop.NowMs:F3} {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)} {GC.GetTotalPauseDuration().TotalMilliseconds:F3} {GC.GetGCMemoryInfo().PauseDurations[0].TotalMilliseconds:F3}"));
                writer.Flush();
            }
            catch (IOException ex)
            {
                logger.LogWarning("Ball log not written: {Error}", ex.Message);
            }
        }
    }

    public void Dispose()
    {
        flusher.Dispose();
        Flush();
        lock (gate)
        {
            disposed = true;
            writer.Dispose();
        }
    }

    private readonly record struct Entry(int Room, int Match, int Number, double DueMs, double SentMs);
}
