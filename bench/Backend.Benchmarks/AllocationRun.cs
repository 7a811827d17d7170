/*
 * Measures how many bytes the process allocates for a called ball and for a judged strike.
 * RunAsync makes the two measurements one after the other, each with its own BackendHost and 200
 * raw sockets logged in through ConnectAsync. GC.GetTotalAllocatedBytes covers the whole process,
 * so server and client work land in one figure; the clients therefore reuse buffers and a
 * pre-built frame. The ball part divides a five-second sample by the balls called, while the
 * strike part subtracts idle allocation and divides by the strikes sent.
 */
using System.Net;
using System.Net.Sockets;
using backend;
using backend.game;
using Microsoft.Extensions.Logging;
using ty.core;
using ty.entities.serialize;

namespace bench.backend;

/// <summary>
/// Bytes the server allocates per ball and per strike, all threads counted: a game server in this process and raw
/// socket players that send pre-encoded frames and drain what they receive into one buffer, so they allocate nothing.
/// </summary>
public static class AllocationRun
{
    private const int Players = 200;

    public static async Task<int> RunAsync(string[] args)
    {
        _ = args;
        await MeasureBallsAsync();
        await MeasureStrikesAsync();
        return 0;
    }

    /// <summary>
    /// Port 0 lets the system choose, so players connect to host.GameEndPoint rather than a fixed
    /// number. Intervals of milliseconds fit many balls into a short sample, and 10,000 requests a
    /// second is far above the 100 or so strikes a player sends.
    /// </summary>
    private static BackendOptions Options(string data) => new()
    {
        GamePort = 0,
        EnableHttp = false,
        DataDirectory = data,
        MinimumLogLevel = LogLevel.Warning,
        Bots = 0,
        RoomCapacity = 20,
        CountdownSeconds = 2,
        CountdownTickMs = 50,
        StartDelayMs = 50,
        BallIntervalMs = 10,
        EndDelayMs = 50,
        MaxRequestsPerSecond = 10_000,
        LoginTimeoutSeconds = 600,
    };

    private static async Task MeasureBallsAsync()
    {
        string data = Path.Combine(Path.GetTempPath(), "bingo-alloc-" + Environment.ProcessId);
        await using BackendHost host = await BackendHost.StartAsync(Options(data));
        long balls = 0;
        host.Game!.BallCalled = (_, _, _) => Interlocked.Increment(ref balls);
        var players = await ConnectAsync(host.GameEndPoint);
        // The first 500 balls are left out of the sample, so logins and first-time compilation do
        // not weigh on the per-ball figure.
        while (Interlocked.Read(ref balls) < 500)
            await Task.Delay(50);

        (long bytes, long calls) = await SampleAsync(() => Interlocked.Read(ref balls), TimeSpan.FromSeconds(5));
        // With 1,000 balls and 2,000,000 bytes this prints 2000 per ball and 100 per delivery, as
        // a room holds 20 players.
        Console.WriteLine($"balls: {calls} balls to {Players / 20} rooms of 20 players (no tickets, no computer players); " +
                          $"{bytes / (double)calls:F0} bytes per ball, {bytes / (double)(calls * 20):F1} per delivery, match cycle included");
        foreach (var p in players)
            p.Dispose();
    }

    private static async Task MeasureStrikesAsync()
    {
        string data = Path.Combine(Path.GetTempPath(), "bingo-alloc-" + Environment.ProcessId);
        BackendOptions options = Options(data);
        // A countdown that outlasts the run: the strikes are judged (and refused) with nothing else going on.
        options.CountdownSeconds = 100_000;
        options.CountdownTickMs = 100_000;
        await using BackendHost host = await BackendHost.StartAsync(options);
        var players = await ConnectAsync(host.GameEndPoint);
        // Nothing waits for the login answers, so this pause gives them time to arrive before the
        // byte counters are read.
        await Task.Delay(500);

        var strike = new TYObject();
        strike.AddValue("TicketIndex", 0);
        strike.AddValue("RandomDaub", false);
        var element = new TYObject();
        element.AddValue("BingoNumber", 7);
        element.AddValue("BingoSuite", "B");
        strike.AddValue("StrikeElement", element);
        // Encoded once and shared by the 200 players, so sending builds no new frame inside the
        // measured stretch.
        byte[] frame = MessageFraming.Frame(MessageEnvelope.EncodeRequest(1, "Strike", strike));

        const int Rounds = 100;
        (long idle, _) = await SampleAsync(() => 0, TimeSpan.FromSeconds(2));
        long receivedBefore = players.Sum(p => Interlocked.Read(ref p.Received));
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int round = 0; round < Rounds; round++)
        {
            foreach (var p in players)
                p.Socket.Send(frame);
            await Task.Delay(10);
        }
        // Waits until 200 x 100 = 20,000 answers' worth of bytes has come in, or until 30 s after
        // the first round began; stopping earlier would miss the cost of answers still queued.
        long answers = receivedBefore + Players * (long)Rounds * StrikeAnswerBytes();
        while (players.Sum(p => Interlocked.Read(ref p.Received)) < answers && clock.Elapsed < TimeSpan.FromSeconds(30))
            await Task.Delay(10);
        // The idle sample covered 2 s, so idle / 2.0 is the background rate per second: 10,000
        // idle bytes and a run of 3 s take 15,000 off the total.
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before - (long)(idle / 2.0 * clock.Elapsed.TotalSeconds);
        long strikes = Players * (long)Rounds;
        Console.WriteLine($"strikes: {strikes} strikes from {Players} players, {bytes / (double)strikes:F0} bytes per strike " +
                          "(frame read, request decoded, judged, answer queued and sent)");
        foreach (var p in players)
            p.Dispose();
    }

    private static int StrikeAnswerBytes() => GameMessages.Strike(false).Length;

    private static async Task<(long Bytes, long Count)> SampleAsync(Func<long> counter, TimeSpan span)
    {
        long count0 = counter(), bytes0 = GC.GetTotalAllocatedBytes(precise: true);
        await Task.Delay(span);
        return (GC.GetTotalAllocatedBytes(precise: true) - bytes0, counter() - count0);
    }

    private static async Task<List<RawPlayer>> ConnectAsync(IPEndPoint server)
    {
        var players = new List<RawPlayer>();
        for (int i = 0; i < Players; i++)
        {
            var record = new TYObject();
            record.AddValue("name", "Alloc" + i);
            record.AddValue("serial", i);
            record.AddValue("avatarid", 0);
            record.AddValue("fbid", "");
            record.AddValue("version", "1.0");
            var player = new RawPlayer();
            await player.Socket.ConnectAsync(server);
            player.Socket.Send(MessageFraming.Frame(MessageEnvelope.EncodeRequest(-1, "login", record)));
            player.StartDraining();
            players.Add(player);
        }
        return players;
    }

    /// <summary>A player that only counts what it receives.</summary>
    private sealed class RawPlayer : IDisposable
    {
        public readonly Socket Socket = new(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        public long Received;
        private readonly byte[] buffer = new byte[64 * 1024];

        public void StartDraining() => _ = DrainAsync();

        /// <summary>
        /// Ends when the server closes (a read of 0 bytes) or when Dispose breaks the pending read;
        /// that exception is swallowed because nobody awaits this task.
        /// </summary>
        private async Task DrainAsync()
        {
            try
            {
                int n;
                while ((n = await Socket.ReceiveAsync(buffer.AsMemory(), SocketFlags.None)) > 0)
                    Interlocked.Add(ref Received, n);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        }

        public void Dispose() => Socket.Dispose();
    }
}
