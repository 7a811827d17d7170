/*
 * Checks what a seat keeps when its connection drops, by cutting a client off from the real server
 * and letting a second connection ask for the old seat. Each test notes the player id before
 * DisposeAsync and then waits until the server itself reports the seat as dropped or given up.
 * Without that wait the retry could arrive while the old connection still counts as alive. The
 * cases are a resume during a match, one in the countdown after a match, one past the grace period
 * and one that only guesses an id.
 */
using backend.tests.support;
using static backend.tests.support.TestGameClient;

namespace backend.tests.game;

public sealed class ResumeTests
{
    [Fact]
    public async Task A_dropped_player_resumes_its_seat_and_tickets_and_catches_up_on_the_missed_balls()
    {
        await using var backend = await GameBackend.StartAsync(o => o.BallIntervalMs = 60);
        var ann = await backend.ConnectAsync();
        var watcher = await backend.ConnectAsync();
        await ann.LoginAsync("Ann");
        await watcher.LoginAsync("Watcher");
        await ann.BuyAsync(2);
        await ann.UntilAsync(() => ann.Balls.Count >= 2);
        // Each column becomes one comma-joined string, so the comparison after the resume is by
        // the numbers themselves and their order.
        var tickets = ann.Tickets.Select(t => t.Select(c => string.Join(",", c))).ToList();
        // Serves both as the LastBallIndex sent later and as the offset into the watcher's list.
        int seen = ann.Balls.Count;
        int room = ann.RoomId, player = ann.PlayerId;
        string? secret = ann.ResumeSecret;

        await ann.DisposeAsync();
        await backend.WaitForSeatAsync(player, s => s is { Kept: true, Connected: false });
        // The watcher stays connected throughout, so its list is the reference for what Ann
        // missed. Waiting for three balls beyond seen is what lets the test demand at least three
        // missed ones.
        await watcher.UntilAsync(() => watcher.Balls.Count >= seen + 3);

        var again = await backend.ConnectAsync();
        Assert.Equal("loginResume", (await again.RetryAsync(player, secret)).EventName);
        Assert.Equal((room, player), (again.RoomId, again.PlayerId));

        // LastBallIndex is the count of balls already held, which is also the index of the first
        // missing one: with seen = 2 the answer has to start at Balls[2].
        await again.SendAsync("CurrentStatus", Body(("PlayerState", 2), ("LastBallIndex", seen)));
        // Room variables are also updated for other reasons, so only an update that carries
        // Reconnect is taken as the answer.
        var catchUp = await again.NextAsync(e => e.EventName == "roomVariablesUpdate" && Changed(e).ContainsKey("Reconnect"));
        var vars = Changed(catchUp);
        Assert.Equal(3, vars["MatchState"].GetInt());
        Assert.True(vars.ContainsKey("WaitCount"));
        var missed = vars["MissedBalls"].GetIntArray()!;
        Assert.True(missed.Count >= 3);
        // The catch-up list can run ahead of what the watcher has received, so wait until it holds
        // as many balls before comparing.
        await watcher.UntilAsync(() => watcher.Balls.Count >= seen + missed.Count);
        Assert.Equal(watcher.Balls.Skip(seen).Take(missed.Count), missed);
        Assert.Equal(tickets, again.Tickets.Select(t => t.Select(c => string.Join(",", c))).ToList());

        // The resumed seat plays on: its tickets still judge strikes.
        int next = (await again.CommandAsync("BingoBall")).Body.GetValue("BingoNumber")!.GetInt();
        // FindIndex gives -1 when neither ticket holds the next number, and then there is nothing
        // to strike.
        var owned = again.Tickets.FindIndex(t => t.Any(c => c.Contains(next)));
        if (owned >= 0)
            Assert.True(await again.StrikeAsync(owned, next));
    }

    [Fact]
    public async Task A_resume_in_the_next_countdown_misses_no_balls_of_the_match_that_ended()
    {
        // Three seconds of countdown (250 ms ticks) after the match: time enough to drop and resume inside it.
        await using var backend = await GameBackend.StartAsync(o => { o.BallIntervalMs = 5; o.CountdownSeconds = 12; });
        var ann = await backend.ConnectAsync();
        await ann.LoginAsync();
        // Waiting for state 4 and then state 1 takes Ann through the whole match and into the
        // countdown of the next one.
        await ann.StateAsync(4);
        await ann.StateAsync(1);
        // With all 75 balls called, and LastBallIndex 0 sent below, a ball list left over from the
        // ended match would show up as missed balls.
        Assert.Equal(75, ann.Balls.Count);
        int player = ann.PlayerId;
        string? secret = ann.ResumeSecret;
        await ann.DisposeAsync();
        await backend.WaitForSeatAsync(player, s => s is { Kept: true, Connected: false });

        var again = await backend.ConnectAsync();
        Assert.Equal("loginResume", (await again.RetryAsync(player, secret)).EventName);
        await again.SendAsync("CurrentStatus", Body(("PlayerState", 1), ("LastBallIndex", 0)));
        var catchUp = Changed(await again.NextAsync(e => e.EventName == "roomVariablesUpdate" && Changed(e).ContainsKey("Reconnect")));
        Assert.Equal(1, catchUp["MatchState"].GetInt());
        Assert.Empty(catchUp["MissedBalls"].GetIntArray()!);
    }

    [Fact]
    public async Task After_the_grace_period_a_resume_is_refused_and_the_connection_closed()
    {
        // Zero seconds of grace means the seat is given up once the drop is handled, so the wait
        // below is for Kept to turn false, not just Connected.
        await using var backend = await GameBackend.StartAsync(o => o.ResumeGraceSeconds = 0);
        var ann = await backend.ConnectAsync();
        await ann.LoginAsync();
        int player = ann.PlayerId;
        string? secret = ann.ResumeSecret;
        await ann.DisposeAsync();
        await backend.WaitForSeatAsync(player, s => !s.Kept);

        var again = await backend.ConnectAsync();
        var refused = await again.RetryAsync(player, secret);
        Assert.Equal("loginError", refused.EventName);
        Assert.Equal("session expired", refused.Body.GetValue("reason")!.GetString());
        Assert.True(await again.ClosedByServerAsync());
    }

    [Fact]
    public async Task A_dropped_seat_cannot_be_taken_by_quoting_the_id_after_ones_own()
    {
        await using var backend = await GameBackend.StartAsync();
        var thief = await backend.ConnectAsync();
        await thief.LoginAsync("Thief");
        var victim = await backend.ConnectAsync();
        await victim.LoginAsync("Victim");
        int victimId = victim.PlayerId;
        await victim.DisposeAsync();
        await backend.WaitForSeatAsync(victimId, s => s is { Kept: true, Connected: false });

        var guess = await backend.ConnectAsync();
        // The body holds only an id, one above the requester's own, and no secret.
        await guess.SendAsync("loginRetry", Body(("oldPlayerId", thief.PlayerId + 1)));
        // Accepting either event lets a wrongly granted resume fail at the assertion below,
        // instead of waiting for an error that does not come.
        var answer = await guess.NextAsync(e => e.EventName is "loginError" or "loginResume");
        Assert.Equal("loginError", answer.EventName);
        // The refused guess must leave the seat as it was: kept for its owner and not connected.
        Assert.Equal((true, false), await backend.Server.SeatStateAsync(victimId));
    }
}
