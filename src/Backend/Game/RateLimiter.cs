using System.Diagnostics;

namespace backend.game;

/// <summary>A token bucket per connection: a steady rate with bursts of twice as many.</summary>
public sealed class RateLimiter(int perSecond)
{
    private readonly double capacity = Math.Max(1, perSecond * 2.0);
    private double tokens = Math.Max(1, perSecond * 2.0);
    private long last = Stopwatch.GetTimestamp();

    /// <summary>Takes one token; false when the connection sends faster than allowed.</summary>
    public bool TryTake()
    {
        long now = Stopwatch.GetTimestamp();
        tokens = Math.Min(capacity, tokens + (now - last) * (double)perSecond / Stopwatch.Frequency);
        last = now;
        if (tokens < 1)
            return false;
        tokens -= 1;
        return true;
    }
}
