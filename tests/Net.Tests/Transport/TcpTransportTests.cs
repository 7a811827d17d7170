/*
 * Drives a TYClient over a real TcpMessageTransport against a loopback listener, covering framing,
 * event order, connection loss, reconnecting and sending. xUnit builds a new instance for each
 * test, so the server, log, client and received list are not shared between tests. A test acts on
 * the raw server socket or on the client, then pumps updates until the received list reaches an
 * expected count, and finally compares names and values in order. Tests that start with
 * ConnectClient already have one event in that list.
 */
using System.Net.Sockets;
using ty.core;
using ty.entities.requests;
using ty.entities.serialize;
using ty.tests.support;

namespace ty.tests.transport;

public sealed class TcpTransportTests : IDisposable
{
    private readonly TestListener server = new();
    private readonly RecordingLog log = new();
    private readonly TcpMessageTransport transport;
    private readonly TYClient client;
    private readonly List<BaseEvent> received = [];

    public TcpTransportTests()
    {
        transport = new TcpMessageTransport(log);
        client = new TYClient(transport, log);
        // One list takes the events of all four names, so their order across names can be checked.
        // An event under another name would go unnoticed here.
        foreach (var name in new[] { TYEvents.CONNECTION, TYEvents.CONNECTION_RESUME, TYEvents.CONNECTION_LOST, "n" })
        {
            client.AddEventLsitener(name, received.Add);
        }
    }

    public void Dispose()
    {
        client.Disconnect();
        server.Dispose();
    }

    private static byte[] Frame(int n) => MessageFraming.Frame(MessageEnvelope.EncodeEvent("n", new TYObject("n", n)));

    private List<string> Names => received.Select(e => e.Type).ToList();

    /// <summary>
    /// Returns the server's end of the connection. The CONNECTION event stays in the received list,
    /// so later counts include it: one further frame makes two.
    /// </summary>
    private Socket ConnectClient()
    {
        client.Connect("127.0.0.1", server.Port);
        var socket = server.Accept();
        TestListener.Pump(client, () => received.Count == 1);
        Assert.Equal([TYEvents.CONNECTION], Names);
        Assert.True(client.IsConnected);
        return socket;
    }

    [Fact]
    public void Frames_split_across_reads_and_packed_into_one_read_all_arrive_in_order()
    {
        var socket = ConnectClient();

        // One frame dribbled a byte at a time, then three frames in a single write.
        foreach (var b in Frame(1))
        {
            // With the pauses, the header and body tend to reach the client in separate reads,
            // which forces it to keep partial frames.
            socket.Send([b]);
            Thread.Sleep(1);
        }
        socket.Send([.. Frame(2), .. Frame(3), .. Frame(4)]);

        // Five is the CONNECTION event plus four frames; Skip(1) below leaves out the first, which
        // is not an "n" event.
        TestListener.Pump(client, () => received.Count == 5);
        Assert.Equal([1, 2, 3, 4], received.Skip(1).Select(e => e.Params!.GetValue("n")!.GetInt()));
    }

    [Fact]
    public void An_oversized_incoming_header_closes_the_connection_after_the_data_before_it()
    {
        var socket = ConnectClient();

        // A whole frame is followed by a bare header with no body, so the close has to come from
        // the announced length and not from reading the message.
        socket.Send([.. Frame(1), 0x00, 0x00, 0x40, 0x01]);

        TestListener.Pump(client, () => received.Count == 3);
        Assert.Equal([TYEvents.CONNECTION, "n", TYEvents.CONNECTION_LOST], Names);
        Assert.False(client.IsConnected);
    }

    [Fact]
    public void The_peer_closing_ends_in_connection_lost()
    {
        var socket = ConnectClient();
        socket.Send(Frame(9));
        // Shutdown lets the bytes already sent go out before the end of the stream, so "n" is
        // expected ahead of CONNECTION_LOST.
        socket.Shutdown(SocketShutdown.Both);

        TestListener.Pump(client, () => received.Count == 3);
        Assert.Equal([TYEvents.CONNECTION, "n", TYEvents.CONNECTION_LOST], Names);
    }

    [Fact]
    public void A_refused_connection_produces_only_connection_lost()
    {
        int port;
        // The listener gets a free port from the system and is disposed at once, which leaves a
        // port number where nobody is listening.
        using (var closed = new TestListener())
        {
            port = closed.Port;
        }

        client.Connect("127.0.0.1", port);
        TestListener.Pump(client, () => received.Count == 1);

        Assert.Equal([TYEvents.CONNECTION_LOST], Names);
        // Nothing may remain queued behind the loss, such as a second loss for the same attempt.
        Assert.Equal(0, transport.PendingCount);
        Assert.False(client.IsConnected);
    }

    [Fact]
    public void Reconnect_resumes_once_and_a_second_call_while_pending_does_nothing()
    {
        var first = ConnectClient();

        client.ReConnect();
        // No update runs between the two calls, so the client cannot have processed the outcome of
        // the first one yet.
        client.ReConnect();
        var second = server.Accept();
        TestListener.Pump(client, () => received.Count == 2);

        Assert.Equal([TYEvents.CONNECTION, TYEvents.CONNECTION_RESUME], Names);
        Assert.False(client.IsReconnecting);
        Assert.True(client.IsConnected);

        // The first connection was closed by the reconnect and nothing else tried to connect.
        Assert.Equal(0, first.Receive(new byte[1]));
        // The one reconnect was taken by Accept above, so a second attempt would still be waiting
        // here.
        Assert.False(server.HasPending);
        GC.KeepAlive(second);
    }

    [Fact]
    public void Happenings_of_a_closed_connection_never_arrive_after_a_new_attempt()
    {
        var first = ConnectClient();
        first.Send([.. Frame(1), .. Frame(2)]);
        // Waits until frames 1 and 2 sit in the transport's queue, untaken. Without this they
        // might still be in the socket, and the test would not show that queued happenings are
        // discarded.
        TestListener.WaitPending(transport, 2);

        client.ReConnect();
        var second = server.Accept();
        second.Send(Frame(3));
        // Three events are CONNECTION, CONNECTION_RESUME and one "n"; its value must be 3, from
        // the second socket, and not 1 or 2.
        TestListener.Pump(client, () => received.Count == 3);

        Assert.Equal([TYEvents.CONNECTION, TYEvents.CONNECTION_RESUME, "n"], Names);
        Assert.Equal(3, received[2].Params!.GetValue("n")!.GetInt());
    }

    [Fact]
    public void Requests_reach_the_server_as_frames_with_their_envelopes()
    {
        var socket = ConnectClient();

        for (var i = 0; i < 50; i++)
        {
            client.Send(new CustomRequest("Strike", new TYObject("n", i)));
        }

        for (var i = 0; i < 50; i++)
        {
            // The counter in each body shows that the 50 requests arrive complete and in sending
            // order.
            var request = MessageEnvelope.DecodeRequest(TestListener.ReadFrame(socket));
            Assert.Equal(-1, request.ExtensionRoomId);
            Assert.Equal("Strike", request.RequestEvent);
            Assert.Equal(i, request.Body.GetValue("n")!.GetInt());
        }
    }

    [Fact]
    public void An_oversized_request_is_not_sent_and_the_next_one_is()
    {
        var socket = ConnectClient();

        // The string alone has as many characters as the size limit, so the envelope around it
        // pushes the message over.
        client.Send(new CustomRequest("big", new TYObject("s", new string('a', MessageFraming.MAX_MESSAGE_SIZE))));
        client.Send(new CustomRequest("small", null));

        // The first frame read is already "small", so the rejected request left no bytes on the
        // stream that would upset the framing.
        Assert.Equal("small", MessageEnvelope.DecodeRequest(TestListener.ReadFrame(socket)).RequestEvent);
        Assert.Contains(log.Lines, l => l.StartsWith("error: Message of ", StringComparison.Ordinal));
    }

    [Fact]
    public void Sending_while_not_connected_drops_the_request_with_a_warning()
    {
        client.Send(new CustomRequest("early", null));
        // Checked straight after Send with no update between, so the warning has to be logged
        // within that call.
        Assert.Contains(log.Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_can_run_accepted_sockets_on_the_same_framing()
    {
        var serverSide = new List<TransportEvent>();
        // Connects by hand instead of through ConnectClient, because the accepted socket goes
        // straight into a TcpFrameConnection.
        client.Connect("127.0.0.1", server.Port);
        using var connection = TcpFrameConnection.FromSocket(server.Accept());
        TestListener.Pump(client, () => received.Count == 1);

        client.Send(new CustomRequest("hello", null));
        Assert.True(connection.Send(MessageEnvelope.EncodeEvent("n", new TYObject("n", 5))));

        // Pump updates only the client, so the condition also drains the server side on each pass.
        TestListener.Pump(client, () =>
        {
            while (connection.TryReceive(out var e))
            {
                serverSide.Add(e);
            }
            // The client expects CONNECTION and "n"; the server side expects its own Connected and
            // then the request as Data.
            return received.Count == 2 && serverSide.Count == 2;
        });
        Assert.Equal([TransportEventType.Connected, TransportEventType.Data], serverSide.Select(e => e.Type));
        Assert.Equal("hello", MessageEnvelope.DecodeRequest(serverSide[1].Data!).RequestEvent);
        Assert.Equal(5, received[1].Params!.GetValue("n")!.GetInt());
    }
}
