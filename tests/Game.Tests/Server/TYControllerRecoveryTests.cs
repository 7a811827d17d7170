/*
 * Checks how a TYController copes with failed first connections, dropped connections and lost
 * internet. Before the first login a failure leads to the secondary address, the unreachable panel
 * or the map. After it the controller reconnects, sends loginRetry with its old player id, reports
 * its state with CurrentStatus, and waits for a room update marked RECONNECT that brings the
 * missed balls. The tests play the server's side in that order through Transport and step frames
 * between the stages. Internet sets what the controller finds when it looks, while
 * NetworkEventManager raises the change itself, so a test may need both.
 */
using helper.network;
using veltrane.tambola;

namespace Game.Tests.Server;

[Collection(StaticStateCollection.Name)]
public sealed class TYControllerRecoveryTests : ControllerTestBase
{
    /// <summary>
    /// The first flag in the analytics name follows the internet setting. The second is False here,
    /// where no connection was ever made, and True in the test that drops a connection during play.
    /// </summary>
    [Theory]
    [InlineData(true, "sr_cant_connect_True_False_10_0_0_5")]
    [InlineData(false, "sr_cant_connect_False_False_10_0_0_5")]
    public void No_connection_in_ten_seconds_tells_the_player_the_server_cannot_be_reached(bool internet, string analytics)
    {
        var panel = ServerUnreachablePanel.Build(new engine.GameObject("Level", Host.Context));
        Internet = internet;
        Init();
        Host.RunSeconds(9.9);
        Assert.Empty(Events);
        Assert.False(panel.panel!.ActiveSelf);

        Host.RunSeconds(0.2);
        Assert.Contains(analytics, AnalyticsNames);
        // The order matters to listeners: the loading display is taken down before UNREACHABLE
        // opens the panel.
        Assert.Equal(["ServerConnect UNKNOWN", "Loading False", "ServerConnect UNREACHABLE"], Events);
        Assert.True(panel.panel.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_unreachable_panel_tries_the_level_again_or_goes_back_to_the_map(bool retry)
    {
        var panel = ServerUnreachablePanel.Build(new engine.GameObject("Level", Host.Context));
        // With the secondary address already in use, a failure goes straight to the panel.
        // Otherwise the controller would load the level by itself, and LevelLoads could not show
        // what the retry button did.
        SceneTransition.IsUsingSecondaryIp = true;
        Init();
        Transport.Fail();
        Frames(2);
        Assert.True(panel.panel!.ActiveSelf);
        Assert.DoesNotContain("PlayerState BackToMap", Events);

        (retry ? panel.btnRetry! : panel.btnMap!).OnClick.Invoke();
        Frames(2);

        Assert.Equal(retry ? 1 : 0, LevelLoads);
        Assert.Equal(!retry, Events.Contains("PlayerState BackToMap"));
        // Retrying leaves no interruption recorded, while going to the map records a server error.
        Assert.Equal(retry ? MatchInteruptionType.NONE : MatchInteruptionType.SERVER_ERROR, SceneTransition.InteruptionType);
    }

    [Fact]
    public void A_first_connection_that_fails_with_internet_moves_to_the_secondary_address_once()
    {
        Init();
        Transport.Fail();
        Frames(2);

        Assert.Equal(["sr_fail_connect_True_False_10_0_0_5", "sr_try_secondary_10_0_0_5"], AnalyticsNames);
        // The flag outlives the level load, which is what limits the switch to one: the next
        // failure finds it set and reports the server as unreachable.
        Assert.True(SceneTransition.IsUsingSecondaryIp);
        Assert.Equal(1, LevelLoads);
        Assert.DoesNotContain("PlayerState BackToMap", Events);
    }

    [Fact]
    public void A_failure_on_the_secondary_address_says_the_server_cannot_be_reached()
    {
        SceneTransition.IsUsingSecondaryIp = true;
        Init();
        Transport.Fail();
        Frames(2);

        Assert.Contains("sr_try_secondary_failed_10_0_0_5", AnalyticsNames);
        Assert.Equal(0, LevelLoads);
        Assert.Equal("ServerConnect UNREACHABLE", Events[^1]);
    }

    [Fact]
    public void A_success_on_the_secondary_address_is_logged()
    {
        SceneTransition.IsUsingSecondaryIp = true;
        Init();
        Transport.Accept();
        Frames(2);
        Assert.Contains("sr_try_secondary_success_10_0_0_5", AnalyticsNames);
    }

    [Fact]
    public void A_refused_login_is_a_server_error()
    {
        Init();
        Transport.Accept();
        // The connection itself succeeds and only the login is refused, so CONNECTED still comes
        // before ROOM_JOIN_FAILED.
        Transport.Push("loginError", new ty.entities.serialize.TYObject("reason", "version"));
        Frames(3);

        Assert.Equal(["ServerConnect CONNECTED", "ServerConnect ROOM_JOIN_FAILED", "PlayerState BackToMap"], Events);
        Assert.Contains("sr_loginerror", AnalyticsNames);
        Assert.Equal(MatchInteruptionType.SERVER_ERROR, SceneTransition.InteruptionType);
    }

    [Fact]
    public void A_connection_the_server_drops_is_resumed_at_once_and_caught_up()
    {
        Play();
        Ball(5);
        Frames(2);
        Transport.Drop();
        Frames(1);

        // Reconnecting at once, although the internet never changed.
        Assert.Equal(2, Transport.Attempts);
        Assert.Equal(["Ball B5", "ServerConnect DISCONNECTED", "Loading True"], Events);
        Assert.Equal(["sr_fail_connect_True_True_10_0_0_5", "sr_try_reconnect"], AnalyticsNames);

        Transport.Accept();
        Frames(2);
        var retry = Transport.Sent[^1];
        // 77 is the id the server gave at the first login; sending it back asks for the same seat
        // and not a new one.
        Assert.Equal(("loginRetry", 77), (retry.RequestEvent, retry.Body.GetValue("oldPlayerId")!.GetInt()));

        Transport.Login(12, 77, "loginResume");
        Frames(2);
        var status = Transport.Sent[^1];
        Assert.Equal("CurrentStatus", status.RequestEvent);
        Assert.Equal(["PlayerState", "LastBallIndex"], status.Body.Keys);
        // One ball has arrived, and LastBallIndex is 1, so the value counts the balls received and
        // does not start from zero.
        Assert.Equal((2, 1), (status.Body.GetValue("PlayerState")!.GetInt(), status.Body.GetValue("LastBallIndex")!.GetInt()));

        Events.Clear();
        // Ball 5 was announced before the drop, so only 20 and 33 are raised from this list.
        Transport.RoomUpdate((ServerKeys.MATCH_STATE, 3), (ServerKeys.WAIT_COUNT, 2), (ServerKeys.RECONNECT, true), (ServerKeys.MISSED_BALLS, new List<int> { 5, 20, 33 }));
        Frames(2);
        Assert.Equal(["Loading False", "MatchStateChange Running 2", "Ball I20", "Ball N33"], Events);
        Assert.Contains("sr_login_resume_successfu", AnalyticsNames);
        Assert.False(Controller.IsReconnectionCheckRunning);

        // Running past the twenty second limit proves that the catch-up stopped the reconnection
        // check; a check left running would send the player to the map.
        Host.RunSeconds(25);
        Assert.DoesNotContain("PlayerState BackToMap", Events);
    }

    [Fact]
    public void A_resume_that_skipped_the_start_deals_the_tickets_then_announces_start_running_and_the_missed_balls()
    {
        Join();
        // The last state the player saw is Countdown, so the later jump to Running passes over
        // Start.
        Transport.RoomUpdate((ServerKeys.MATCH_STATE, (int)MatchState.Countdown), (ServerKeys.WAIT_COUNT, 2));
        Frames(2);
        Transport.Drop();
        Frames(1);
        Transport.Accept();
        Transport.Login(12, 77, "loginResume");
        Transport.UserUpdate((ServerKeys.TICKET_LIST, new List<ty.entities.serialize.TYObject> { ScriptedTransport.WireTicket(1) }));
        // Clearing here removes the events of the drop, so the list below holds only what the
        // resume raises.
        Events.Clear();
        Transport.RoomUpdate((ServerKeys.MATCH_STATE, 3), (ServerKeys.WAIT_COUNT, 4), (ServerKeys.RECONNECT, true), (ServerKeys.MISSED_BALLS, new List<int> { 7, 8 }));
        Frames(6);

        // The skipped Start is announced with the count of the Running update, 4, and the tickets
        // come before it. The balls come last, when the player has tickets to mark them on.
        Assert.Equal(["Loading False", "TicketRecieved 1", "MatchStateChange Start 4", "MatchStateChange Running 4", "Ball B7", "Ball B8"], Events);
    }

    [Fact]
    public void A_resume_that_skipped_the_end_announces_it_and_ends_the_play()
    {
        Play();
        Transport.Drop();
        Frames(1);
        Transport.Accept();
        Transport.Login(12, 77, "loginResume");
        Frames(3);
        Events.Clear();
        // A Countdown received while the player is still playing means the match ended in the
        // meantime. The controller announces that End first, with the new count of 6, and ball 7
        // is not announced at all.
        Transport.RoomUpdate((ServerKeys.MATCH_STATE, (int)MatchState.Countdown), (ServerKeys.WAIT_COUNT, 6), (ServerKeys.RECONNECT, true), (ServerKeys.MISSED_BALLS, new List<int> { 7 }));
        Frames(2);

        Assert.Equal(["Loading False", "MatchStateChange End 6", "PlayerState NoMoreMove", "MatchStateChange Countdown 6"], Events);
    }

    [Theory]
    [InlineData(PlayerState.Play, true)]
    [InlineData(PlayerState.Waiting, false)]
    [InlineData(PlayerState.Ready, false)]
    public void The_current_status_names_the_last_ball_only_while_playing(PlayerState state, bool hasIndex)
    {
        Join();
        // The state is set directly and no ball is sent, so for Play the key must be present even
        // when no ball has arrived.
        GameEventManager.TriggerPlayerStateChangeEvent(state);
        Transport.Drop();
        Frames(1);
        Transport.Accept();
        Transport.Login(12, 77, "loginResume");
        Frames(3);

        var status = Transport.Sent[^1];
        Assert.Equal("CurrentStatus", status.RequestEvent);
        Assert.Equal((int)state, status.Body.GetValue("PlayerState")!.GetInt());
        Assert.Equal(hasIndex, status.Body.ContainsKey("LastBallIndex"));
    }

    [Fact]
    public void A_resume_that_never_gets_its_catch_up_ends_at_the_map_after_twenty_seconds()
    {
        Play();
        Transport.Drop();
        Frames(1);
        Transport.Accept();
        Frames(2);
        Assert.Equal("loginRetry", Transport.Sent[^1].RequestEvent);

        // An accepted connection is not enough to stop the check: loginRetry stays unanswered, and
        // the limit still passes between 19.5 and 20.5 seconds.
        Host.RunSeconds(19.5);
        Assert.DoesNotContain("PlayerState BackToMap", Events);
        Host.RunSeconds(1);

        Assert.Equal("PlayerState BackToMap", Events[^1]);
        Assert.Equal(MatchInteruptionType.SERVER_ERROR, SceneTransition.InteruptionType);
        var failed = Assert.Single(Analytics, a => a.Name == "sr_reconnect_failed");
        Assert.Equal(1, failed.Stats!["reason"]);
    }

    [Fact]
    public void A_reconnection_that_keeps_failing_ends_at_the_map_without_retrying_in_a_loop()
    {
        Play();
        Transport.Drop();
        Frames(1);
        Transport.Fail();
        Host.RunSeconds(21);

        // The two attempts are the first connection and one reconnection. The failure of the
        // second starts no third during the 21 seconds, and the limit alone ends the wait.
        Assert.Equal(2, Transport.Attempts);
        Assert.Equal("PlayerState BackToMap", Events[^1]);
        Assert.Equal(MatchInteruptionType.SERVER_ERROR, SceneTransition.InteruptionType);
    }

    [Fact]
    public void A_client_that_never_logged_in_logs_in_when_its_reconnection_succeeds()
    {
        Internet = false;
        Init();
        Transport.Fail();
        Frames(2);
        // Without internet the failed connection is not tried again until the return is reported.
        Assert.Equal(1, Transport.Attempts);

        Internet = true;
        NetworkEventManager.TriggerInternetStatusUpdateEvent(true);
        Assert.Equal(2, Transport.Attempts);
        Transport.Accept();
        Frames(2);
        // No player id was ever received, so there is no seat to resume and the controller sends a
        // plain login.
        Assert.Equal(["login"], Transport.SentNames);

        Transport.Login(12, 77);
        Frames(2);
        Assert.Contains("JoinRoom True '12'", Events);
        Assert.Equal("Loading False", Events.Last(e => e.StartsWith("Loading", StringComparison.Ordinal)));
        Host.RunSeconds(25);
        Assert.DoesNotContain("PlayerState BackToMap", Events);
    }

    [Fact]
    public void Internet_lost_for_more_than_twenty_seconds_under_a_live_connection_ends_at_the_map()
    {
        Play();
        NetworkEventManager.TriggerInternetStatusUpdateEvent(false);
        Host.RunSeconds(20.5);
        NetworkEventManager.TriggerInternetStatusUpdateEvent(true);

        Assert.Equal("PlayerState BackToMap", Events[^1]);
        // Lost internet is recorded as a network error, unlike a reconnection that runs out of
        // time, which is a server error.
        Assert.Equal(MatchInteruptionType.NETWORK_ERROR, SceneTransition.InteruptionType);
        Assert.Equal(1, Assert.Single(Analytics, a => a.Name == "sr_disconnectFromServer").Stats!["reason"]);
    }

    [Fact]
    public void A_short_internet_loss_after_a_long_one_that_was_recovered_counts_from_its_own_start()
    {
        Play();
        Internet = false;
        NetworkEventManager.TriggerInternetStatusUpdateEvent(false);
        Transport.Drop();
        Frames(1);
        Host.RunSeconds(15);

        Internet = true;
        NetworkEventManager.TriggerInternetStatusUpdateEvent(true);
        Transport.Accept();
        Transport.Login(12, 77, "loginResume");
        Transport.RoomUpdate((ServerKeys.MATCH_STATE, 3), (ServerKeys.WAIT_COUNT, 2), (ServerKeys.RECONNECT, true), (ServerKeys.MISSED_BALLS, new List<int>()));
        Frames(4);
        // The recovery must reset this time. Measured from the first loss, the second return would
        // come after 15 + 10 + 3 = 28 seconds, over the limit of twenty; measured from its own
        // start it comes after 3.
        Assert.Equal(0f, Controller.TimeSinceDisconnection);

        Host.RunSeconds(10);
        NetworkEventManager.TriggerInternetStatusUpdateEvent(false);
        Host.RunSeconds(3);
        NetworkEventManager.TriggerInternetStatusUpdateEvent(true);

        Assert.DoesNotContain("PlayerState BackToMap", Events);
    }

    [Fact]
    public void The_retry_button_reconnects_a_dropped_connection()
    {
        Play();
        // With the internet reported missing, the drop starts no reconnection of its own, so the
        // second attempt can only come from the button's event.
        Internet = false;
        Transport.Drop();
        Frames(1);
        Assert.Equal(1, Transport.Attempts);

        NetworkEventManager.TriggerConnectInternetEvent();
        Assert.Equal(2, Transport.Attempts);
        Assert.Contains("sr_try_reconnect", AnalyticsNames);
    }

    [Fact]
    public void Strikes_and_claims_the_server_cannot_answer_are_answered_as_refused_in_their_turn()
    {
        Play();
        ServerEventManager.TriggerStrikeRequestEvent(0, "B", 1, false);
        ServerEventManager.TriggerStrikeRequestEvent(0, "B", 2, true);
        ServerEventManager.TriggerBingoHitRequestEvent(0, false);
        // Answers are matched to requests in the order they were made, so this one settles the
        // first strike and leaves the second strike and the claim open.
        Transport.Command(ServerKeys.STRIKE_RESULT, ("Result", true));
        Transport.Drop();
        Frames(3);
        // The first strike was answered; the second and the claim died with the connection.
        Assert.Equal(["StrikeResult True", "ServerConnect DISCONNECTED", "Loading True", "StrikeResult False", "BingoHitResult False 0"], Events);

        Events.Clear();
        ServerEventManager.TriggerStrikeRequestEvent(1, "I", 20, false);
        // A strike made while disconnected is not refused at once; its answer waits until the new
        // connection is accepted.
        Assert.Empty(Events);
        Transport.Accept();
        Frames(2);
        Assert.Equal(["StrikeResult False"], Events);

        // Made after the reconnection but before the seat is resumed: the server ignores it, so it is refused in its turn.
        Events.Clear();
        ServerEventManager.TriggerStrikeRequestEvent(1, "I", 21, false);
        Transport.Login(12, 77, "loginResume");
        Frames(2);
        ServerEventManager.TriggerStrikeRequestEvent(1, "I", 22, false);
        Transport.Command(ServerKeys.STRIKE_RESULT, ("Result", true));
        Frames(2);
        // The refusal belongs to strike 21, made before the resume, and the server's True to
        // strike 22. Had 21 stayed open, it would have taken the answer meant for 22.
        Assert.Equal(["StrikeResult False", "StrikeResult True"], Events);
    }
}
