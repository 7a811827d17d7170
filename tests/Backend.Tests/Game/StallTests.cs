/*
 * Tests when a Room calls its balls, on a GameLoop without server or network and with a clock that
 * moves only when told to. The room's callback records loop.Now for each ball, and StepAsync
 * returns once no timer is due, so the list is settled before it is read. The room is built and
 * joined on the loop through OnLoopAsync, and the loop's timers drive it from there.
 */
using backend.game;
using backend.tests.support;
using Microsoft.Extensions.Logging.Abstractions;

namespace backend.tests.game;

public sealed class StallTests
{
    private const int Interval = 1000;

    [Fact]
    public async Task After_a_stall_the_room_calls_one_overdue_ball_and_then_keeps_a_whole_interval_between_balls()
    {
        var clock = new SteppedClock();
        using var loop = new GameLoop(NullLogger.Instance, clock);
        var called = new List<(int Number, double At)>();
        var options = new BackendOptions { CountdownSeconds = 1, CountdownTickMs = 100, StartDelayMs = 0, BallIntervalMs = Interval, Bots = 0, RandomSeed = 7 };
        await OnLoopAsync(loop, () =>
        {
            var room = new Room(1, isPrivate: false, isTutorial: false, options, new LoopRoomHost(loop), NullLogger.Instance, (_, n, _) => called.Add((n, loop.Now)));
            room.Join(new Seat(1, "Ann", 0, "", isBot: false));
        });
        await StepAsync(loop, clock, 100);             // the countdown ends and the match starts running
        for (int i = 0; i < 3; i++)
            await StepAsync(loop, clock, Interval);
        Assert.Equal(3, called.Count);

        await StepAsync(loop, clock, 40 * Interval);    // the process was stopped for forty intervals
        // Forty overdue intervals yield one ball, so the count goes from 3 to 4 and not to 43.
        Assert.Equal(4, called.Count);
        for (int i = 0; i < 3; i++)
        {
            // After 999 ms there is no new ball, and the next millisecond brings it: in the first
            // round the count stays 4, then becomes 5.
            await StepAsync(loop, clock, Interval - 1);
            Assert.Equal(4 + i, called.Count);
            await StepAsync(loop, clock, 1);
            Assert.Equal(5 + i, called.Count);
        }
        var gaps = called.Zip(called.Skip(1), (a, b) => b.At - a.At).ToList();
        Assert.All(gaps, gap => Assert.True(gap >= Interval, $"balls {gap} ms apart"));
    }

    [Fact]
    public async Task A_ball_a_little_late_keeps_the_cadence_of_the_schedule()
    {
        var clock = new SteppedClock();
        using var loop = new GameLoop(NullLogger.Instance, clock);
        var called = new List<double>();
        var options = new BackendOptions { CountdownSeconds = 1, CountdownTickMs = 100, StartDelayMs = 0, BallIntervalMs = Interval, Bots = 0, RandomSeed = 7 };
        await OnLoopAsync(loop, () =>
        {
            var room = new Room(1, isPrivate: false, isTutorial: false, options, new LoopRoomHost(loop), NullLogger.Instance, (_, _, _) => called.Add(loop.Now));
            room.Join(new Seat(1, "Ann", 0, "", isBot: false));
        });
        await StepAsync(loop, clock, 100);
        await StepAsync(loop, clock, Interval + 30);    // 30 ms late
        await StepAsync(loop, clock, Interval - 30);
        // The first ball falls 1030 ms after the start and the second at 2000 ms, so the gap is
        // 970 ms: a small delay is made up, unlike a stall.
        Assert.Equal([called[0], called[0] + Interval - 30], called);
    }

    /// <summary>Moves the clock, then waits until the loop has run every timer now due.</summary>
    private static async Task StepAsync(GameLoop loop, SteppedClock clock, long ms)
    {
        clock.Advance(ms);
        bool due = true;
        // A timer that has run may leave another one due, so the loop is asked again until none is
        // left.
        while (due)
            await OnLoopAsync(loop, () => due = loop.HasDueTimers());
    }

    private static Task OnLoopAsync(GameLoop loop, Action action)
    {
        // Without asynchronous continuations the awaiting test could go on inside SetResult, on
        // the loop's own thread, and hold up the loop it next waits for.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        loop.Post(() =>
        {
            action();
            done.SetResult();
        });
        // If the action throws, SetResult is not reached, and this limit ends the wait.
        return done.Task.WaitAsync(TestGameClient.Patience);
    }
}
