namespace backend.game;

/// <summary>Runs rooms on the single-process game loop and reaches players through their connections.</summary>
public sealed class LoopRoomHost(GameLoop loop) : IRoomHost
{
    public double NowMs => loop.Now;

    public IRoomTimer Schedule(double delayMs, Action step) => loop.Schedule(delayMs, step);

    public IRoomTimer ScheduleAt(double dueMs, Action step) => loop.ScheduleAt(dueMs, step);

    public void Send(Seat seat, byte[] frame) => seat.Connection?.Send(frame);

    public void Broadcast(IReadOnlyList<Seat> humans, byte[] frame)
    {
        for (int i = 0; i < humans.Count; i++)
            humans[i].Connection?.Send(frame);
    }

    /// <summary>One process keeps its rooms in memory only: nothing to save.</summary>
    public void StateChanged()
    {
    }
}
