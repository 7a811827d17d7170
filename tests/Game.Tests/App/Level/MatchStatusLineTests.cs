/*
 * Feeds one MatchStatusLine a whole session of connection, room and match events and compares the
 * sequence of texts it shows. Note collects a text only when it differs from the last, so an event
 * without an entry in the expected list must have left the words alone.
 */
using veltrane.tambola;

namespace Game.Tests.App.Level;

public sealed class MatchStatusLineTests
{
    [Fact]
    public void The_line_follows_the_connection_the_room_and_the_match_and_changes_its_version_only_on_new_words()
    {
        var line = new MatchStatusLine();
        var seen = new List<string> { line.Text };
        void Note()
        {
            if (seen[^1] != line.Text)
            {
                seen.Add(line.Text);
            }
        }

        // Neither connecting nor the refused join to room 9 changes the text, so "Connecting…" is
        // followed directly by room 7.
        line.OnServerConnect(ServerStatus.CONNECTED); Note();
        line.OnJoinRoom(false, "9"); Note();
        line.OnJoinRoom(true, "7"); Note();
        line.OnMatchStateChange(MatchState.Countdown, 2); Note();
        // Repeating the same countdown value must not raise the version, so a reader can rely on
        // it to skip redrawing.
        var version = line.Version;
        line.OnMatchStateChange(MatchState.Countdown, 2);
        Assert.Equal(version, line.Version);
        line.OnMatchStateChange(MatchState.Countdown, 1); Note();
        line.OnMatchStateChange(MatchState.Start, 3); Note();
        line.OnMatchStateChange(MatchState.Running, 3); Note();
        line.OnMatchStateChange(MatchState.Running, 1); Note();
        // While the player plays, the bingos-left panel's count is the one the line reads.
        line.OnBingosLeftShown(2); Note();
        // The match reports 3 while the panel still shows 2, so the text stays at 2 and no entry
        // is added.
        line.OnMatchStateChange(MatchState.Running, 3); Note();
        line.OnBingosLeftShown(0); Note();
        // Null takes the panel's count away, and the line falls back to the match's own last
        // count, 3.
        line.OnBingosLeftShown(null); Note();
        line.OnServerConnect(ServerStatus.DISCONNECTED); Note();
        // Rejoining brings back the match text with its count, so that state must survive the lost
        // connection.
        line.OnServerConnect(ServerStatus.ROOM_JOINED); Note();
        line.OnMatchStateChange(MatchState.End, 0); Note();
        line.OnServerConnect(ServerStatus.ROOM_UNAVAILABLE); Note();

        Assert.Equal(
            [
                "Connecting…",
                "Room 7 · Waiting for players",
                "Room 7 · Next match in 2 seconds",
                "Room 7 · Next match in 1 second",
                "Room 7 · Dealing tickets",
                "Room 7 · Match on · 3 bingos left",
                "Room 7 · Match on · 1 bingo left",
                "Room 7 · Match on · 2 bingos left",
                "Room 7 · Match on · last calls",
                "Room 7 · Match on · 3 bingos left",
                "Connection lost, reconnecting…",
                "Room 7 · Match on · 3 bingos left",
                "Room 7 · Match over",
                "The game server is not answering",
            ],
            seen);
    }
}
