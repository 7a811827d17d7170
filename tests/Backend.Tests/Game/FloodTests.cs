/*
 * Floods a memory-limited backend process with malformed frames and invalid requests while an
 * honest player is in a match. A hundred senders each repeat connect, send and drain until a
 * shared timer stops them. Afterwards Ann must still get balls and an answer, Bob must be able to
 * log in, and the log must hold only a few short warnings and no errors.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using backend.tests.support;
using ty.core;
using static backend.tests.support.TestGameClient;

namespace backend.tests.game;

public sealed class FloodTests
{
    [LinuxFact]
    public async Task Under_a_256_MB_heap_limit_a_flood_of_bad_connections_leaves_the_honest_player_playing_and_the_door_open()
    {
        // The heap limit is read as hexadecimal: 0x10000000 is 268,435,456 bytes, or 256 MB. The
        // 4096 descriptors leave ample room for a hundred senders, so memory is the scarce
        // resource here.
        await using var backend = await BackendProcess.StartAsync(4096,
            new Dictionary<string, string> { ["DOTNET_GCHeapHardLimit"] = "0x10000000" },
            "--countdown-seconds", "1", "--ball-interval-ms", "100", "--bots", "0");
        await using var ann = await TestGameClient.ConnectAsync(backend.GameEndPoint);
        await ann.LoginAsync("Ann");
        await ann.BuyAsync(2);
        await ann.CommandAsync("BingoBall");
        int before = ann.Balls.Count;

        // Each sender gets a Random seeded with its index, so its sequence of payload kinds is the
        // same in each run, though timing still varies.
        using (var flood = new CancellationTokenSource(TimeSpan.FromSeconds(4)))
            await Task.WhenAll(Enumerable.Range(0, 100).Select(i => AttackUntilAsync(backend.GameEndPoint, new Random(i), flood.Token)));

        // Ann was served all along: balls kept coming and her claim is answered.
        await ann.UntilAsync(() => ann.Balls.Count >= before + 10 || ann.MatchState == 4);
        await ann.ClaimAsync(0);
        await using var bob = await TestGameClient.ConnectAsync(backend.GameEndPoint);
        Assert.Equal("login", (await bob.LoginAsync("Bob")).EventName);

        Assert.False(backend.HasExited);
        string[] warnings = [.. backend.Lines.Where(l => l.Contains("warn:", StringComparison.Ordinal) || l.Contains("fail:", StringComparison.Ordinal))];
        Assert.DoesNotContain(warnings, w => w.Contains("fail:", StringComparison.Ordinal));
        // A few causes, a line a second each at most, every line short.
        Assert.InRange(warnings.Length, 1, 40);
        Assert.All(warnings, w => Assert.True(w.Length < 500, w));
    }

    /// <summary>
    /// Sends one payload per connection and then starts over. Failures such as a reset or a timeout
    /// are expected and only lead to the next round; the loop ends when the stop token is
    /// cancelled.
    /// </summary>
    private static async Task AttackUntilAsync(IPEndPoint server, Random random, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                await socket.ConnectAsync(server, stop);
                await socket.SendAsync(Attack(random), stop);
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(stop);
                // A server that keeps the connection open, as it may with an incomplete frame,
                // holds this sender for half a second at most.
                wait.CancelAfter(500);
                byte[] sink = new byte[4096];
                // Replies are read and dropped; zero bytes means the server has closed its side.
                while (await socket.ReceiveAsync(sink, SocketFlags.None, wait.Token) > 0)
                {
                }
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>Garbage at the size limit, a header announcing too much, half a frame, or a login then a request flood.</summary>
    private static byte[] Attack(Random random)
    {
        switch (random.Next(4))
        {
            case 0:
                // The size is exactly the maximum, so it is the random content that is wrong and
                // not the length.
                byte[] garbage = new byte[MessageFraming.MAX_MESSAGE_SIZE];
                random.NextBytes(garbage);
                return MessageFraming.Frame(garbage);
            case 1:
                byte[] header = new byte[4];
                // The four-byte big-endian length announces about 2 GB, and no body follows.
                BinaryPrimitives.WriteInt32BigEndian(header, int.MaxValue);
                return header;
            case 2:
                // Four bytes of header and 8000 of body, fewer than the header announces, so the
                // frame is never completed.
                byte[] half = new byte[4 + 8000];
                BinaryPrimitives.WriteInt32BigEndian(half, MessageFraming.MAX_MESSAGE_SIZE);
                return half;
            default:
                byte[] login = MessageFraming.Frame(MessageEnvelope.EncodeRequest(-1, "login", PlayerRecord("Mallory")));
                // Nine tickets and mode 7 are both out of range, so the server has to turn down
                // each of these requests.
                byte[] buy = MessageFraming.Frame(MessageEnvelope.EncodeRequest(1, "BuyTicket", Body(("TicketCount", 9), ("TicketMode", 7))));
                return [.. login, .. Enumerable.Range(0, 200).SelectMany(_ => buy)];
        }
    }
}
