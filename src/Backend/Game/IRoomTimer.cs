namespace backend.game;

/// <summary>A room's pending timed step, whichever host runs it; cancelling keeps it from running.</summary>
public interface IRoomTimer
{
    bool Cancelled { get; }

    void Cancel();
}
