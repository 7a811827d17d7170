namespace backend.game;

/// <summary>
/// What a room needs from whatever runs it: a clock, timed steps on its own single thread, and a way to reach its
/// players. The single-process game loop and a cluster's room grain both provide it, so the match is written once.
/// </summary>
public interface IRoomHost
{
    /// <summary>Milliseconds of the host's monotonic clock.</summary>
    double NowMs { get; }

    /// <summary>Runs the step on the room's thread after the delay.</summary>
    IRoomTimer Schedule(double delayMs, Action step);

    /// <summary>Runs the step on the room's thread at the given time of <see cref="NowMs"/>.</summary>
    IRoomTimer ScheduleAt(double dueMs, Action step);

    /// <summary>Sends the framed message to one human player of the room.</summary>
    void Send(Seat seat, byte[] frame);

    /// <summary>Sends the same framed message to every human player of the room.</summary>
    void Broadcast(IReadOnlyList<Seat> humans, byte[] frame);

    /// <summary>
    /// The room's lasting state changed (a phase, a ball, a purchase, an accepted daub or claim, a seat): a host that
    /// keeps rooms across process loss saves it.
    /// </summary>
    void StateChanged();
}
