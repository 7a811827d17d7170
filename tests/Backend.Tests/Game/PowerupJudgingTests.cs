using backend.game;
using backend.tests.support;

namespace backend.tests.game;

/// <summary>A forged client that daubs uncalled numbers and claims instant bingos at will, against the real server on a stepped clock.</summary>
public sealed class PowerupJudgingTests
{
    private const int Interval = 150;

    private readonly SteppedClock clock = new();

    private Task<GameBackend> StartAsync() => GameBackend.StartAsync(o =>
    {
        o.Clock = clock;
        o.BallIntervalMs = Interval;
        o.StartDelayMs = 0;
    });

    [Fact]
    public async Task Before_any_accepted_daub_no_ticket_takes_a_powerup_daub_or_an_instant_bingo()
    {
        await using var backend = await StartAsync();
        var cheat = await backend.ConnectAsync();
        await cheat.LoginAsync("Cheat");
        await cheat.BuyAsync(4);
        await RunUntilRunningAsync(backend, cheat);

        for (int t = 0; t < 4; t++)
        {
            Assert.False(await cheat.StrikeAsync(t, Uncalled(cheat, t).First(), randomDaub: true));
            Assert.Equal((false, 0), await cheat.ClaimAsync(t, instant: true));
        }
    }

    [Fact]
    public async Task Three_accepted_daubs_pay_for_one_use_and_daubs_in_its_cool_off_do_not_charge_the_meter()
    {
        await using var backend = await StartAsync();
        var cheat = await backend.ConnectAsync();
        await cheat.LoginAsync("Cheat");
        await cheat.BuyAsync(2);
        await RunUntilRunningAsync(backend, cheat);
        await DaubCalledAsync(backend, cheat, 3, onTicket: 1);
        await StepAsync(backend, (long)PowerupCharge.SpreadReactionMs * 2);
        await cheat.CommandAsync("BingoBall");

        // Taps go to ticket 1 only: ticket 0, with its free cell and two powered cells, can hold no pattern.
        // One use: a cell on each ticket, and a second on each for the match's one double daub.
        var (a, b) = (Uncalled(cheat, 0).ToList(), Uncalled(cheat, 1).ToList());
        long burst = clock.GetTimestamp();
        Assert.True(await cheat.StrikeAsync(0, a[0], randomDaub: true));
        Assert.True(await cheat.StrikeAsync(1, b[0], randomDaub: true));
        Assert.True(await cheat.StrikeAsync(0, a[1], randomDaub: true));
        Assert.True(await cheat.StrikeAsync(1, b[1], randomDaub: true));
        // Nothing more is charged: a third cell, a random daub without the flag, an instant bingo.
        Assert.False(await cheat.StrikeAsync(0, a[2], randomDaub: true));
        Assert.False(await cheat.StrikeAsync(1, b[2]));
        Assert.Equal((false, 0), await cheat.ClaimAsync(0, instant: true));

        // Three daubs while the meter cools off charge nothing.
        await DaubCalledAsync(backend, cheat, 3, onTicket: 1);
        Assert.True(clock.GetTimestamp() < burst + PowerupCharge.CoolOffMs, "the daubs fell inside the cool-off");
        Assert.Equal((false, 0), await cheat.ClaimAsync(0, instant: true));

        // Past it, three more charge the meter once: the instant bingo of the match, on every ticket.
        await StepAsync(backend, (long)PowerupCharge.CoolOffMs);
        await cheat.CommandAsync("BingoBall");
        await DaubCalledAsync(backend, cheat, 3, onTicket: 1);
        Assert.Equal((true, 1), await cheat.ClaimAsync(0, instant: true));
        Assert.Equal((true, 2), await cheat.ClaimAsync(1, instant: true));
        Assert.Equal((false, 0), await cheat.ClaimAsync(0, instant: true));   // a ticket wins once
    }

    [Fact]
    public async Task A_burst_that_follows_an_accepted_daub_may_be_a_spreading_double_and_counts_towards_the_meter()
    {
        await using var backend = await StartAsync();
        var honest = await backend.ConnectAsync();
        await honest.LoginAsync("Honest");
        await honest.BuyAsync(4);
        await RunUntilRunningAsync(backend, honest);
        await DaubCalledAsync(backend, honest, 3);

        // The charge went into a double XP; its cool-off is long over when the player taps the double XP's cell. Its
        // twins on the other tickets are daubed at once, and the client's meter counts those three with the tap: full
        // again, for the instant bingo of the match.
        await StepAsync(backend, 10_000);
        await honest.CommandAsync("BingoBall");
        int tapped = await DaubCalledAsync(backend, honest, 1);
        foreach (int t in Enumerable.Range(0, 4).Where(t => t != tapped))
            Assert.True(await honest.StrikeAsync(t, Uncalled(honest, t).First(), randomDaub: true));
        Assert.Equal((true, 1), await honest.ClaimAsync(tapped, instant: true));
    }

    private static IEnumerable<int> Uncalled(TestGameClient client, int ticket) =>
        client.Tickets[ticket].SelectMany(c => c).Where(n => n > 0 && !client.Balls.Contains(n)).OrderBy(n => n);

    /// <summary>Calls balls and daubs the called numbers on the tickets (or on one) until <paramref name="count"/> daubs were accepted.</summary>
    /// <returns>The ticket of the last daub.</returns>
    private async Task<int> DaubCalledAsync(GameBackend backend, TestGameClient client, int count, int? onTicket = null)
    {
        int done = 0, last = -1;
        while (done < count)
        {
            await StepAsync(backend, Interval);
            int number = (await client.CommandAsync("BingoBall")).Body.GetValue("BingoNumber")!.GetInt();
            for (int t = 0; t < client.Tickets.Count && done < count; t++)
            {
                // A number daubed by a powerup before it was called is daubed already.
                if ((onTicket ?? t) == t && client.Tickets[t].Any(c => c.Contains(number)) && !client.PowerDaubed.Contains((t, number)))
                {
                    Assert.True(await client.StrikeAsync(t, number));
                    done++;
                    last = t;
                }
            }
        }
        return last;
    }

    /// <summary>Steps the clock through the countdown, one tick at a time, until the match runs; no ball is called yet.</summary>
    private async Task RunUntilRunningAsync(GameBackend backend, TestGameClient client)
    {
        // Requests are answered in order: once this claim is refused, the room holds the purchase and counts down.
        Assert.Equal((false, 0), await client.ClaimAsync(0));
        for (int i = 0; i < backend.Host.Options.CountdownSeconds; i++)
            await StepAsync(backend, backend.Host.Options.CountdownTickMs);
        await client.StateAsync(3);
    }

    /// <summary>Moves the clock, then lets the server's loop run every timer now due.</summary>
    private async Task StepAsync(GameBackend backend, long ms)
    {
        clock.Advance(ms);
        while (await backend.Server.QueryAsync(backend.Server.Loop.HasDueTimers))
        {
        }
    }
}
