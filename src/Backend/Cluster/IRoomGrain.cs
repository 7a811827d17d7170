namespace backend.cluster;

/// <summary>
/// A room of the cluster: the same match as in one process, run by its grain. A silo's front end calls it for the
/// players whose sockets it holds; answers go back through the silo's <see cref="IRoomObserver"/>.
/// </summary>
public interface IRoomGrain : IGrainWithIntegerKey
{
    /// <summary>Seats the player (answering "login" first); <paramref name="kind"/> counts only for a room not made yet.</summary>
    Task Join(PlayerLogin player, RoomKind kind, string silo, IRoomObserver observer);

    /// <summary>
    /// Moves a kept seat to the connection on <paramref name="silo"/> (answering "loginResume"); null when it did, else
    /// why not ("session expired" for no seat or a wrong secret, alike; "seat in use" for a live seat elsewhere).
    /// </summary>
    Task<string?> Resume(int playerId, string? secret, string? address, string silo, IRoomObserver observer);

    /// <summary>Renews the silo's subscription before it expires.</summary>
    Task Subscribe(string silo, IRoomObserver observer);

    /// <summary>The silo holds no player of the room any more; a later subscription of the silo (another observer) stays.</summary>
    Task Unsubscribe(string silo, IRoomObserver observer);

    Task CatchUp(int playerId, int fromBall);

    Task Buy(int playerId, int count, int mode);

    Task Strike(int playerId, int ticketIndex, int number, string? suite, bool randomDaub);

    Task Claim(int playerId, int ticketIndex, bool instant);

    /// <summary>The player's connection closed: the seat is kept for the grace period.</summary>
    Task Drop(int playerId, string silo);
}
