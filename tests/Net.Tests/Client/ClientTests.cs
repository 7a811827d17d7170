/*
 * Runs TYClient against a scripted transport, with no real network. A test queues incoming events
 * or connection changes, calls Update to have them handled, then looks at the events its listeners
 * received, the bytes sent, the transport calls or the log lines. Update handles one queued
 * message per call, so each queued item needs an Update of its own. The constructor registers a
 * recording listener for each name it lists and connects once, and tests that need different
 * listeners build a second client on the same transport.
 */
using ty.core;
using ty.entities.requests;
using ty.entities.serialize;
using ty.tests.support;

namespace ty.tests.client;

public class ClientTests
{
    private readonly ScriptedTransport transport = new();
    private readonly RecordingLog log = new();
    private readonly List<BaseEvent> received = [];
    private readonly TYClient client;

    public ClientTests()
    {
        client = new TYClient(transport, log);
        foreach (var name in new[]
        {
            TYEvents.CONNECTION, TYEvents.CONNECTION_RESUME, TYEvents.CONNECTION_LOST, TYEvents.LOGIN, TYEvents.LOGIN_RESUME,
            TYEvents.LOGOUT, TYEvents.ROOM_VARIABLES_UPDATE, TYEvents.USER_VARIABLES_UPDATE, TYEvents.EXTENSION_RESPONSE, "custom",
        })
        {
            client.AddEventLsitener(name, received.Add);
        }
        // This call is the first entry in transport.Calls, so the reconnect tests count it too.
        client.Connect("127.0.0.1", 7777);
    }

    /// <summary>
    /// Builds a body with both ids that a login needs; a login lacking either one is dropped.
    /// </summary>
    private static TYObject Login(int room, int player)
    {
        var body = new TYObject(TYClient.EXTENSION_ID, room);
        body.AddValue(TYClient.PLAYER_ID, player);
        return body;
    }

    private static TYObject Changed(params TYVariable[] variables) => new(TYEvents.CHANGED_VARS, variables.ToList());

    /// <summary>
    /// An encoded request starts with the room id as a four-byte integer, so the first four bytes
    /// are enough to read it.
    /// </summary>
    private int SentRoom(int index) => BitConverter.ToInt32(transport.Sent[index], 0);

    private void UpdateAll()
    {
        while (transport.Pending > 0)
        {
            client.Update();
        }
    }

    [Fact]
    public void Requests_carry_no_room_before_login_the_room_after_it_and_none_again_after_logout()
    {
        // The same request object is sent three times, so the differing room ids can only come
        // from the client's state at the time of each send.
        var ping = new CustomRequest("ping", null);
        client.Send(ping);
        transport.Event(TYEvents.LOGIN, Login(12, 34));
        client.Update();
        client.Send(ping);
        transport.Event(TYEvents.LOGOUT, null);
        client.Update();
        client.Send(ping);

        Assert.Equal([-1, 12, -1], [SentRoom(0), SentRoom(1), SentRoom(2)]);
        Assert.Equal(34, client.ConnectionId);
        // FF FF FF FF is -1, the id for no room. The prefix 05 00 is the length of "ping" plus
        // one, low byte first, and a null body adds nothing after the name.
        Assert.Equal(Hex.Norm("FF FF FF FF 05 00 \"ping\""), Hex.Format(transport.Sent[0]));
    }

    [Fact]
    public void A_login_resume_sets_room_and_player_like_a_login()
    {
        transport.Event(TYEvents.LOGIN_RESUME, Login(7, 8));
        client.Update();

        Assert.Equal(7, client.ExtensionRoomId);
        Assert.Equal(8, client.ConnectionId);
        Assert.Equal(TYEvents.LOGIN_RESUME, received.Single().Type);
    }

    [Fact]
    public void The_resume_secret_of_a_login_is_kept_across_its_resume_and_dropped_by_a_new_seat()
    {
        var first = Login(7, 8);
        first.AddValue(TYClient.RESUME_SECRET, "s3cret");
        transport.Event(TYEvents.LOGIN, first);
        // The resume body carries no secret, so the one stored at login has to survive it.
        transport.Event(TYEvents.LOGIN_RESUME, Login(7, 8));
        UpdateAll();
        Assert.Equal("s3cret", client.ResumeSecret);

        // This login brings no secret either, but as a new login it must clear the old one instead
        // of keeping it.
        transport.Event(TYEvents.LOGIN, Login(9, 10));
        UpdateAll();
        Assert.Null(client.ResumeSecret);
    }

    [Theory]
    [InlineData(null, new[] { "oldPlayerId" })]
    [InlineData("s3cret", new[] { "oldPlayerId", "resumeSecret" })]
    public void A_login_retry_quotes_the_secret_only_when_there_is_one(string? secret, string[] keys)
    {
        // Without a secret the key is left out, not sent with a null value. GetValue then returns
        // null for the absent key, which lets one assertion serve both rows.
        var body = (TYObject)new LoginRetryRequest(8, secret).Message!;
        Assert.Equal(keys, body.Keys);
        Assert.Equal(secret, body.GetValue("resumeSecret")?.GetString());
    }

    /// <summary>
    /// In order: a login without a player id, a resume without a room id, a room update without a
    /// body, and a user update holding a number where a list of variables belongs.
    /// </summary>
    public static TheoryData<string, TYObject?> IncompleteBodies => new()
    {
        { TYEvents.LOGIN, new TYObject(TYClient.EXTENSION_ID, 3) },
        { TYEvents.LOGIN_RESUME, new TYObject(TYClient.PLAYER_ID, 3) },
        { TYEvents.ROOM_VARIABLES_UPDATE, null },
        { TYEvents.USER_VARIABLES_UPDATE, new TYObject(TYEvents.CHANGED_VARS, 5) },
    };

    [Theory]
    [MemberData(nameof(IncompleteBodies))]
    public void A_message_lacking_what_it_needs_is_dropped_and_the_next_one_still_arrives(string name, TYObject? body)
    {
        transport.Event(name, body);
        transport.Event("custom", null);
        UpdateAll();

        Assert.Equal("custom", received.Single().Type);
        // The login row does carry room 3, so this also shows that nothing from an incomplete body
        // is stored.
        Assert.Equal(-1, client.ExtensionRoomId);
        Assert.Contains(log.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public void A_fresh_connection_is_connection_and_one_after_reconnect_is_connection_resume()
    {
        transport.Connected();
        client.Update();
        Assert.Equal(TYEvents.CONNECTION, received[0].Type);
        Assert.Equal(0, received[0].Params!.GetValue("id")!.GetInt());

        client.ReConnect();
        client.ReConnect(); // pending: ignored
        Assert.True(client.IsReconnecting);
        // Two ReConnect calls left just one disconnect and one new connect behind the first
        // connect.
        Assert.Equal(["connect 127.0.0.1:7777", "disconnect", "connect 127.0.0.1:7777"], transport.Calls);

        transport.Connected();
        client.Update();
        Assert.Equal(TYEvents.CONNECTION_RESUME, received[1].Type);
        Assert.False(client.IsReconnecting);
    }

    [Fact]
    public void A_failed_reconnect_ends_in_connection_lost_and_allows_the_next_reconnect()
    {
        client.ReConnect();
        // The drop arrives while the reconnect is still pending, so it counts as the failure of
        // that attempt.
        transport.Disconnected();
        client.Update();

        Assert.Equal(TYEvents.CONNECTION_LOST, received.Single().Type);
        // A connection loss has null Params, unlike a message without a body, which gets an empty
        // object.
        Assert.Null(received.Single().Params);
        Assert.False(client.IsReconnecting);

        client.ReConnect();
        // The three connects are the constructor's, the failed attempt and the new one. Had the
        // pending flag stayed set, the last ReConnect would have been ignored. The prefix test
        // does not match "disconnect".
        Assert.Equal(3, transport.Calls.Count(c => c.StartsWith("connect", StringComparison.Ordinal)));
        Assert.Contains("info: Reconnect to server: 127.0.0.1:7777", log.Lines);
    }

    [Fact]
    public void A_listener_that_reconnects_from_connection_lost_gets_connection_resume_next()
    {
        var events = new List<string>();
        var own = new TYClient(transport, log);
        // The listener reconnects from inside Update. The client must therefore clear the old
        // pending state before it calls the listener and leave the new one alone afterwards, or
        // the next connection would be reported as a fresh one.
        own.AddEventLsitener(TYEvents.CONNECTION_LOST, e => { events.Add(e.Type); own.ReConnect(); });
        own.AddEventLsitener(TYEvents.CONNECTION_RESUME, e => events.Add(e.Type));
        own.Connect("h", 1);

        transport.Disconnected();
        own.Update();
        transport.Connected();
        own.Update();

        Assert.Equal([TYEvents.CONNECTION_LOST, TYEvents.CONNECTION_RESUME], events);
    }

    [Fact]
    public void Queued_messages_are_handled_one_per_update_in_arrival_order()
    {
        transport.Event("custom", new TYObject("n", 1));
        transport.Event("custom", new TYObject("n", 2));

        // Both messages are already queued, yet one Update delivers just the first.
        client.Update();
        Assert.Single(received);
        client.Update();

        Assert.Equal([1, 2], received.Select(e => e.Params!.GetValue("n")!.GetInt()));
        client.Update(); // nothing queued
        Assert.Equal(2, received.Count);
    }

    [Fact]
    public void A_second_listener_for_a_name_leaves_the_first_in_place()
    {
        var second = new List<BaseEvent>();
        // The constructor already registered a listener for LOGIN; this second one is ignored, not
        // added and not swapped in.
        client.AddEventLsitener(TYEvents.LOGIN, second.Add);

        transport.Event(TYEvents.LOGIN, Login(1, 2));
        client.Update();

        Assert.Single(received);
        Assert.Empty(second);
    }

    [Fact]
    public void Room_variables_are_stored_before_their_listener_runs()
    {
        var own = new TYClient(transport, log);
        var seen = -1;
        // The listener reads the value through the client instead of the event, so it sees 3 only
        // if the store was updated first. If it never ran, seen would stay -1.
        own.AddEventLsitener(TYEvents.ROOM_VARIABLES_UPDATE, _ => seen = own.GetRoomVariable("MatchState")!.GetInt());

        transport.Event(TYEvents.ROOM_VARIABLES_UPDATE, Changed(new TYVariable("MatchState", 3)));
        own.Update();

        Assert.Equal(3, seen);
        Assert.True(own.ContainsRoomVariable("MatchState"));
    }

    [Fact]
    public void User_variables_belong_to_the_local_player_until_reset()
    {
        // The update names no player and no login came before it; the client files the variables
        // under the local player.
        transport.Event(TYEvents.USER_VARIABLES_UPDATE, Changed(new TYVariable("StartGameImmediately", true)));
        client.Update();
        Assert.True(client.GetPlayerVariable("StartGameImmediately")!.GetBool());

        client.ResetPlayerVaraibles();

        Assert.False(client.ContainsPlayerVariable("StartGameImmediately"));
        Assert.Null(client.GetPlayerVariable("StartGameImmediately"));
    }

    [Fact]
    public void A_message_with_an_empty_body_gets_an_empty_object()
    {
        // Listeners for messages can read Params without a null check, because the missing body is
        // replaced by an empty object.
        transport.Event("custom", null);
        client.Update();
        Assert.Equal(0, received.Single().Params!.Count);
    }

    [Fact]
    public void A_throwing_listener_does_not_escape_update_and_later_messages_arrive()
    {
        var own = new TYClient(transport, log);
        var delivered = 0;
        own.AddEventLsitener("boom", _ => throw new InvalidOperationException("listener failed"));
        own.AddEventLsitener("fine", _ => delivered++);

        transport.Event("boom", null);
        transport.Event("fine", null);
        // The exception is caught inside this Update and logged with its message, so the second
        // Update can go on to deliver "fine".
        own.Update();
        own.Update();

        Assert.Equal(1, delivered);
        Assert.Contains(log.Lines, l => l.Contains("listener failed", StringComparison.Ordinal));
    }

    [Fact]
    public void An_event_nobody_listens_to_is_dropped_quietly()
    {
        // The message has a valid name and simply no listener, which counts as normal: no error is
        // logged.
        transport.Event("nobody", null);
        client.Update();
        Assert.Empty(received);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Login_and_login_retry_requests_carry_their_bodies()
    {
        // Both requests are decoded from the sent bytes, so the checks cover what goes over the
        // wire and not just the request objects.
        client.Send(new LoginRetryRequest(34));
        client.Send(new CreateRoomRequest(new ty.entities.TYPlayer("A", 1, 2, "", "1", "Linux", true, false)));

        var retry = MessageEnvelope.DecodeRequest(transport.Sent[0]);
        Assert.Equal("loginRetry", retry.RequestEvent);
        Assert.Equal(34, retry.Body.GetValue("oldPlayerId")!.GetInt());
        var create = MessageEnvelope.DecodeRequest(transport.Sent[1]);
        Assert.Equal("roomCreate", create.RequestEvent);
        Assert.True(create.Body.GetValue("tutorial")!.GetBool());
    }
}
