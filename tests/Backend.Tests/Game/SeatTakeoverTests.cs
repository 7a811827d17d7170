/*
 * Checks who may take over a seat with a loginRetry request when the seat is dropped, still
 * connected, or asked for too often. Clients connect from two loopback addresses, so one machine
 * can play both the owner and a stranger. Refusals are told apart by their reason text: "session
 * expired" for a wrong id or secret, "seat in use" for a live seat claimed from elsewhere, and
 * "too many failed resumes" once an address has spent its allowance. Each test also resumes from
 * the owner's address after the refusals, to show that the seat was left intact.
 */
using System.Diagnostics;
using System.Net;
using backend.game;
using backend.tests.support;
using Microsoft.Extensions.Logging;
using static backend.tests.support.TestGameClient;

namespace backend.tests.game;

/// <summary>Forged "loginRetry" requests against the real server: guessed ids, missing secrets, live seats elsewhere.</summary>
public sealed class SeatTakeoverTests
{
    /// <summary>
    /// The two addresses must differ, because both the takeover of a live seat and the limit on
    /// failed retries are judged by client address.
    /// </summary>
    private static readonly IPAddress Victims = IPAddress.Parse("127.0.0.2");
    private static readonly IPAddress Thieves = IPAddress.Parse("127.0.0.3");

    [Fact]
    public async Task A_dropped_seat_resumes_only_with_its_secret_and_each_wrong_try_ends_its_connection()
    {
        await using var backend = await GameBackend.StartAsync();
        var victim = await backend.ConnectAsync(Victims);
        await victim.LoginAsync("Victim");
        int id = victim.PlayerId;
        string secret = victim.ResumeSecret!;
        Assert.Equal(32, secret.Length);
        await victim.DisposeAsync();
        await backend.WaitForSeatAsync(id, s => s is { Kept: true, Connected: false });

        // No secret, an empty one, the right one in upper case, and its first 31 of 32 characters:
        // the match has to be exact in case and length. Four failures must also stay within the
        // limiter's burst, or the reason would change.
        foreach (string? quoted in new[] { null, "", secret.ToUpperInvariant(), secret[..^1] })
        {
            var thief = await backend.ConnectAsync(Thieves);
            var answer = await thief.RetryAsync(id, quoted);
            Assert.Equal(("loginError", "session expired"), (answer.EventName, answer.Body.GetValue("reason")!.GetString()));
            Assert.True(await thief.ClosedByServerAsync());
        }
        Assert.Equal((true, false), await backend.Server.SeatStateAsync(id));

        var back = await backend.ConnectAsync(Victims);
        Assert.Equal("loginResume", (await back.RetryAsync(id, secret)).EventName);
    }

    [Fact]
    public async Task A_seat_whose_connection_is_alive_moves_only_to_its_own_address()
    {
        await using var backend = await GameBackend.StartAsync();
        var victim = await backend.ConnectAsync(Victims);
        await victim.LoginAsync("Victim");
        int id = victim.PlayerId;

        var elsewhere = await backend.ConnectAsync(Thieves);
        // The secret is the right one, so the refusal rests on the address alone.
        var refused = await elsewhere.RetryAsync(id, victim.ResumeSecret);
        Assert.Equal("seat in use", refused.Body.GetValue("reason")!.GetString());
        Assert.True(await elsewhere.ClosedByServerAsync());
        Assert.Equal((false, 0), await victim.ClaimAsync(0));   // still seated and answered

        // The same address: the old connection may have died unnoticed, and the new one takes over.
        var again = await backend.ConnectAsync(Victims);
        Assert.Equal("loginResume", (await again.RetryAsync(id, victim.ResumeSecret)).EventName);
        // The takeover closes the old connection, so the seat does not end up with two.
        Assert.True(await victim.ClosedByServerAsync());
    }

    [Fact]
    public async Task Failed_retries_from_one_address_are_limited_and_logged_a_line_a_second_while_other_addresses_resume()
    {
        // This clock moves only when told to, so no allowance is refilled while the burst is being
        // spent, however slowly the test runs.
        var clock = new SteppedClock();
        var log = new RecordingLoggerProvider();
        // Declared before the backend and so disposed after it, which lets the server log until it
        // has stopped.
        using var factory = LoggerFactory.Create(b => b.AddProvider(log));
        await using var backend = await GameBackend.StartAsync(o => { o.Clock = clock; o.LoggerFactory = factory; });
        var victim = await backend.ConnectAsync(Victims);
        await victim.LoginAsync("Victim");
        int id = victim.PlayerId;
        string secret = victim.ResumeSecret!;
        await victim.DisposeAsync();
        await backend.WaitForSeatAsync(id, s => s is { Kept: true, Connected: false });

        int ConnectionLines() => log.Lines(LogLevel.Warning).Concat(log.Lines(LogLevel.Information))
            .Count(l => l.Contains("resume of player", StringComparison.Ordinal) || l.Contains("closed", StringComparison.Ordinal));
        int linesBefore = ConnectionLines();
        var watch = Stopwatch.StartNew();
        // Every try needs a new connection, as a failed retry closes its own. The ids lie above
        // the victim's and come without a secret.
        for (int i = 0; i < FailedResumeLimiter.DefaultBurst; i++)
            Assert.Equal("session expired", (await (await backend.ConnectAsync(Thieves)).RetryAsync(id + 1 + i, null)).Body.GetValue("reason")!.GetString());
        // Even the right id and secret are no longer looked at from there...
        var limited = await (await backend.ConnectAsync(Thieves)).RetryAsync(id, secret);
        Assert.Equal("too many failed resumes", limited.Body.GetValue("reason")!.GetString());
        // The upper bound follows real elapsed time, cut to whole seconds, plus one: 2.7 seconds
        // allow three lines.
        Assert.InRange(ConnectionLines() - linesBefore, 1, (int)watch.Elapsed.TotalSeconds + 1);

        // ... until a failure's worth of time has passed.
        clock.Advance((long)FailedResumeLimiter.DefaultRefillMs);
        // One refill pays for one try. This wrong id spends it, so the right secret on the next
        // line is refused again.
        Assert.Equal("session expired", (await (await backend.ConnectAsync(Thieves)).RetryAsync(id + 99, null)).Body.GetValue("reason")!.GetString());
        Assert.Equal("too many failed resumes", (await (await backend.ConnectAsync(Thieves)).RetryAsync(id, secret)).Body.GetValue("reason")!.GetString());

        var back = await backend.ConnectAsync(Victims);
        // The same id and secret work from the other address, which has no failures counted
        // against it.
        Assert.Equal("loginResume", (await back.RetryAsync(id, secret)).EventName);
    }
}
