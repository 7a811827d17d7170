using backend.game;

namespace backend.cluster;

/// <summary>
/// A room's timed step as a one-shot grain timer, kept alive so a running match never deactivates its grain. Like the
/// game loop's timers it never runs before its time: a timer that fires early (timer ticks are coarse) waits out the
/// rest.
/// </summary>
public sealed class GrainRoomTimer : IRoomTimer
{
    private readonly RoomGrain grain;
    private readonly Action step;
    private readonly double dueMs;
    private IGrainTimer timer;

    internal GrainRoomTimer(RoomGrain grain, double dueMs, Action step)
    {
        this.grain = grain;
        this.step = step;
        this.dueMs = dueMs;
        timer = grain.StartTimer(Math.Max(0, dueMs - grain.NowMs), this);
    }

    public bool Cancelled { get; private set; }

    public void Cancel()
    {
        Cancelled = true;
        timer.Dispose();
    }

    internal void Run()
    {
        if (Cancelled)
            return;
        timer.Dispose();
        double early = dueMs - grain.NowMs;
        if (early > 0)
        {
            timer = grain.StartTimer(Math.Ceiling(early), this);
            return;
        }
        Cancelled = true;
        step();
    }
}
