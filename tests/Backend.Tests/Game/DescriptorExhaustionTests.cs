/*
 * Runs the backend as a separate process with few file descriptors and uses them up with idle
 * connections. Newcomers must then be told "server full" while Ann's match goes on, and a new
 * player must get in once the idle connections are disposed. IdleConnection records in the
 * background whether it was refused or closed, and the test polls those flags.
 */
using System.Net;
using System.Net.Sockets;
using backend.tests.support;
using ty.core;

namespace backend.tests.game;

public sealed class DescriptorExhaustionTests
{
    [LinuxFact]
    public async Task Out_of_descriptors_the_backend_refuses_newcomers_with_a_reason_keeps_its_players_playing_and_admits_again_once_descriptors_free()
    {
        // The runtime itself holds about 110 descriptors, so this leaves room for a few dozen connections.
        await using var backend = await BackendProcess.StartAsync(170, "--countdown-seconds", "1", "--ball-interval-ms", "100", "--bots", "0");
        await using var ann = await TestGameClient.ConnectAsync(backend.GameEndPoint);
        await ann.LoginAsync("Ann");
        await ann.BuyAsync(4);
        // Waiting for a ball makes sure Ann's match is running before the descriptors run out.
        await ann.CommandAsync("BingoBall");

        var idle = new List<IdleConnection>();
        var started = DateTime.UtcNow;
        // Connections come in batches of 20 with a pause, so that refusals have time to arrive
        // before the flags are read. The cap of 400 ends the loop if nobody is refused, and the
        // next assertion then fails.
        while (!idle.Any(c => c.Refused) && idle.Count < 400)
        {
            for (int i = 0; i < 20; i++)
                idle.Add(await IdleConnection.OpenAsync(backend.GameEndPoint));
            await Task.Delay(300);
        }
        Assert.Contains(idle, c => c.Refused);
        Assert.All(idle.Where(c => c.Closed && !c.Refused), c => Assert.Fail("A connection was closed without a reason."));

        // Ann plays on while the table is full: balls keep coming and her requests are answered.
        int balls = ann.Balls.Count;
        // State 4 is accepted too, since the match may end before five more balls are called.
        await ann.UntilAsync(() => ann.Balls.Count >= balls + 5 || ann.MatchState == 4);
        // The result is ignored: what counts is that an answer comes back.
        await ann.ClaimAsync(0);

        // Descriptors come back: a newcomer is admitted and seated.
        foreach (var c in idle)
            c.Dispose();
        await using var bob = await ConnectWhenAdmittedAsync(backend.GameEndPoint);
        Assert.Equal("login", (await bob.LoginAsync("Bob")).EventName);

        Assert.False(backend.HasExited);
        int acceptWarnings = backend.Lines.Count(l => l.Contains("Server full", StringComparison.Ordinal) || l.Contains("Accept failed", StringComparison.Ordinal));
        // At least one warning must be logged, but only about one a second: a run of 10 seconds
        // allows 12 at most.
        Assert.InRange(acceptWarnings, 1, (int)(DateTime.UtcNow - started).TotalSeconds + 2);
    }

    /// <summary>The server may still be freeing the old descriptors: a refused newcomer tries again.</summary>
    private static async Task<TestGameClient> ConnectWhenAdmittedAsync(IPEndPoint server)
    {
        // Once this token expires, Task.Delay throws, which ends the otherwise endless loop.
        using var patience = new CancellationTokenSource(TestGameClient.Patience);
        while (true)
        {
            using var probe = await IdleConnection.OpenAsync(server);
            await Task.Delay(300, patience.Token);
            if (!probe.Refused && !probe.Closed)
            {
                // Disposed before the real client connects, so that the probe does not hold a
                // connection of its own at that moment; the second Dispose from the using does
                // nothing.
                probe.Dispose();
                return await TestGameClient.ConnectAsync(server);
            }
        }
    }

    /// <summary>A connection that never logs in and notes whether the server refused it ("server full") or closed it.</summary>
    private sealed class IdleConnection : IDisposable
    {
        private readonly Socket socket = new(SocketType.Stream, ProtocolType.Tcp);
        /// <summary>
        /// Written by the background reader and read by the test, hence volatile.
        /// </summary>
        private volatile bool refused, closed;

        public bool Refused => refused;
        public bool Closed => closed;

        public static async Task<IdleConnection> OpenAsync(IPEndPoint server)
        {
            var c = new IdleConnection();
            await c.socket.ConnectAsync(server);
            // Not awaited: the reader runs until the server closes the connection or Dispose
            // closes the socket, and it absorbs the exceptions those cause.
            _ = c.ReadAsync();
            return c;
        }

        private async Task ReadAsync()
        {
            try
            {
                using var stream = new NetworkStream(socket, ownsSocket: false);
                while (await MessageFraming.ReadFrameAsync(stream) is byte[] payload)
                {
                    var e = MessageEnvelope.DecodeEvent(payload);
                    if (e.EventName == "loginError" && e.Body.GetValue("reason")?.GetString() == "server full")
                        refused = true;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or EndOfStreamException)
            {
            }
            // Set after the last frame has been handled, so once Closed is true, Refused no longer
            // changes.
            closed = true;
        }

        public void Dispose() => socket.Dispose();
    }
}
