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
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly PriorityQueue<Timer, (long Due, long Order)> timers = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly Thread thread;
    private readonly ILogger logger;
    private volatile bool stopping;
    private int signalled;
    private long order;

    public GameLoop(ILogger logger)
    {
        this.logger = logger;
        thread = new Thread(Run) { IsBackground = true, Name = "game-loop" };
        thread.Start();
    }

    /// <summary>Milliseconds of the loop's monotonic clock.</summary>
    public static double NowMs => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    public bool IsLoopThread => Thread.CurrentThread == thread;

    /// <summary>Runs the action on the loop thread, after the work already posted.</summary>
    public void Post(Action action)
    {
        posted.Enqueue(action);
        // One wake-up per batch of posts, not one per post.
        if (Interlocked.CompareExchange(ref signalled, 1, 0) == 0)
            wake.Release();
    }

    /// <summary>Runs the action on the loop after the delay; loop thread only. The handle cancels it.</summary>
    public Timer Schedule(double delayMs, Action action) => ScheduleAt(NowMs + Math.Max(0, delayMs), action);

    /// <summary>Runs the action at the given loop time (<see cref="NowMs"/>); loop thread only.</summary>
    public Timer ScheduleAt(double dueMs, Action action)
    {
        Debug.Assert(IsLoopThread, "Timers are set from the loop thread.");
        var timer = new Timer(dueMs, action);
        timers.Enqueue(timer, ((long)(dueMs * 1000), order++));
        return timer;
    }

    private void Run()
    {
        while (!stopping)
        {
            Volatile.Write(ref signalled, 0);
            while (posted.TryDequeue(out Action? action))
                Execute(action);
            double now = NowMs;
            while (timers.TryPeek(out Timer? next, out _) && next.DueMs <= now)
            {
                timers.Dequeue();
                if (!next.Cancelled)
                    Execute(next.Action);
            }
            int wait = Timeout.Infinite;
            if (timers.TryPeek(out Timer? first, out _))
                wait = (int)Math.Clamp(Math.Ceiling(first.DueMs - NowMs), 0, int.MaxValue);
            if (posted.IsEmpty)
                wake.Wait(wait);
        }
    }

    private void Execute(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // One faulty step must not stop every room.
            logger.LogError(e, "Game loop step failed");
        }
    }

    public void Dispose()
    {
        stopping = true;
        wake.Release();
        if (!IsLoopThread)
            thread.Join(TimeSpan.FromSeconds(5));
    }

    /// <summary>A pending timed step; <see cref="Cancel"/> keeps it from running.</summary>
    public sealed class Timer(double dueMs, Action action)
    {
        public double DueMs { get; } = dueMs;
        internal Action Action { get; } = action;
        public bool Cancelled { get; private set; }

        public void Cancel() => Cancelled = true;
    }
}
