using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace backend.game;

/// <summary>
/// The one thread on which every room, seat and match runs: posted work and timers, in order, never in parallel,
/// so game state needs no locks. Network threads only post to it.
/// </summary>
public sealed class GameLoop : IDisposable
{
    // Below this much time to a timer the loop spins instead of sleeping: a timed sleep wakes up to a millisecond late.
    private const double SpinBelowMs = 1.0;

    private readonly ConcurrentQueue<PostedWork> posted = new();
    private readonly PriorityQueue<Timer, (long Due, long Order)> timers = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly Thread thread;
    private readonly ILogger logger;
    private readonly TimeProvider clock;
    private readonly WarningThrottle failures = new();
    private volatile bool stopping;
    private int signalled;
    private long order;

    /// <param name="clock">Source of <see cref="Now"/> and the timers' time; tests step a manual one.</param>
    public GameLoop(ILogger logger, TimeProvider? clock = null)
    {
        this.logger = logger;
        this.clock = clock ?? TimeProvider.System;
        thread = new Thread(Run) { IsBackground = true, Name = "game-loop" };
        thread.Start();
    }

    /// <summary>Milliseconds of the loop's monotonic clock.</summary>
    public static double NowMs => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    /// <summary>Milliseconds of this loop's clock, the time its timers are due in.</summary>
    public double Now => clock.GetTimestamp() * 1000.0 / clock.TimestampFrequency;

    public bool IsLoopThread => Thread.CurrentThread == thread;

    /// <summary>Runs the action on the loop thread, after the work already posted.</summary>
    public void Post(Action action) => Enqueue(new PostedWork(action, null, null, null, null));

    /// <summary>
    /// Runs the handler with the three arguments on the loop thread. A handler kept in a field costs nothing per post,
    /// where a lambda capturing the arguments would allocate a closure every time.
    /// </summary>
    public void Post(Action<object, object, object> handler, object first, object second, object third) =>
        Enqueue(new PostedWork(null, handler, first, second, third));

    private void Enqueue(in PostedWork work)
    {
        posted.Enqueue(work);
        // One wake-up per batch of posts, not one per post.
        if (Interlocked.CompareExchange(ref signalled, 1, 0) == 0)
            wake.Release();
    }

    /// <summary>Runs the action on the loop after the delay; loop thread only. The handle cancels it.</summary>
    public Timer Schedule(double delayMs, Action action) => ScheduleAt(Now + Math.Max(0, delayMs), action);

    /// <summary>Runs the action at the given loop time (<see cref="Now"/>); loop thread only.</summary>
    public Timer ScheduleAt(double dueMs, Action action)
    {
        Debug.Assert(IsLoopThread, "Timers are set from the loop thread.");
        var timer = new Timer(dueMs, action);
        timers.Enqueue(timer, ((long)(dueMs * 1000), order++));
        return timer;
    }

    /// <summary>Whether a timer is due and has not run yet; loop thread only. Tests that step the clock wait for false.</summary>
    internal bool HasDueTimers() => timers.TryPeek(out Timer? next, out _) && next.DueMs <= Now;

    private void Run()
    {
        while (!stopping)
        {
            try
            {
                Step();
            }
            catch (Exception e)
            {
                // Even the loop's own bookkeeping failing (out of memory, say) must not end the loop.
                Report(e);
                Thread.Sleep(1);
            }
        }
    }

    private void Step()
    {
        Volatile.Write(ref signalled, 0);
        while (posted.TryDequeue(out PostedWork work))
            Execute(work);
        double now = Now;
        while (timers.TryPeek(out Timer? next, out _) && next.DueMs <= now)
        {
            timers.Dequeue();
            if (!next.Cancelled)
                Execute(new PostedWork(next.Action, null, null, null, null));
        }
        if (!posted.IsEmpty)
            return;
        if (!timers.TryPeek(out Timer? first, out _))
        {
            wake.Wait(Timeout.Infinite);
            return;
        }
        double left = first.DueMs - Now;
        if (left >= SpinBelowMs)
            // Whole milliseconds rounded down, so the sleep ends before the timer and the rest is spun away.
            wake.Wait((int)Math.Min(int.MaxValue, Math.Floor(left)));
        else if (left > 0)
            // A spin, not a yield: on a busy machine a yielded core can take a whole time slice to come back.
            Thread.SpinWait(50);
    }

    private void Execute(in PostedWork work)
    {
        try
        {
            if (work.Action is not null)
                work.Action();
            else
                work.Handler!(work.First!, work.Second!, work.Third!);
        }
        catch (Exception e)
        {
            // One faulty step must not stop every room.
            Report(e);
        }
    }

    private void Report(Exception e)
    {
        if (failures.TryPass(e.GetType().Name, out int suppressed))
            logger.LogError(e, "Game loop step failed ({Suppressed} more like it not logged)", suppressed);
    }

    public void Dispose()
    {
        stopping = true;
        wake.Release();
        if (!IsLoopThread)
            thread.Join(TimeSpan.FromSeconds(5));
    }

    private readonly record struct PostedWork(Action? Action, Action<object, object, object>? Handler, object? First, object? Second, object? Third);

    /// <summary>A pending timed step; <see cref="Cancel"/> keeps it from running.</summary>
    public sealed class Timer(double dueMs, Action action) : IRoomTimer
    {
        public double DueMs { get; } = dueMs;
        internal Action Action { get; } = action;
        public bool Cancelled { get; private set; }

        public void Cancel() => Cancelled = true;
    }
}
