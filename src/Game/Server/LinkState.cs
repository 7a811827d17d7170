namespace veltrane.tambola;

/// <summary>Where the level's link to the game server stands: one value, so a transport that is down cannot also hold a seat.</summary>
public enum LinkState
{
    /// <summary>Before the first connection attempt.</summary>
    Idle,

    /// <summary>The first connection attempt is under way.</summary>
    Connecting,

    /// <summary>Connected; the login (or the tutorial's room request) is not answered yet.</summary>
    LoggingIn,

    /// <summary>Logged in: game requests reach the player's seat.</summary>
    Seated,

    /// <summary>The connection was lost, or an attempt failed, with no resume under way.</summary>
    Lost,

    /// <summary>A resume is under way and waits for a connection (the loading overlay is up).</summary>
    Reconnecting,

    /// <summary>Connected again; the seat is asked back ("loginRetry", or a fresh login).</summary>
    Resuming,

    /// <summary>The seat is back ("loginResume"); the room's catch-up has not arrived yet.</summary>
    CatchingUp,
}
