using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using backend;
using backend.game;
using Microsoft.Extensions.Logging;

namespace bench.backend;

/// <summary>
/// Load run: N simulated players on loopback across rooms; reports the delay from each ball's scheduled time to its
/// arrival at every player (p50, p99, max), and the process's CPU and memory while the balls are called.
/// </summary>
public static class LoadRun
{
    public static async Task<int> RunAsync(string[] args)
    {
        int players = 1000, seconds = 30, interval = 1000, perRoom = 20, bots = 3;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--players": players = value; break;
                case "--seconds": seconds = value; break;
                case "--ball-interval-ms": interval = value; break;
                case "--per-room": perRoom = value; break;
                case "--bots": bots = value; break;
                default: Console.Error.WriteLine($"Unknown option {args[i]}"); return 2;
            }
        }

        string data = Path.Combine(Path.GetTempPath(), "bingo-load-" + Environment.ProcessId);
        var options = new BackendOptions
        {
            GamePort = 0,
            EnableHttp = false,
            DataDirectory = data,
            MinimumLogLevel = LogLevel.Warning,
            CountdownSeconds = 3,
            BallIntervalMs = interval,
            EndDelayMs = 2000,
            StartDelayMs = 500,
            RoomCapacity = perRoom,
            Bots = bots,
            MaxRequestsPerSecond = 100,
        };
        await using BackendHost host = await BackendHost.StartAsync(options);
        GameServer server = host.Game!;
        var scheduled = new ConcurrentDictionary<(int Room, int Number), double>();
        var lateness = new ConcurrentBag<double>();
        server.BallCalled = (room, number, due) =>
        {
            scheduled[(room.Id, number)] = due;
            lateness.Add(GameLoop.NowMs - due);
        };

        var delays = new ConcurrentBag<double>();
        var recording = new RecordingFlag();
        Console.WriteLine($"Connecting {players} players ({perRoom} per room, {bots} computer players each, one ball every {interval} ms)...");
        var clients = new List<SimulatedPlayer>();
        using (var gate = new SemaphoreSlim(200))
        {
            var connecting = Enumerable.Range(0, players).Select(async i =>
            {
                await gate.WaitAsync();
                try
                {
                    var player = new SimulatedPlayer(i, scheduled, delays, recording);
                    await player.StartAsync(host.GameEndPoint);
                    lock (clients)
                        clients.Add(player);
                }
                finally
                {
                    gate.Release();
                }
            });
            await Task.WhenAll(connecting);
        }
        var seating = Stopwatch.StartNew();
        var (rooms, seated, _) = await server.QueryAsync(server.Census);
        while (seated < players && seating.Elapsed < TimeSpan.FromSeconds(60))
        {
            await Task.Delay(100);
            (rooms, seated, _) = await server.QueryAsync(server.Census);
        }
        Console.WriteLine($"{seated} players seated in {rooms} rooms; warming up...");
        await Task.Delay(TimeSpan.FromMilliseconds(options.CountdownSeconds * 1000 + options.StartDelayMs + 2 * interval));

        using var process = Process.GetCurrentProcess();
        process.Refresh();
        TimeSpan cpuStart = process.TotalProcessorTime;
        long gcStart = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        var wall = Stopwatch.StartNew();
        lateness.Clear();
        recording.On = true;
        long peakWorkingSet = 0, peakHeap = 0;
        var loopLag = new List<double>();
        var poolLag = new List<double>();
        while (wall.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            await Task.Delay(250);
            double posted = GameLoop.NowMs;
            loopLag.Add(await server.QueryAsync(() => GameLoop.NowMs) - posted);
            posted = GameLoop.NowMs;
            poolLag.Add(await Task.Run(() => GameLoop.NowMs) - posted);
            process.Refresh();
            peakWorkingSet = Math.Max(peakWorkingSet, process.WorkingSet64);
            peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
        }
        recording.On = false;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpuStart).TotalSeconds / wall.Elapsed.TotalSeconds;
        long gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcStart;

        var sorted = delays.ToArray();
        Array.Sort(sorted);
        int lost = clients.Count(c => c.Lost);
        Console.WriteLine();
        Console.WriteLine($"players {players}, rooms {rooms}, measured {wall.Elapsed.TotalSeconds:F1} s, ball deliveries {sorted.Length}, strikes {clients.Sum(c => c.Strikes)}");
        if (sorted.Length > 0)
        {
            Console.WriteLine($"ball delay (scheduled -> arrival): p50 {Percentile(sorted, 0.50):F2} ms, p99 {Percentile(sorted, 0.99):F2} ms, max {sorted[^1]:F2} ms");
            var late = lateness.ToArray();
            Array.Sort(late);
            if (late.Length > 0)
                Console.WriteLine($"of which the server's call (scheduled -> sent): p50 {Percentile(late, 0.50):F2} ms, p99 {Percentile(late, 0.99):F2} ms");
        }
        Console.WriteLine($"CPU {cpu * 100:F0}% of one core ({Environment.ProcessorCount} cores), server and simulated players in one process");
        Console.WriteLine($"memory: peak working set {peakWorkingSet / 1048576.0:F0} MiB, peak managed heap {peakHeap / 1048576.0:F0} MiB, {gcs} collections");
        Console.WriteLine($"connections lost: {lost}");
        Console.WriteLine($"game loop lag max {loopLag.DefaultIfEmpty().Max():F1} ms, thread pool lag max {poolLag.DefaultIfEmpty().Max():F1} ms");

        foreach (var client in clients)
            client.Dispose();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return lost == 0 && sorted.Length > 0 ? 0 : 1;
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}

/// <summary>Whether ball deliveries are being measured; shared with the players' read loops.</summary>
public sealed class RecordingFlag
{
    private volatile bool on;

    public bool On
    {
        get => on;
        set => on = value;
    }
}
