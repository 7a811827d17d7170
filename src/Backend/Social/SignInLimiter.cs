using System.Net;

namespace backend.social;

/// <summary>
/// Limits wrong passwords at "/social/login", per account and per source address (a token bucket each), so that
/// passwords cannot be guessed faster than a few a minute. Thread-safe.
/// </summary>
public sealed class SignInLimiter(TimeProvider clock)
{
    public const int AccountBurst = 5;
    public static readonly TimeSpan AccountRefill = TimeSpan.FromSeconds(60);
    public const int AddressBurst = 20;
    public static readonly TimeSpan AddressRefill = TimeSpan.FromSeconds(15);

    // Past this many entries, those whose bucket is full again are forgotten.
    private const int PruneAbove = 10_000;

    private readonly Dictionary<string, (double Tokens, DateTimeOffset At)> accounts = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<IPAddress, (double Tokens, DateTimeOffset At)> addresses = [];
    private readonly Lock gate = new();

    /// <summary>Zero when a sign-in may be tried now, else how long until it may.</summary>
    public TimeSpan WaitBefore(string name, IPAddress? address)
    {
        DateTimeOffset now = clock.GetUtcNow();
        lock (gate)
        {
            TimeSpan wait = Wait(Tokens(accounts, Key(name), AccountBurst, AccountRefill, now), AccountRefill);
            if (address is not null)
                wait = Max(wait, Wait(Tokens(addresses, address, AddressBurst, AddressRefill, now), AddressRefill));
            return wait;
        }
    }

    /// <summary>Notes a wrong name or password.</summary>
    public void Failed(string name, IPAddress? address)
    {
        DateTimeOffset now = clock.GetUtcNow();
        lock (gate)
        {
            Take(accounts, Key(name), AccountBurst, AccountRefill, now);
            if (address is not null)
                Take(addresses, address, AddressBurst, AddressRefill, now);
        }
    }

    /// <summary>A right password: the account's wrong ones are forgiven (the address's are not).</summary>
    public void Succeeded(string name)
    {
        lock (gate)
            accounts.Remove(Key(name));
    }

    private static string Key(string name) => name.Trim();

    private static void Take<TKey>(Dictionary<TKey, (double Tokens, DateTimeOffset At)> buckets, TKey key, int burst, TimeSpan refill, DateTimeOffset now)
        where TKey : notnull
    {
        if (buckets.Count >= PruneAbove)
        {
            foreach (TKey old in buckets.Keys.ToList())
            {
                if (Tokens(buckets, old, burst, refill, now) >= burst)
                    buckets.Remove(old);
            }
        }
        buckets[key] = (Math.Max(0, Tokens(buckets, key, burst, refill, now) - 1), now);
    }

    private static double Tokens<TKey>(Dictionary<TKey, (double Tokens, DateTimeOffset At)> buckets, TKey key, int burst, TimeSpan refill, DateTimeOffset now)
        where TKey : notnull =>
        buckets.TryGetValue(key, out var seen) ? Math.Min(burst, seen.Tokens + Math.Max(0, (now - seen.At) / refill)) : burst;

    private static TimeSpan Wait(double tokens, TimeSpan refill) => tokens >= 1 ? TimeSpan.Zero : (1 - tokens) * refill;

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;
}
