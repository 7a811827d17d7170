
namespace veltrane.tambola;

/// <summary>
/// The words of the level's status line: where the connection and the room's match stand, from the server hub's
/// events, so the player always sees what the game is waiting for.
/// </summary>
public sealed class MatchStatusLine
{
    private ServerStatus? connection;
    private string roomName = string.Empty;
    private MatchState matchState = MatchState.Init;
    private int count;
    private PlayerState playerState = PlayerState.None;
    private int? bingosLeftShown;

    /// <summary>The current text; changes only when one of the events below changes what it says.</summary>
    public string Text { get; private set; } = "Connecting…";

    /// <summary>Bumped whenever <see cref="Text"/> changes, so a view updates only then.</summary>
    public int Version { get; private set; }

    public void OnServerConnect(ServerStatus status)
    {
        connection = status;
        Refresh();
    }

    public void OnJoinRoom(bool result, string room)
    {
        if (result)
        {
            roomName = room;
            connection = ServerStatus.ROOM_JOINED;
            Refresh();
        }
    }

    public void OnMatchStateChange(MatchState state, int value)
    {
        matchState = state;
        count = value;
        Refresh();
    }

    /// <summary>What the bingos-left panel shows while the player plays (null when it is hidden): the line says the same.</summary>
    public void OnBingosLeftShown(int? shown)
    {
        if (shown == bingosLeftShown)
        {
            return;
        }

        bingosLeftShown = shown;
        Refresh();
    }

    public void OnPlayerStateChange(PlayerState state)
    {
        playerState = state;
        Refresh();
    }

    private void Refresh()
    {
        var text = Compose();
        if (text != Text)
        {
            Text = text;
            Version++;
        }
    }

    private string Compose()
    {
        switch (connection)
        {
            case null or ServerStatus.CONNECTED or ServerStatus.ROOM_JOIN_REQUEST:
                return "Connecting…";
            case ServerStatus.DISCONNECTED:
                return "Connection lost, reconnecting…";
            case ServerStatus.UNKNOWN or ServerStatus.ROOM_JOIN_FAILED or ServerStatus.ROOM_UNAVAILABLE or ServerStatus.UNREACHABLE:
                return "The game server is not answering";
        }

        var room = roomName.Length > 0 ? $"Room {roomName} · " : string.Empty;
        if (playerState == PlayerState.BackToMap)
        {
            return room + "Leaving the room…";
        }

        return room + (matchState switch
        {
            MatchState.Countdown => count > 0 ? $"Next match in {Seconds(count)}" : "Next match starting",
            MatchState.Start => "Dealing tickets",
            MatchState.Running when bingosLeftShown is { } shown => shown > 0 ? $"Match on · {Bingos(shown)} left" : "Match on · last calls",
            MatchState.Running when count > 0 => $"Match on · {Bingos(count)} left",
            MatchState.Running => "Match on · last calls",
            MatchState.End => "Match over",
            _ => "Waiting for players",
        });
    }

    private static string Seconds(int seconds) => Wording.Count(seconds, "second", "seconds");

    private static string Bingos(int bingos) => Wording.Count(bingos, "bingo", "bingos");
}
