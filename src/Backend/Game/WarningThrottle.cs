using System.Diagnostics;

namespace backend.game;

/// <summary>
/// Lets one warning per cause through each interval and counts the rest, so a flood of bad peers (or a descriptor
/// shortage) costs a line a second instead of a line per event. Thread-safe.
/// </summary>
public sealed class WarningThrottle(double intervalSeconds = 1.0)
{
    private readonly long interval = (long)(intervalSeconds * Stopwatch.Frequency);
    private readonly Dictionary<string, (long Last, int Suppressed)> causes = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <summary>True when a warning of this cause may be logged now; <paramref name="suppressed"/> counts those held back since the last one.</summary>
    public bool TryPass(string cause, out int suppressed)
    {
        long now = Stopwatch.GetTimestamp();
        lock (gate)
        {
            if (causes.TryGetValue(cause, out var seen) && now - seen.Last < interval)
            {
                causes[cause] = (seen.Last, seen.Suppressed + 1);
                suppressed = 0;
                return false;
            }
            // Causes are a fixed set of texts, so the table stays small.
            suppressed = seen.Suppressed;
            causes[cause] = (now, 0);
            return true;
        }
    }
}
