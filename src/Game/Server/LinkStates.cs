namespace veltrane.tambola;

/// <summary>What each <see cref="LinkState"/> means for the link.</summary>
public static class LinkStates
{
    /// <summary>The transport is connected.</summary>
    public static bool IsTransportUp(this LinkState state) => state is LinkState.LoggingIn or LinkState.Seated or LinkState.Resuming or LinkState.CatchingUp;

    /// <summary>The server holds the player's seat on this connection, so it answers game requests.</summary>
    public static bool IsSeated(this LinkState state) => state is LinkState.Seated or LinkState.CatchingUp;

    /// <summary>A reconnection was started and the match is not whole again yet; the loading overlay shows it.</summary>
    public static bool IsResumePending(this LinkState state) => state is LinkState.Reconnecting or LinkState.Resuming or LinkState.CatchingUp;
}
