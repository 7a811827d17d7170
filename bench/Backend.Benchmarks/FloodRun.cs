/*
 * Starts the backend as a child process, lets 20 simulated players log in, then runs many flooding
 * loops against it for a set time and judges what is left. RunAsync drives the phases in order:
 * start, baseline memory, flood, 40 s of settling, a late login, report. A flooding loop calls
 * AttackAsync again and again, which opens one connection and picks one of six kinds of misuse.
 * One cancellation source, with its timer, ends the flood, and the process helpers come from
 * LoadRun.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using ty.core;
using ty.entities.serialize;

namespace bench.backend;

/// <summary>
/// Flood run: the backend in its own process under a small heap limit (256 MB by default, as in a small container)
/// while bad connections flood it (garbage and oversized frames, half-sent frames, players that never read, request
/// floods, connections that never log in) and honest players play on. Reports the backend's memory before, at peak
/// and after, its log volume, and whether the honest players kept every ball and a newcomer can still log in.
/// </summary>
public static class FloodRun
{
    /// <summary>
    /// Returns 2 for an unknown option, 1 when the backend does not start or the verdict at the end
    /// fails, and 0 otherwise.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        int seconds = 120, attackers = 300;
        // Hexadecimal, as the runtime reads DOTNET_GCHeapHardLimit: 0x10000000 is 268,435,456
        // bytes.
        string heapLimit = "0x10000000";
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--attackers": attackers = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--heap-limit": heapLimit = args[i + 1]; break;
                default: Console.Error.WriteLine($"Unknown option {args[i]}"); return 2;
            }
        }
        string work = Path.Combine(Path.GetTempPath(), "bingo-flood-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        int port = LoadRun.FreePort();
        var settings = new JsonObject
        {
            ["GamePort"] = port,
            ["EnableHttp"] = false,
            ["DataDirectory"] = Path.Combine(work, "data"),
            ["MinimumLogLevel"] = "Warning",
            ["CountdownSeconds"] = 5,
            ["BallIntervalMs"] = 1000,
        };
        string settingsFile = Path.Combine(work, "backend.json");
        await File.WriteAllTextAsync(settingsFile, settings.ToJsonString());
        using Process backend = LoadRun.StartProcess(Path.Combine(AppContext.BaseDirectory, "Backend.dll"), ["--settings", settingsFile],
            new Dictionary<string, string> { ["DOTNET_GCHeapHardLimit"] = heapLimit });
        var log = new List<string>();
        // Reading starts at once: both output streams are redirected, and a full pipe would block
        // the backend.
        LoadRun.Drain(backend, log, null);
        if (!await LoadRun.WaitForPortAsync(port, TimeSpan.FromSeconds(30)))
        {
            Console.Error.WriteLine("The backend did not start:\n" + string.Join('\n', log));
            return 1;
        }
        var server = new IPEndPoint(IPAddress.Loopback, port);
        var honestStats = new LoadStats();
        // No deliberate drops or wrong claims, so a connection lost among these players is not of
        // their own making. Their source address is apart from the eight used by the flood.
        var honestSettings = new PlayerSettings { Server = server, Sources = [IPAddress.Parse("127.0.0.2")], DropShare = 0, WrongClaimShare = 0 };
        var honest = Enumerable.Range(0, 20).Select(i => new SimulatedPlayer(i, honestSettings, honestStats)).ToArray();
        await Task.WhenAll(honest.Select(p => p.StartAsync()));
        await Task.Delay(3000);
        // Process caches its figures; without Refresh, WorkingSet64 would repeat an earlier
        // reading.
        backend.Refresh();
        long before = backend.WorkingSet64;
        Console.WriteLine($"{honest.Count(p => p.LoggedIn)} honest players in; backend at {before / 1048576.0:F0} MiB; " +
                          $"flooding with {attackers} attackers for {seconds} s under heap limit {heapLimit}");

        // The timer starts running here, and the same token ends the loops, their pending socket
        // calls and the sampling below.
        using var flood = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        long attacks = 0;
        var sources = Enumerable.Range(10, 8).Select(n => IPAddress.Parse("127.0.0." + n)).ToArray();
        // A loop holds one connection at a time and opens the next when that one ends, so 300
        // loops mean up to 300 open connections. Loop a uses source a % 8, which puts 37 or 38 of
        // the 300 on an address.
        var attacking = Enumerable.Range(0, attackers).Select(a => Task.Run(async () =>
        {
            var random = new Random(a);
            while (!flood.IsCancellationRequested)
            {
                Interlocked.Increment(ref attacks);
                // Being cut off, timing out or being cancelled is how a connection normally ends
                // here, so those exceptions just lead to the next round. Another kind would fault
                // the task and surface at Task.WhenAll.
                try
                {
                    await AttackAsync(server, sources[a % sources.Length], random, flood.Token);
                }
                catch (Exception e) when (e is SocketException or IOException or OperationCanceledException or ObjectDisposedException)
                {
                }
            }
        })).ToArray();

        long peak = before;
        var clock = Stopwatch.StartNew();
        // Sampled once a second, so a shorter spike can go unseen. A backend that exits ends the
        // sampling early, but the loops still run until the timer fires.
        while (!flood.IsCancellationRequested && !backend.HasExited)
        {
            await Task.Delay(1000);
            backend.Refresh();
            peak = Math.Max(peak, backend.WorkingSet64);
        }
        await Task.WhenAll(attacking);
        Console.WriteLine($"flood over: {attacks} attacks; backend peak {peak / 1048576.0:F0} MiB; waiting 40 s for the leftovers to time out");
        for (int i = 0; i < 40 && !backend.HasExited; i++)
        {
            await Task.Delay(1000);
            backend.Refresh();
            peak = Math.Max(peak, backend.WorkingSet64);
        }
        bool alive = !backend.HasExited;
        long after = alive ? backend.WorkingSet64 : 0;

        var newcomerStats = new LoadStats();
        // Number 1000 lies outside the honest 0 to 19, and separate counters keep a failure here
        // out of honestStats.Lost.
        var newcomer = new SimulatedPlayer(1000, honestSettings, newcomerStats);
        await newcomer.StartAsync();
        // Stopped players take no more arrivals, so their lists can be read.
        foreach (var p in honest)
            p.Stop();
        newcomer.Stop();

        int[] balls = [.. honest.Select(p => p.Arrivals.Count)];
        // Pairs an arrival with the next one: arrivals at 0, 1000 and 2500 ms give gaps of 1000
        // and 1500, so 1500 counts. DefaultIfEmpty gives 0 for a player with fewer than two
        // arrivals.
        double worstGap = honest.Max(p => p.Arrivals.Zip(p.Arrivals.Skip(1), (x, y) => y.ArrivedMs - x.ArrivedMs).DefaultIfEmpty().Max());
        long logBytes = log.Sum(l => (long)l.Length + 1);
        Console.WriteLine($"backend alive {alive}; working set before {before / 1048576.0:F0} MiB, peak {peak / 1048576.0:F0} MiB, after {after / 1048576.0:F0} MiB");
        Console.WriteLine($"honest players: lost {honestStats.Lost}, balls received {balls.Min()} to {balls.Max()} each, " +
                          $"longest gap between balls {worstGap / 1000:F1} s (matches pause between them), strikes {honestStats.Strikes} ({honestStats.StrikesAccepted} accepted), bingos {honestStats.ClaimsWon}");
        Console.WriteLine($"newcomer after the flood logged in: {newcomer.LoggedIn}");
        Console.WriteLine($"backend log: {log.Count} lines, {logBytes / 1024.0:F0} KiB; 'Game loop step failed': {log.Count(l => l.Contains("Game loop step failed", StringComparison.Ordinal))}");
        foreach (string line in log.Take(8))
            Console.WriteLine("  " + (line.Length > 200 ? line[..200] + "..." : line));
        if (alive)
            backend.Kill();
        // Clean-up is best effort: a file still held open must not change the verdict. That rests
        // on the backend being alive, the newcomer's login and no honest connection lost; memory
        // and gaps are only printed.
        try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        return alive && newcomer.LoggedIn && honestStats.Lost == 0 ? 0 : 1;
    }

    /// <summary>
    /// Plays one connection from the given source address; leaving the method closes the socket, by
    /// return or by exception. The kinds that need a logged-in player send the login frame first,
    /// without waiting for its answer.
    /// </summary>
    private static async Task AttackAsync(IPEndPoint server, IPAddress source, Random random, CancellationToken stop)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(source, 0));
        await socket.ConnectAsync(server, stop);
        byte[] login = MessageFraming.Frame(MessageEnvelope.EncodeRequest(-1, "login", Login(random.Next())));
        switch (random.Next(6))
        {
            case 0:
                // A frame of garbage at the size limit.
                byte[] garbage = new byte[MessageFraming.MAX_MESSAGE_SIZE];
                random.NextBytes(garbage);
                await socket.SendAsync(MessageFraming.Frame(garbage), stop);
                await DrainUntilClosedAsync(socket, TimeSpan.FromSeconds(5), stop);
                break;
            case 1:
                // A header announcing far too much.
                byte[] header = new byte[4];
                // The length prefix is big-endian, so int.MaxValue goes out as 7F FF FF FF,
                // claiming 2,147,483,647 bytes with no body behind it.
                BinaryPrimitives.WriteInt32BigEndian(header, int.MaxValue);
                await socket.SendAsync(header, stop);
                await DrainUntilClosedAsync(socket, TimeSpan.FromSeconds(5), stop);
                break;
            case 2:
                // Logged in, then half of a large frame and nothing more.
                await socket.SendAsync(login, stop);
                byte[] half = new byte[4 + 8000];
                // The header promises MAX_MESSAGE_SIZE bytes but 8,000 zero bytes follow, which
                // leaves the reader waiting for the rest.
                BinaryPrimitives.WriteInt32BigEndian(half, MessageFraming.MAX_MESSAGE_SIZE);
                await socket.SendAsync(half, stop);
                await DrainUntilClosedAsync(socket, TimeSpan.FromSeconds(20), stop);
                break;
            case 3:
                // Logged in and never reading what the room sends.
                await socket.SendAsync(login, stop);
                // Next(5, 20) excludes 20, so the connection stays open for 5 to 19 s while unread
                // data piles up.
                await Task.Delay(TimeSpan.FromSeconds(random.Next(5, 20)), stop);
                break;
            case 4:
                // A burst of refused purchases, far over the request rate.
                var buy = new TYObject();
                buy.AddValue("TicketCount", 99);
                buy.AddValue("TicketMode", 7);
                byte[] one = MessageFraming.Frame(MessageEnvelope.EncodeRequest(1, "BuyTicket", buy));
                await socket.SendAsync(login, stop);
                byte[] burst = [.. Enumerable.Range(0, 200).SelectMany(_ => one)];
                await socket.SendAsync(burst, stop);
                await DrainUntilClosedAsync(socket, TimeSpan.FromSeconds(5), stop);
                break;
            default:
                // Connected and silent: the login time-out's business.
                await DrainUntilClosedAsync(socket, TimeSpan.FromSeconds(40), stop);
                break;
        }
    }

    private static TYObject Login(int serial)
    {
        var record = new TYObject();
        record.AddValue("name", "Flood" + (serial % 1000));
        record.AddValue("serial", serial);
        record.AddValue("avatarid", 0);
        record.AddValue("fbid", "");
        record.AddValue("version", "1.0");
        return record;
    }

    /// <summary>
    /// Returns when the server closes the connection. When patience or the flood runs out first,
    /// the receive throws OperationCanceledException instead, which passes through AttackAsync to
    /// the loop's catch.
    /// </summary>
    private static async Task DrainUntilClosedAsync(Socket socket, TimeSpan patience, CancellationToken stop)
    {
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(stop);
        wait.CancelAfter(patience);
        byte[] sink = new byte[4096];
        while (await socket.ReceiveAsync(sink, SocketFlags.None, wait.Token) > 0)
        {
        }
    }
}
