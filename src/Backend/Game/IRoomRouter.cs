namespace backend.game;

/// <summary>
/// Takes a connection's checked requests to rooms that run elsewhere (a cluster's room grains). Called on the game
/// loop; answers reach the connection later, through the same loop.
/// </summary>
public interface IRoomRouter
{
    void Login(ClientConnection connection, cluster.PlayerLogin player, bool createRoom, bool tutorial);

    /// <summary>A "loginRetry" quoting the secret; <paramref name="refuse"/> (reason sent, reason logged) counts and answers a refusal on the loop.</summary>
    void Resume(ClientConnection connection, int oldPlayerId, string? secret, string? address, Action<string, string> refuse);

    void CatchUp(ClientConnection connection, int fromBall);

    void Buy(ClientConnection connection, int count, int mode);

    void Strike(ClientConnection connection, int ticketIndex, int number, string? suite, bool randomDaub);

    void Claim(ClientConnection connection, int ticketIndex, bool instant);

    void Closed(ClientConnection connection);
}
