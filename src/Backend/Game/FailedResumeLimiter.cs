using System.Net;

namespace backend.game;

/// <summary>
/// Counts failed "loginRetry" requests per source address (a token bucket each), so that guessing player ids and
/// resume secrets from one address runs at a few guesses a minute. Runs on the game loop only.
/// </summary>
public sealed class FailedResumeLimiter(int burst = FailedResumeLimiter.DefaultBurst, double refillMs = FailedResumeLimiter.DefaultRefillMs)
{
    public const int DefaultBurst = 10;
    /// <summary>One more failure allowed per this many milliseconds: ten a minute.</summary>
    public const double DefaultRefillMs = 6000;

    // Past this many addresses, those whose bucket is full again are forgotten.
    private const int PruneAbove = 4096;

    private readonly Dictionary<IPAddress, (double Tokens, double At)> addresses = [];

    /// <summary>Whether a retry from the address may be looked at now.</summary>
    public bool MayTry(IPAddress? address, double nowMs) => address is null || Tokens(address, nowMs) >= 1;

    /// <summary>Notes a failed retry from the address.</summary>
    public void Failed(IPAddress? address, double nowMs)
    {
        if (address is null)
            return;
        if (addresses.Count >= PruneAbove)
            Prune(nowMs);
        addresses[address] = (Math.Max(0, Tokens(address, nowMs) - 1), nowMs);
    }

    private double Tokens(IPAddress address, double nowMs) =>
        addresses.TryGetValue(address, out var seen) ? Math.Min(burst, seen.Tokens + (nowMs - seen.At) / refillMs) : burst;

    private void Prune(double nowMs)
    {
        foreach (IPAddress address in addresses.Keys.ToList())
        {
            if (Tokens(address, nowMs) >= burst)
                addresses.Remove(address);
        }
    }
}
