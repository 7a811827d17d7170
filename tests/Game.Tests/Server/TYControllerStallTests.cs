/*
 * Checks that a TYController keeps the order of queued answers when a connection dies, and that it
 * treats long silence as a lost connection only while a match runs. The time limits come from the
 * constants in TYController, and the tests run to just before and just after them, so they follow
 * a change of those values. Controller.Link shows the stage reached: LoggingIn, Seated or
 * Reconnecting.
 */
using helper.network;
using veltrane.tambola;

namespace Game.Tests.Server;

/// <summary>A connection that died with answers still queued, and a server that stops answering mid-match.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class TYControllerStallTests : ControllerTestBase
{
    [Fact]
    public void Answers_queued_before_a_disconnection_are_handled_before_the_watcher_reconnects()
    {
        Play();
        ServerEventManager.TriggerStrikeRequestEvent(0, "B", 1, false);
        ServerEventManager.TriggerBingoHitRequestEvent(0, false);
        ServerEventManager.TriggerStrikeRequestEvent(0, "B", 2, false);
        // The server accepted the first strike and the claim, then the connection died; all of it still waits in the
        // transport's queue when the internet watcher reports the internet back.
        Transport.Command(ServerKeys.STRIKE_RESULT, (ServerKeys.RESULT, true));
        Transport.Command(ServerKeys.BINGO_RESULT, (ServerKeys.RESULT, true), (ServerKeys.RANK, 1));
        Transport.Drop();
        // The internet report arrives before any frame has handled the queue. Reconnecting right
        // here would lose both accepted answers, so they must appear before DISCONNECTED, and only
        // the second strike is refused.
        NetworkEventManager.TriggerInternetStatusUpdateEvent(true);
        Frames(4);

        Assert.Equal(["StrikeResult True", "BingoHitResult True 1", "ServerConnect DISCONNECTED", "Loading True", "StrikeResult False"], Events);
        Assert.Equal(2, Transport.Attempts);
        Assert.Equal(LinkState.Reconnecting, Controller.Link);
    }

    [Fact]
    public void A_running_match_without_a_server_message_for_the_silence_limit_is_a_lost_connection_and_resumes()
    {
        Play();
        // Balls a few seconds apart keep the link quiet.
        for (var i = 1; i <= 4; i++)
        {
            // Each gap ends one second short of the limit, so the connection survives only if
            // every ball restarts the count.
            Host.RunSeconds(TYController.SERVER_SILENCE_SECONDS - 1);
            Ball(i);
            Frames(1);
        }

        Assert.Equal(1, Transport.Attempts);
        // Half a second before the limit the seat still holds; the next second crosses it and
        // starts the second attempt.
        Host.RunSeconds(TYController.SERVER_SILENCE_SECONDS - 0.5);
        Assert.Equal(LinkState.Seated, Controller.Link);

        Host.RunSeconds(1);
        Assert.Contains("sr_server_silent", AnalyticsNames);
        Assert.Equal(2, Transport.Attempts);
        Assert.Equal(LinkState.Reconnecting, Controller.Link);
        Assert.Contains("Loading True", Events);

        Transport.Accept();
        Transport.Login(12, 77, "loginResume");
        Transport.RoomUpdate((ServerKeys.MATCH_STATE, 3), (ServerKeys.WAIT_COUNT, 2), (ServerKeys.RECONNECT, true), (ServerKeys.MISSED_BALLS, new List<int> { 5 }));
        Frames(4);
        Assert.Equal(LinkState.Seated, Controller.Link);
        Assert.Equal("Ball B5", Events[^1]);
    }

    [Fact]
    public void A_server_that_stays_silent_ends_the_match_at_the_map_after_the_reconnection_limit()
    {
        Play();
        Host.RunSeconds(TYController.SERVER_SILENCE_SECONDS + 0.5);
        // The stopped server's machine still accepts the connection, but nothing answers the resume.
        Transport.Accept();
        // The accepted connection does not end the reconnection check, so the full limit must pass
        // before the player is sent to the map.
        Host.RunSeconds(TYController.RECONNECTION_CHECK_SECONDS + 0.5);

        Assert.Equal("PlayerState BackToMap", Events[^1]);
        Assert.Equal(MatchInteruptionType.SERVER_ERROR, SceneTransition.InteruptionType);
    }

    [Fact]
    public void A_server_that_takes_the_connection_but_never_answers_the_login_cannot_be_reached()
    {
        Init();
        Transport.Accept();
        // The connection check covers the login too: accepting the connection does not stop it,
        // and the link is still LoggingIn when the server is declared unreachable.
        Host.RunSeconds(TYController.CONNECTION_CHECK_SECONDS - 0.5);
        Assert.DoesNotContain("ServerConnect UNREACHABLE", Events);

        Host.RunSeconds(1);

        Assert.Equal("ServerConnect UNREACHABLE", Events[^1]);
        Assert.Equal(LinkState.LoggingIn, Controller.Link);
    }

    [Theory]
    [InlineData(MatchState.Countdown)]
    [InlineData(MatchState.Init)]
    public void Outside_a_running_match_silence_is_no_loss(MatchState state)
    {
        Join();
        Transport.RoomUpdate((ServerKeys.MATCH_STATE, (int)state), (ServerKeys.WAIT_COUNT, 9));
        Frames(2);
        // Three times the limit passes without a message, yet there is no second attempt, because
        // these states may be quiet for long.
        Host.RunSeconds(3 * TYController.SERVER_SILENCE_SECONDS);

        Assert.Equal(1, Transport.Attempts);
        Assert.Equal(LinkState.Seated, Controller.Link);
    }
}
