using backend.game;

namespace backend.cluster;

/// <summary>A room's timed step as a one-shot grain timer, kept alive so a running match never deactivates its grain.</summary>
public sealed class GrainRoomTimer : IRoomTimer
{
    private readonly Action step;
    private readonly IGrainTimer timer;

    internal GrainRoomTimer(RoomGrain grain, double delayMs, Action step)
    {
        this.step = step;
        timer = grain.StartTimer(delayMs, this);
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
        Cancelled = true;
        timer.Dispose();
        step();
    }
}
