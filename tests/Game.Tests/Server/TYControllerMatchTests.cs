/*
 * Drives a TYController through a normal match over a scripted transport, and checks the requests
 * it sends and the events it raises. A test brings the player to a known point with Init, Join or
 * Play, queues server messages on Transport, and steps frames so that the controller handles them.
 * The outcome is then read from Events, Dealt, AnalyticsNames and Transport.Sent. Queued messages
 * need frames before their effects show, while requests raised through ServerEventManager are
 * checked without a step.
 */
using ty.core;
using ty.entities.serialize;
using veltrane.tambola;

namespace Game.Tests.Server;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because the tests write static state such as PlayerProfile.Instance and raise static events that
/// another running controller would also hear.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TYControllerMatchTests : ControllerTestBase
{
    [Fact]
    public void The_connection_logs_in_with_the_player_record_and_the_login_joins_the_room()
    {
        Init();
        Transport.Accept();
        Frames(2);

        var login = Assert.Single(Transport.Sent);
        Assert.Equal("login", login.RequestEvent);
        // No room is known at login, so the request carries -1; requests made after the join carry
        // the room id instead.
        Assert.Equal(-1, login.ExtensionRoomId);
        Assert.Equal(["name", "serial", "avatarid", "fbid", "version", "platform"], login.Body.Keys);
        Assert.Equal("Ann", login.Body.GetValue("name")!.GetString());
        Assert.Equal(1234, login.Body.GetValue("serial")!.GetInt());
        Assert.Equal("fb9", login.Body.GetValue("fbid")!.GetString());
        Assert.Equal("2.0.0", login.Body.GetValue("version")!.GetString());
        Assert.Equal("Linux", login.Body.GetValue("platform")!.GetString());

        // 12 is the room id, which comes back in the JoinRoom event, and 77 is the player id,
        // which a later loginRetry sends as oldPlayerId.
        Transport.Login(12, 77);
        Frames(2);

        Assert.Equal(["ServerConnect CONNECTED", "ServerConnect ROOM_JOINED", "JoinRoom True '12'"], Events);
        Assert.True(Controller.IsRoomJoined);
    }

    [Fact]
    public void In_the_tutorial_the_connection_joins_without_a_login_and_the_room_login_buys_two_tickets()
    {
        PlayerProfile.Instance.IsTutorial = true;
        Init();
        Transport.Accept();
        Frames(2);
        // A tutorial connection joins at once with an empty room id, so nothing may have been sent
        // before the room is asked for.
        Assert.Empty(Transport.Sent);
        Assert.Contains("JoinRoom True ''", Events);

        ServerEventManager.TriggerCreateCustomRoomRequest(false);
        var create = Assert.Single(Transport.Sent);
        Assert.Equal("roomCreate", create.RequestEvent);
        Assert.True(create.Body.GetValue("tutorial")!.GetBool());
        // The false argument leaves the "easy" key out of the body altogether; it is not sent as
        // false.
        Assert.False(create.Body.ContainsKey("easy"));

        Transport.Login(3, 5);
        Frames(2);
        Assert.Contains("TicketRequest 2 NORMAL", Events);
        var buy = Transport.Sent[^1];
        Assert.Equal(("BuyTicket", 2, 0), (buy.RequestEvent, buy.Body.GetValue("TicketCount")!.GetInt(), buy.Body.GetValue("TicketMode")!.GetInt()));
        // The join was already announced with an empty id, so the login to room 3 must lead to the
        // ticket purchase and not to a second JoinRoom.
        Assert.DoesNotContain(Events, e => e.StartsWith("JoinRoom True '3'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tutorial_room_not_joined_in_ten_seconds_is_unavailable_and_sends_the_player_to_the_map()
    {
        PlayerProfile.Instance.IsTutorial = true;
        Init();
        Transport.Accept();
        Frames(2);
        ServerEventManager.TriggerCreateCustomRoomRequest(false);

        // The two runs straddle the limit: nothing is reported after 9.9 seconds, and the room is
        // given up by 10.1.
        Host.RunSeconds(9.9);
        Assert.DoesNotContain("ServerConnect ROOM_UNAVAILABLE", Events);
        Host.RunSeconds(0.2);

        Assert.Contains("ServerConnect ROOM_UNAVAILABLE", Events);
        Assert.Contains("sr_room_unavl", AnalyticsNames);
        Assert.Equal("PlayerState BackToMap", Events[^1]);
        Assert.Equal(MatchInteruptionType.SERVER_ERROR, SceneTransition.InteruptionType);
    }

    /// <summary>
    /// Each row starts from a playing player. The second row leaves WAIT_COUNT out and still
    /// expects a count of 0, so play ends just as in the row that sends 0. With a count of 2 a
    /// running match goes on, but End stops the play even with a count of 1.
    /// </summary>
    public static TheoryData<string, int, (string, object?)[], string[]> RoomUpdates => new()
    {
        // name, state, changed variables beyond MatchState, the events expected
        { "countdown with its count", 1, [(ServerKeys.WAIT_COUNT, 7)], ["MatchStateChange Countdown 7"] },
        { "running without a count change ends the play", 3, [], ["MatchStateChange Running 0", "PlayerState NoMoreMove"] },
        { "running with bingos open goes on", 3, [(ServerKeys.WAIT_COUNT, 2)], ["MatchStateChange Running 2"] },
        { "running with no bingo open ends the play", 3, [(ServerKeys.WAIT_COUNT, 0)], ["MatchStateChange Running 0", "PlayerState NoMoreMove"] },
        { "end while playing ends the play", 4, [(ServerKeys.WAIT_COUNT, 1)], ["MatchStateChange End 1", "PlayerState NoMoreMove"] },
    };

    [Theory]
    [MemberData(nameof(RoomUpdates))]
    public void A_room_update_announces_the_state_and_ends_the_play_when_nothing_is_left(string name, int state, (string, object?)[] changed, string[] expected)
    {
        Play();
        Transport.RoomUpdate([(ServerKeys.MATCH_STATE, state), .. changed]);
        Frames(2);

        // The comparison covers the whole list in order, so an extra event fails the row too; the
        // message names the row and prints what was raised.
        Assert.True(expected.SequenceEqual(Events), name + ": " + string.Join(", ", Events));
    }

    [Fact]
    public void Start_deals_the_tickets_in_list_order_and_an_empty_list_deals_nothing()
    {
        Play(tickets: 3);
        Assert.Single(Dealt);
        // Each column covers fifteen numbers, so the first cells of the first ticket are 1, 16,
        // 31, 46 and 61.
        Assert.Equal([1, 16, 31, 46, 61], Ticket.Columns.Select(c => Dealt[0][0].Content[c][0]));
        // The second ticket starts column B with 2, which shows that the tickets kept the order of
        // the list.
        Assert.Equal(2, Dealt[0][1].Content["B"][0]);
        // The third cell of column N holds -1 and not a number from that column's range of 31 to
        // 45.
        Assert.Equal(-1, Dealt[0][2].Content["N"][2]);
        Assert.True(Controller.IsPlaying);

        // Leaving the playing state first makes the last assertion meaningful: IsPlaying can only
        // be true again because the new Start set it, even though no tickets were dealt.
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.NoMoreMove);
        Transport.UserUpdate((ServerKeys.TICKET_LIST, new List<TYObject>()));
        Transport.RoomUpdate((ServerKeys.MATCH_STATE, (int)MatchState.Start), (ServerKeys.WAIT_COUNT, 1));
        Frames(3);

        Assert.Single(Dealt);
        Assert.True(Controller.IsPlaying);
    }

    [Fact]
    public void A_late_purchase_is_dealt_at_once_when_start_game_immediately_changes_to_true()
    {
        Join();
        Transport.UserUpdate((ServerKeys.TICKET_LIST, new List<TYObject> { ScriptedTransport.WireTicket(1) }), (ServerKeys.START_GAME_IMMEDIATELY, false));
        Frames(2);
        // Tickets alone are not dealt to a player who has joined but is not playing. The same list
        // is sent again below, so the change of the flag from false to true is what deals them.
        Assert.Empty(Dealt);

        Transport.UserUpdate((ServerKeys.TICKET_LIST, new List<TYObject> { ScriptedTransport.WireTicket(1) }), (ServerKeys.START_GAME_IMMEDIATELY, true));
        Frames(2);
        Assert.Single(Dealt);
    }

    [Fact]
    public void Balls_are_announced_once_per_match_with_their_letter()
    {
        Play();
        // The values sit on both edges of each letter's range: 15 is still B and 16 is already I,
        // while 0 counts as B. Eleven balls go in and ten are announced, because the second 16 is
        // a repeat within the match.
        foreach (var n in new[] { 0, 15, 16, 30, 31, 45, 46, 60, 61, 75, 16 }) Ball(n);
        Frames(12);

        Assert.Equal(["Ball B0", "Ball B15", "Ball I16", "Ball I30", "Ball N31", "Ball N45", "Ball G46", "Ball G60", "Ball O61", "Ball O75"], Events);
    }

    [Fact]
    public void The_match_end_forgets_the_balls_unless_the_player_still_plays()
    {
        Play();
        Ball(5);
        Transport.RoomUpdate((ServerKeys.MATCH_STATE, (int)MatchState.End), (ServerKeys.WAIT_COUNT, 0));
        // The same number is announced a second time only because the end of the match cleared the
        // balls received; otherwise it would be dropped as a repeat.
        Ball(5);
        Frames(4);
        Assert.Equal(["Ball B5", "MatchStateChange End 0", "PlayerState NoMoreMove", "Ball B5"], Events);
    }

    [Fact]
    public void Commands_raise_their_events_and_no_more_move_only_ends_a_playing_player()
    {
        Play();
        Transport.Command(ServerKeys.BINGO_REMAINING, ("UserName", "Maya"), ("AvatarId", 4), ("FbId", ""), ("Rank", 2));
        Transport.Command(ServerKeys.STRIKE_RESULT, ("Result", true));
        Transport.Command(ServerKeys.BINGO_RESULT, ("Result", true), ("Rank", 3));
        Transport.Command(ServerKeys.NO_MORE_MOVE);
        // The player stopped playing at the first NO_MORE_MOVE, so the second raises nothing, and
        // neither does the unknown command after it.
        Transport.Command(ServerKeys.NO_MORE_MOVE);
        Transport.Command("SomethingNew");
        Frames(8);

        Assert.Equal(["MatchBingoUpdate Maya 4 '' 2", "StrikeResult True", "BingoHitResult True 3", "PlayerState NoMoreMove"], Events);
        Assert.False(Controller.IsPlaying);
    }

    /// <summary>
    /// The analytics name ends with the command that failed, or with "cmd" when the body is missing
    /// or names no command. A value of the wrong type, such as 1 for a bool, counts as a failure
    /// just like a missing one.
    /// </summary>
    public static TheoryData<string, TYObject?, string> BadCommands => new()
    {
        { "an empty body", null, "error_server_event_cmd" },
        { "no cmd", new TYObject("Result", true), "error_server_event_cmd" },
        { "ball without its number", new TYObject(TYEvents.CMD, ServerKeys.BINGO_BALL), "error_server_event_BingoBall" },
        { "strike answer of the wrong type", Body(ServerKeys.STRIKE_RESULT, ("Result", 1)), "error_server_event_StrikeResult" },
        { "bingo answer without a rank", Body(ServerKeys.BINGO_RESULT, ("Result", true)), "error_server_event_BingoResult" },
    };

    [Theory]
    [MemberData(nameof(BadCommands))]
    public void A_bad_command_is_reported_and_the_next_one_is_handled(string name, TYObject? body, string analytics)
    {
        Play();
        Transport.Push(TYEvents.EXTENSION_RESPONSE, body);
        // A good ball behind the bad command proves that the failure does not stop the messages
        // that follow it.
        Ball(9);
        Frames(3);

        Assert.True(analytics == Assert.Single(AnalyticsNames), name);
        Assert.Equal(["Ball B9"], Events);
    }

    [Fact]
    public void A_listener_that_fails_on_a_command_is_reported_as_that_command_failing()
    {
        Play();
        // The exception comes from a listener and not from the message, yet it is reported under
        // the command's name. Both balls still reach Events, so one failing listener does not
        // block the next command.
        ServerEventManager.AddBingoBallAppearEvent((_, _) => throw new InvalidOperationException("boom"));
        Ball(9);
        Ball(10);
        Frames(3);

        Assert.Equal(["error_server_event_BingoBall", "error_server_event_BingoBall"], AnalyticsNames);
        Assert.Equal(["Ball B9", "Ball B10"], Events);
    }

    [Fact]
    public void A_room_update_before_any_match_state_is_ignored()
    {
        Join();
        // Without a match state there is nothing to announce, so the count of 3 raises no event;
        // only the update that brings Countdown does.
        Transport.RoomUpdate((ServerKeys.WAIT_COUNT, 3));
        Transport.RoomUpdate((ServerKeys.MATCH_STATE, (int)MatchState.Countdown), (ServerKeys.WAIT_COUNT, 4));
        Frames(3);
        Assert.Equal(["MatchStateChange Countdown 4"], Events);
    }

    [Fact]
    public void Requests_go_out_in_their_wire_form()
    {
        Play();
        // Clearing the earlier requests lets the indexes below count from the ticket request.
        Transport.Sent.Clear();
        ServerEventManager.TriggerTicketRequestEvent(3, TicketMode.ODD);
        ServerEventManager.TriggerStrikeRequestEvent(1, "N", 42, false);
        ServerEventManager.TriggerBingoHitRequestEvent(0, true);

        Assert.Equal(["BuyTicket", "Strike", "Bingo"], Transport.SentNames);
        Assert.All(Transport.Sent, r => Assert.Equal(12, r.ExtensionRoomId));
        var strike = Transport.Sent[1].Body;
        Assert.Equal(["TicketIndex", "RandomDaub", "StrikeElement"], strike.Keys);
        var element = strike.GetValue("StrikeElement")!.GetObject()!;
        Assert.Equal(["BingoNumber", "BingoSuite"], element.Keys);
        Assert.Equal((42, "N"), (element.GetValue("BingoNumber")!.GetInt(), element.GetValue("BingoSuite")!.GetString()));
        Assert.Equal(["TicketIndex", "InstantBingo"], Transport.Sent[2].Body.Keys);
        // TicketMode travels as its integer value: ODD is 2 here, and NORMAL is 0 in the tutorial
        // purchase.
        Assert.Equal(2, Transport.Sent[0].Body.GetValue("TicketMode")!.GetInt());
    }

    [Fact]
    public void Becoming_ready_announces_the_room_state_at_the_end_of_the_frame()
    {
        Join();
        Transport.RoomUpdate((ServerKeys.MATCH_STATE, (int)MatchState.Countdown), (ServerKeys.WAIT_COUNT, 9));
        Frames(2);
        Events.Clear();

        // Copying the events before the step separates what is raised at once from what waits for
        // the end of the frame. The room state must be missing from this copy and present after
        // Host.Step.
        var seenInFrame = new List<string>();
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Ready);
        seenInFrame.AddRange(Events);
        Host.Step();

        Assert.Equal(["PlayerState Ready"], seenInFrame);
        Assert.Equal(["PlayerState Ready", "MatchStateChange Countdown 9"], Events);
        Events.Clear();
        // An explicit request is answered immediately, with no frame in between.
        ServerEventManager.TriggerCurrentMatchStateRequestEvent();
        Assert.Equal(["MatchStateChange Countdown 9"], Events);
    }

    [Fact]
    public void No_more_move_forgets_the_balls_and_the_player_variables()
    {
        Play();
        Ball(5);
        Frames(2);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.NoMoreMove);

        Assert.Empty(Controller.BallsRecieved);
        // The ticket list is dropped along with the balls, so tickets of a finished match cannot
        // be dealt again from the stored variables.
        Assert.False(Controller.Client!.ContainsPlayerVariable(ServerKeys.TICKET_LIST));
    }

    [Fact]
    public void A_destroyed_controller_disconnects_and_stops_listening()
    {
        Join();
        engine.GameObject.Destroy(Controller.GameObject);
        Host.Step();

        Assert.False(Transport.IsConnected);
        // Adding Dropped to Sent catches a request made on the closed transport as well. The sum
        // stays the same only if the destroyed controller no longer reacts to the event.
        var sent = Transport.Sent.Count + Transport.Dropped;
        ServerEventManager.TriggerStrikeRequestEvent(0, "B", 1, false);
        Assert.Equal(sent, Transport.Sent.Count + Transport.Dropped);
    }

    /// <summary>
    /// Builds a raw command body for BadCommands, with the command name under TYEvents.CMD and the
    /// arguments added after it, so that a row can leave out an argument or give it the wrong type.
    /// </summary>
    private static TYObject Body(string cmd, params (string Key, object? Value)[] args)
    {
        var body = new TYObject(TYEvents.CMD, cmd);
        foreach (var (key, value) in args) body.AddValue(key, value);
        return body;
    }
}
