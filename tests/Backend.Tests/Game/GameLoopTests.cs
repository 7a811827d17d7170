/*
 * Checks that a failing step does not halt play, first on a bare GameLoop and then in a whole
 * backend. The first test posts good and throwing steps and compares what ran with what was
 * logged. The second makes a ball callback throw and follows the room's states until a later match
 * calls balls again.
 */
using backend.game;
using backend.tests.support;
using Microsoft.Extensions.Logging;

namespace backend.tests.game;

public sealed class GameLoopTests
{
    [Fact]
    public async Task Posts_and_handler_posts_run_in_order_and_a_step_that_throws_even_out_of_memory_does_not_stop_the_loop()
    {
        var log = new RecordingLoggerProvider();
        using var factory = LoggerFactory.Create(b => b.AddProvider(log));
        using var loop = new GameLoop(factory.CreateLogger("test"));
        var seen = new List<string>();
        var done = new TaskCompletionSource();
        // The delegate type selects the Post overload that takes three separate arguments; "x", 1,
        // "y" is noted as "x1y".
        Action<object, object, object> note = (a, b, c) => seen.Add($"{a}{b}{c}");

        loop.Post(() => seen.Add("first"));
        loop.Post(() => throw new OutOfMemoryException());
        loop.Post(note, "x", 1, "y");
        loop.Post(() => throw new InvalidOperationException("broken step"));
        // Scheduled from inside the loop as the last step, so when done completes, the steps
        // posted before it have run.
        loop.Post(() => loop.Schedule(5, () => { seen.Add("timer"); done.SetResult(); }));
        await done.Task.WaitAsync(TestGameClient.Patience);

        Assert.Equal(["first", "x1y", "timer"], seen);
        // One error line for each of the two steps that throw.
        Assert.Equal(2, log.Lines(LogLevel.Error).Length);
    }

    [Fact]
    public async Task A_room_whose_match_step_fails_recovers_with_a_fresh_countdown_instead_of_standing_still()
    {
        await using var backend = await GameBackend.StartAsync();
        int failures = 0;
        backend.Server.BallCalled = (_, _, _) =>
        {
            // Only the third ball throws; the counter keeps rising after that, so the next match
            // is not disturbed.
            if (Interlocked.Increment(ref failures) == 3)
                throw new OutOfMemoryException();
        };
        var ann = await backend.ConnectAsync();
        await ann.LoginAsync();
        await ann.StateAsync(3);
        // The failed match must pass through state 4 and a new countdown, state 1, before it is
        // running again in state 3.
        await ann.StateAsync(4);
        await ann.StateAsync(1);
        await ann.StateAsync(3);
        int before = ann.Balls.Count;
        // State 3 alone could still be a room standing still, so a further ball is awaited.
        await ann.UntilAsync(() => ann.Balls.Count > before);
    }
}
