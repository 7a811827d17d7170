/*
 * Plays matches against an in-process backend through test clients and checks the rules a player
 * can observe: states, dealing, calling, strikes, claims, ranks and purchases. A match goes
 * through MatchState 1 (countdown), 2 (start), 3 (running) and 4 (over), then back to 1. Most
 * tests wait for one of these states before they act, because what a purchase or claim does
 * depends on when it arrives. Each test starts its own backend and shortens or stretches its
 * delays to hit the moment it needs.
 */
using backend.tests.support;
using static backend.tests.support.TestGameClient;

namespace backend.tests.game;

public sealed class MatchTests
{
    [Fact]
    public async Task A_full_match_runs_from_login_to_NoMoreMove_and_the_next_countdown()
    {
        // With one bingo allowed, the first accepted claim ends the match, so the test need not
        // wait for all the balls.
        await using var backend = await GameBackend.StartAsync(o => o.MaxBingos = 1);
        var ann = await backend.ConnectAsync();
        var login = await ann.LoginAsync();
        Assert.True(ann.RoomId > 0);
        Assert.True(ann.PlayerId > 0);

        var countdown = await ann.StateAsync(1);
        // Nothing has been sold yet, so this 2 is not a ticket count; from the start on, the same
        // variable falls to 1 for Ann's single ticket.
        Assert.Equal(2, Changed(countdown)["WaitCount"].GetInt());
        await ann.BuyAsync(1);

        var start = await ann.StateAsync(2);
        Assert.Single(ann.Tickets);
        int ticketsAt = ann.Received.FindIndex(e => e.EventName == "userVariablesUpdate");
        // The tickets must reach the client before the Start update does. FindIndex gives -1 when
        // no such event came, which the lower bound of 0 rejects.
        Assert.InRange(ticketsAt, 0, ann.Received.IndexOf(start) - 1);
        Assert.Equal(1, Changed(start)["WaitCount"].GetInt());

        var (result, rank) = await Play.UntilBingoAsync(ann);
        Assert.True(result);
        Assert.Equal(1, rank);
        var remaining = await ann.CommandAsync("BingoRemaining");
        Assert.Equal("Ann", remaining.Body.GetValue("UserName")!.GetString());
        Assert.Equal(3, remaining.Body.GetValue("AvatarId")!.GetInt());
        Assert.Equal(1, remaining.Body.GetValue("Rank")!.GetInt());
        await ann.CommandAsync("NoMoreMove");
        await ann.StateAsync(4);
        await ann.StateAsync(1);

        // The client ends a player's play on a Running update without "WaitCount".
        Assert.All(ann.Received.Where(e => e.EventName == "roomVariablesUpdate"), e => Assert.True(Changed(e).ContainsKey("WaitCount")));
        // Every number is called at most once.
        Assert.Equal(ann.Balls.Count, ann.Balls.Distinct().Count());
    }

    [Fact]
    public async Task Without_claims_every_number_is_called_once_and_then_the_match_ends()
    {
        await using var backend = await GameBackend.StartAsync(o => o.BallIntervalMs = 5);
        var ann = await backend.ConnectAsync();
        await ann.LoginAsync();
        await ann.BuyAsync(1);
        await ann.StateAsync(4);
        // Sorted, the balls must equal 1 to 75 exactly, which rules out both a missing and a
        // repeated number.
        Assert.Equal(Enumerable.Range(1, 75), ann.Balls.Order());
        Assert.Equal((false, 0), await ann.ClaimAsync(0, instant: true));   // too late: the match is over
    }

    [Fact]
    public async Task Strikes_and_claims_are_judged_from_the_servers_record()
    {
        // Slow balls: no further number is called while the strikes are judged.
        await using var backend = await GameBackend.StartAsync(o => o.BallIntervalMs = 2000);
        var ann = await backend.ConnectAsync();
        await ann.LoginAsync();
        await ann.BuyAsync(1);
        await ann.StateAsync(3);
        // At least one ball must have arrived, or Balls[0] below would not exist.
        await ann.CommandAsync("BingoBall");
        var ticket = ann.Tickets[0];
        int called = ann.Balls[0];
        // The free cell holds -1, so the filter leaves the 24 real numbers.
        var onTicket = ticket.SelectMany(c => c).Where(n => n > 0).ToList();
        int uncalledOnTicket = onTicket.First(n => !ann.Balls.Contains(n) && n != called);
        // With 24 of the 75 numbers on the ticket, 51 are left, so First finds one.
        int notOnTicket = Enumerable.Range(1, 75).First(n => !onTicket.Contains(n));

        Assert.False(await ann.StrikeAsync(0, uncalledOnTicket));
        // A random daub is no way round the check: the number must still be on the ticket.
        Assert.False(await ann.StrikeAsync(0, notOnTicket, randomDaub: true));
        Assert.False(await ann.StrikeAsync(1, onTicket[0]));                      // no second ticket
        // Tickets are dealt at random, so the first ball is on this one only in some runs; an
        // accepted strike can be checked only then.
        if (onTicket.Contains(called))
        {
            // Column B holds 1 to 15. For 7 the wrong letter is "O", for 20 it is "B".
            Assert.False(await ann.StrikeAsync(0, called, suite: called <= 15 ? "O" : "B")); // wrong column
            Assert.True(await ann.StrikeAsync(0, called));
            Assert.False(await ann.StrikeAsync(0, called));                       // already daubed
        }

        // At most one number is daubed, so there is no pattern to claim; ticket 2 does not exist
        // at all.
        Assert.Equal((false, 0), await ann.ClaimAsync(0));
        Assert.Equal((false, 0), await ann.ClaimAsync(2));
    }

    [Fact]
    public async Task Ranks_follow_the_order_of_accepted_bingos_across_players_and_lower_WaitCount()
    {
        await using var backend = await GameBackend.StartAsync(o => o.BallIntervalMs = 100);
        var ann = await backend.ConnectAsync();
        var bob = await backend.ConnectAsync();
        await ann.LoginAsync("Ann");
        await bob.LoginAsync("Bob");
        Assert.Equal(ann.RoomId, bob.RoomId);
        Assert.NotEqual(ann.PlayerId, bob.PlayerId);
        await ann.BuyAsync(2);
        await bob.BuyAsync(1);
        var running = await ann.StateAsync(3);
        // One per ticket sold: two for Ann and one for Bob.
        Assert.Equal(3, Changed(running)["WaitCount"].GetInt());
        await bob.StateAsync(3);

        // Instant bingos, each paid for by a full powerup meter.
        await Play.ChargeMeterAsync(bob);
        Assert.Equal((true, 1), await bob.ClaimAsync(0, instant: true));
        await Play.ChargeMeterAsync(ann);
        // Ranks count across the room: this is Ann's first bingo, yet it is second after Bob's.
        Assert.Equal((true, 2), await ann.ClaimAsync(1, instant: true));
        // Bob's only ticket has won, so he has nothing left to play.
        await bob.CommandAsync("NoMoreMove");

        foreach (var client in new[] { ann, bob })
        {
            // Two accepted bingos bring the count from 3 down to 1. Both clients must have seen
            // the same announcements in the same order.
            await client.UntilAsync(() => client.WaitCount == 1);
            var announced = client.Received.Where(e => IsCommand(e, "BingoRemaining"))
                .Select(e => (e.Body.GetValue("UserName")!.GetString(), e.Body.GetValue("Rank")!.GetInt()));
            Assert.Equal([("Bob", 1), ("Ann", 2)], announced);
        }
        // Ann still holds an unwon ticket, so she is not told there is nothing left to do.
        Assert.DoesNotContain(ann.Received, e => IsCommand(e, "NoMoreMove"));
    }

    [Fact]
    public async Task Purchases_before_the_start_and_in_the_first_five_balls_play_now_and_later_ones_wait_for_the_next_match()
    {
        await using var backend = await GameBackend.StartAsync(o => { o.BallIntervalMs = 150; o.MaxBingos = 1; });
        var early = await backend.ConnectAsync();
        var joiner = await backend.ConnectAsync();
        var late = await backend.ConnectAsync();
        await early.LoginAsync("Early");
        await joiner.LoginAsync("Joiner");
        await late.LoginAsync("Late");
        await early.BuyAsync(1);

        await early.StateAsync(2);
        Assert.Single(early.Tickets);
        // Joiner buys only after a ball has been called, so this purchase falls in the running
        // match and not before it.
        await joiner.CommandAsync("BingoBall");
        await joiner.BuyAsync(2);
        var dealt = await joiner.NextAsync(e => e.EventName == "userVariablesUpdate");
        // This flag marks tickets dealt into the match already under way.
        Assert.True(Changed(dealt)["StartGameImmediately"].GetBool());
        Assert.Equal(2, joiner.Tickets.Count);
        Assert.True(joiner.Balls.Count <= 5);

        // With six balls called, the window of five has closed, so the purchase that follows must
        // wait.
        await late.UntilAsync(() => late.Balls.Count >= 6);
        await late.BuyAsync(3);
        await Play.ChargeMeterAsync(early);
        Assert.Equal((true, 1), await early.ClaimAsync(0, instant: true));   // the only bingo: the match ends
        await late.StateAsync(4);
        // No tickets during the whole rest of this match; they arrive with the next start, without
        // a second purchase.
        Assert.Empty(late.Tickets);
        await late.StateAsync(2);
        Assert.Equal(3, late.Tickets.Count);
    }

    [Fact]
    public async Task A_purchase_while_the_match_starts_is_dealt_at_once_without_a_second_Start()
    {
        // Bob buys once he sees the start: the delay before the first ball must outlast that round trip under load.
        await using var backend = await GameBackend.StartAsync(o => o.StartDelayMs = 1500);
        var ann = await backend.ConnectAsync();
        var bob = await backend.ConnectAsync();
        await ann.LoginAsync("Ann");
        await bob.LoginAsync("Bob");
        await ann.BuyAsync(1);
        await bob.StateAsync(2);
        await bob.BuyAsync(2);
        var dealt = await bob.NextAsync(e => e.EventName == "userVariablesUpdate");
        Assert.True(Changed(dealt)["StartGameImmediately"].GetBool());
        var running = await ann.StateAsync(3);
        // Bob's two late tickets are counted along with Ann's one.
        Assert.Equal(3, Changed(running)["WaitCount"].GetInt());
        Assert.Single(ann.Received, e => e.EventName == "roomVariablesUpdate" && Changed(e)["MatchState"].GetInt() == 2);
    }

    /// <summary>
    /// Mode 1 deals even numbers, remainder 0, and mode 2 odd ones, remainder 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public async Task Even_and_odd_tickets_hold_only_such_numbers_in_their_columns(int mode, int remainder)
    {
        await using var backend = await GameBackend.StartAsync();
        var ann = await backend.ConnectAsync();
        await ann.LoginAsync();
        await ann.BuyAsync(4, mode);
        await ann.StateAsync(2);
        Assert.Equal(4, ann.Tickets.Count);
        foreach (var ticket in ann.Tickets)
        {
            Assert.Equal(-1, ticket[2][2]);
            for (int c = 0; c < 5; c++)
            {
                // The middle cell of column N is left out, since its -1 would fail the range and
                // parity checks.
                var numbers = ticket[c].Where((_, r) => c != 2 || r != 2).ToList();
                Assert.Equal(numbers.Count, numbers.Distinct().Count());
                // Each column owns 15 numbers: for c = 1 the range is 16 to 30.
                Assert.All(numbers, n => Assert.InRange(n, c * 15 + 1, c * 15 + 15));
                Assert.All(numbers, n => Assert.Equal(remainder, n % 2));
            }
        }
    }

    /// <summary>
    /// The first two cases break the ticket count, which may be 1 to 4, and the last two break the
    /// mode, which may be 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(2, 3)]
    [InlineData(2, -1)]
    public async Task Invalid_purchases_are_refused_and_nothing_else_changes(int count, int mode)
    {
        await using var backend = await GameBackend.StartAsync();
        var ann = await backend.ConnectAsync();
        await ann.LoginAsync();
        await ann.BuyAsync(count, mode);
        // Tickets bought in the countdown are dealt by the start, so an empty list here shows that
        // the purchase was refused.
        await ann.StateAsync(2);
        Assert.Empty(ann.Tickets);
        await ann.BuyAsync(1);          // still connected, and a valid purchase now is dealt at once
        await ann.NextAsync(e => e.EventName == "userVariablesUpdate");
        Assert.Single(ann.Tickets);
    }

    [Fact]
    public async Task Computer_players_buy_daub_and_claim_so_a_lone_human_sees_ranked_bingos()
    {
        await using var backend = await GameBackend.StartAsync(o =>
        {
            o.Bots = 3;
            // Delays of a few milliseconds let the computer players daub and claim while balls are
            // still being called.
            o.BotDaubDelayMinMs = 1;
            o.BotDaubDelayMaxMs = 5;
            o.BotClaimDelayMinMs = 1;
            o.BotClaimDelayMaxMs = 5;
            o.TicketsPerBingo = 3;
        });
        var ann = await backend.ConnectAsync();
        await ann.LoginAsync();
        var start = await ann.StateAsync(2);
        int offered = Changed(start)["WaitCount"].GetInt();
        Assert.True(offered >= 1);
        await ann.StateAsync(4);

        var bingos = ann.Received.Where(e => IsCommand(e, "BingoRemaining")).ToList();
        Assert.NotEmpty(bingos);
        // Ranks must run 1, 2, 3 and so on, in the order announced, with no gap or repeat.
        Assert.Equal(Enumerable.Range(1, bingos.Count), bingos.Select(b => b.Body.GetValue("Rank")!.GetInt()));
        // Ann buys nothing, so each bingo must carry one of the default bot names.
        Assert.All(bingos, b => Assert.Contains(b.Body.GetValue("UserName")!.GetString(), new BackendOptions().BotNames));
    }
}
