/*
 * Measures how late balls reach players under load. RunAsync starts the backend or a set of silos,
 * waits for their ports, starts the generator processes and watches their progress lines until
 * enough players are done, time runs out or a backend dies. It then stops the generators, kills
 * the backends, and lets Join match the recorded arrivals with the ball logs. Window bounds, ball
 * logs and arrival times are compared directly, so they must share one clock. StartProcess, Drain,
 * FreePort and WaitForPortAsync also serve FloodRun.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using backend.game;

namespace bench.backend;

/// <summary>
/// Load run: the backend in a process of its own, as it runs for real, and the simulated players in separate
/// generator processes (each under the descriptor limit, each from its own loopback addresses). It runs until the
/// players have seen several whole matches, then joins the backend's ball log with every arrival into one report:
/// delay from each ball's scheduled time to its receipt, the server's own lateness, the backend's CPU and peak memory,
/// refused and lost connections, and resumes.
/// </summary>
public static class LoadRun
{
    /// <summary>
    /// Returns 2 for an unknown option and 1 when a backend does not open its port, when a
    /// connection was lost and not resumed elsewhere, or when no delivery fell into the measured
    /// window; otherwise 0.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        // With silos at 0 one plain backend runs without Redis, and a negative killAfterSeconds
        // means that no silo is killed.
        int players = 1000, perGenerator = 5000, matches = 2, maxMinutes = 40, silos = 0, killAfterSeconds = -1;
        // Null keeps the setting out of the backend's file, so the backend's own default applies.
        int? interval = null, countdown = null;
        double dropShare = 0.02, wrongShare = 0.05;
        var backendEnv = new Dictionary<string, string>();
        var extraSettings = new JsonObject();
        for (int i = 0; i < args.Length; i++)
        {
            // Next moves i past the value it returns, so a flag without a value, such as --fast,
            // can stand anywhere. When the value is missing i has not moved, so the message names
            // the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int NextInt() => int.Parse(Next(), CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--players": players = NextInt(); break;
                case "--per-generator": perGenerator = NextInt(); break;
                case "--matches": matches = NextInt(); break;
                case "--max-minutes": maxMinutes = NextInt(); break;
                case "--ball-interval-ms": interval = NextInt(); break;
                case "--countdown-seconds": countdown = NextInt(); break;
                // Options are applied in order: a --ball-interval-ms after --fast replaces its
                // 1000 ms, while one before it is overwritten.
                case "--fast": interval = 1000; countdown = 5; extraSettings["EndDelayMs"] = 2000; extraSettings["StartDelayMs"] = 500; break;
                case "--silos": silos = NextInt(); break;
                case "--kill-silo-after": killAfterSeconds = NextInt(); break;
                case "--drop-share": dropShare = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--wrong-claim-share": wrongShare = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--backend-env":
                    // Splits at the first '=' only, so A=b=c sets A to b=c, and a name alone gets
                    // an empty value.
                    string[] pair = Next().Split('=', 2);
                    backendEnv[pair[0]] = pair.Length > 1 ? pair[1] : "";
                    break;
                default: Console.Error.WriteLine($"Unknown option {args[i]}"); return 2;
            }
        }

        string work = Path.Combine(Path.GetTempPath(), "bingo-load-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        string here = AppContext.BaseDirectory;
        // One backend process, or a cluster of silos on a Redis of the run's own.
        string redisConnection = "";
        Process? redis = silos > 0 ? StartRedis(work, out redisConnection) : null;
        var backends = new List<(Process Process, List<string> Log, int Port, string BallLog)>();
        // Starts the processes without waiting for one another; the ports are checked in the next
        // loop, so silos come up side by side.
        for (int n = 0; n < Math.Max(1, silos); n++)
        {
            int backendPort = FreePort();
            string backendBalls = Path.Combine(work, silos > 0 ? $"balls{n}.txt" : "balls.txt");
            var settings = new JsonObject
            {
                ["GamePort"] = backendPort,
                ["EnableHttp"] = false,
                ["DataDirectory"] = Path.Combine(work, silos > 0 ? "data" + n : "data"),
                ["MinimumLogLevel"] = "Warning",
                ["BallLogPath"] = backendBalls,
            };
            // The silos of a run share the cluster id and Redis but have their own ports, data
            // folder and ball log. The process id inside the cluster id keeps two runs apart.
            if (silos > 0)
            {
                settings["Cluster"] = true;
                settings["ClusterId"] = "load" + Environment.ProcessId;
                settings["RedisConnection"] = redisConnection;
                settings["SiloPort"] = FreePort();
            }
            if (interval is int ms)
                settings["BallIntervalMs"] = ms;
            if (countdown is int s)
                settings["CountdownSeconds"] = s;
            // A JsonNode can have only one parent, and these already belong to extraSettings, so
            // assigning them without DeepClone would throw.
            foreach (var (key, value) in extraSettings)
                settings[key] = value?.DeepClone();
            string settingsFile = Path.Combine(work, silos > 0 ? $"backend{n}.json" : "backend.json");
            await File.WriteAllTextAsync(settingsFile, settings.ToJsonString());
            Process started = StartProcess(Path.Combine(here, "Backend.dll"), ["--settings", settingsFile], backendEnv);
            var startedLog = new List<string>();
            Drain(started, startedLog, null);
            backends.Add((started, startedLog, backendPort, backendBalls));
        }
        // One backend that does not answer ends the run. The others and Redis are killed first,
        // since child processes would otherwise go on running after this one exits.
        foreach (var (started, startedLog, backendPort, _) in backends)
        {
            if (!await WaitForPortAsync(backendPort, TimeSpan.FromSeconds(60)))
            {
                Console.Error.WriteLine("The backend did not start:\n" + string.Join('\n', startedLog));
                foreach (var other in backends)
                    other.Process.Kill();
                redis?.Kill();
                return 1;
            }
        }
        // The first backend is the one --kill-silo-after kills, and the one behind the
        // single-process figures in the report.
        Process backend = backends[0].Process;
        List<string> backendLog = backends[0].Log;
        int port = backends[0].Port;

        // Division rounded up: 12,000 players at 5,000 per generator give 16,999 / 5,000 = 3
        // generators.
        int generatorCount = (players + perGenerator - 1) / perGenerator;
        Console.WriteLine($"{players} players in {generatorCount} generator processes against " +
                          (silos > 0 ? $"{silos} silos (pids {string.Join(", ", backends.Select(x => x.Process.Id))}), " : $"a backend process (pid {backend.Id}), ") +
                          $"ball interval {(interval is int b ? b + " ms" : "default")}, countdown {(countdown is int c ? c + " s" : "default")}, {matches} whole matches");
        var generators = new List<(Process Process, string Output, int[] Progress)>();
        for (int g = 0; g < generatorCount; g++)
        {
            // The last generator takes the remainder, here 2,000 of those 12,000. Source addresses
            // go in pairs: generator 0 gets the ones ending in 2 and 3, generator 1 those ending
            // in 4 and 5.
            int first = g * perGenerator, count = Math.Min(perGenerator, players - first);
            // Two source addresses per generator, none shared, so no address runs out of ports.
            string sources = $"127.0.0.{2 + 2 * g},127.0.0.{3 + 2 * g}";
            string output = Path.Combine(work, "generator" + g);
            // In a cluster each generator has its primary silo and the others, in turn, as fallbacks.
            int primary = g % backends.Count;
            // With three silos, generator 1 has silo 1 as its primary and silos 2 and 0 as
            // fallbacks. With one backend the range is empty and so is the string, which the
            // generator reads as no fallbacks.
            string fallbacks = string.Join(",", Enumerable.Range(1, backends.Count - 1).Select(k => backends[(primary + k) % backends.Count].Port.ToString(CultureInfo.InvariantCulture)));
            Process p = StartProcess(typeof(LoadRun).Assembly.Location,
                ["load-players", "--port", backends[primary].Port.ToString(CultureInfo.InvariantCulture), "--fallbacks", fallbacks,
                 "--first", first.ToString(CultureInfo.InvariantCulture),
                 "--count", count.ToString(CultureInfo.InvariantCulture), "--matches", matches.ToString(CultureInfo.InvariantCulture),
                 "--sources", sources, "--out", output,
                 "--drop-share", dropShare.ToString(CultureInfo.InvariantCulture), "--wrong-claim-share", wrongShare.ToString(CultureInfo.InvariantCulture)],
                new Dictionary<string, string>(), redirectInput: true);
            // The slots follow the generator's progress line: logged in, done, refused, lost. The
            // loop below reads the first three.
            var progress = new int[4];
            Drain(p, null, progress);
            generators.Add((p, output, progress));
        }

        var clock = Stopwatch.StartNew();
        // Zero means "not yet" for both values; the code below tests them to see whether the
        // window is open and whether a silo was killed on purpose.
        double windowStart = 0, killedAt = 0;
        var cpuStarts = new TimeSpan[backends.Count];
        double killedCpu = double.NaN;
        long killedMemory = 0;
        long lastReport = 0;
        while (clock.Elapsed < TimeSpan.FromMinutes(maxMinutes))
        {
            await Task.Delay(500);
            int loggedIn = generators.Sum(g => Volatile.Read(ref g.Progress[0]));
            int done = generators.Sum(g => Volatile.Read(ref g.Progress[1]));
            int refused = generators.Sum(g => Volatile.Read(ref g.Progress[2]));
            // The window opens once the players are either in or refused: 1,000 players with 3
            // refusals need 997 logins. Taking the CPU baseline at this point keeps the login rush
            // out of the load figures.
            if (windowStart == 0 && loggedIn >= players - refused)
            {
                for (int n = 0; n < backends.Count; n++)
                {
                    backends[n].Process.Refresh();
                    cpuStarts[n] = backends[n].Process.TotalProcessorTime;
                }
                windowStart = GameLoop.NowMs;
                Console.WriteLine($"{loggedIn} players logged in after {clock.Elapsed.TotalSeconds:F0} s; measuring");
            }
            // Integer division numbers the 30 s stretches, and a line is printed when the number
            // changes: 29.5 s gives 0, 30.2 s gives 1.
            if ((long)clock.Elapsed.TotalSeconds / 30 != lastReport)
            {
                lastReport = (long)clock.Elapsed.TotalSeconds / 30;
                Console.WriteLine($"  {clock.Elapsed.TotalSeconds:F0} s: {loggedIn} logged in, {done} done, {refused} refused");
            }
            // Happens once, because killedAt is above 0 afterwards. CPU time and peak memory are
            // read before Kill, as they cannot be read from the process once it has exited.
            if (killAfterSeconds >= 0 && windowStart > 0 && killedAt == 0 && GameLoop.NowMs - windowStart >= killAfterSeconds * 1000.0)
            {
                backend.Refresh();
                killedCpu = (backend.TotalProcessorTime - cpuStarts[0]).TotalMilliseconds / (GameLoop.NowMs - windowStart);
                killedMemory = backend.PeakWorkingSet64;
                backend.Kill();
                killedAt = GameLoop.NowMs;
                Console.WriteLine($"  silo 0 (pid {backend.Id}) killed after {killAfterSeconds} s of measuring");
            }
            // The silo killed on purpose does not count as dead. Another backend's exit ends the
            // loop, yet the report is still made from what was gathered.
            int dead = backends.FindIndex(x => x.Process.HasExited && !(killedAt > 0 && x.Process == backend));
            if (dead >= 0)
            {
                Console.Error.WriteLine($"Backend {dead} died:\n" + string.Join('\n', backends[dead].Log.TakeLast(20)));
                break;
            }
            // Two percent may lag behind: with 1,000 players the run ends at 980 done, so a few
            // stragglers do not hold it until the time limit.
            if (windowStart > 0 && done >= players * 0.98)
                break;
        }
        double windowEnd = GameLoop.NowMs;
        var cpus = new double[backends.Count];
        var peaks = new long[backends.Count];
        var threadCounts = new int[backends.Count];
        for (int n = 0; n < backends.Count; n++)
        {
            Process bp = backends[n].Process;
            bool killed = killedAt > 0 && n == 0;
            if (!bp.HasExited)
                bp.Refresh();
            // CPU time over wall time, so 1.5 means one and a half cores. The killed silo uses the
            // figures saved before its kill, and a backend that died by itself gets NaN.
            cpus[n] = killed ? killedCpu : bp.HasExited ? double.NaN : (bp.TotalProcessorTime - cpuStarts[n]).TotalMilliseconds / (windowEnd - windowStart);
            peaks[n] = killed ? killedMemory : bp.HasExited ? 0 : bp.PeakWorkingSet64;
            threadCounts[n] = bp.HasExited ? 0 : bp.Threads.Count;
        }
        double cpu = cpus[0];
        long peakMemory = peaks[0];
        int threads = threadCounts[0];

        // Stop goes out to the generators before the first wait, so they wind down together.
        // WaitAsync throws TimeoutException when one wait lasts over two minutes.
        foreach (var g in generators)
            await g.Process.StandardInput.WriteLineAsync("stop");
        foreach (var g in generators)
            await g.Process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
        // The ball log is written once a second.
        await Task.Delay(1500);
        // The backends go last: killed any earlier, they would show up as lost connections in the
        // generators' counters and could leave the final balls out of the log.
        foreach (var x in backends)
        {
            if (!x.Process.HasExited)
                x.Process.Kill();
        }
        if (redis is { HasExited: false })
            redis.Kill();

        var summaries = generators.Select(g => JsonNode.Parse(File.ReadAllText(g.Output + ".json"))!.AsObject()).ToList();
        // A key missing from a summary counts as 0, which matters for refusal reasons, as a
        // generator writes only those it met.
        long Sum(string key) => summaries.Sum(o => o[key]?.GetValue<long>() ?? 0);
        var balls = backends.SelectMany(x => ReadBallLog(x.BallLog)).ToList();
        var (delays, lateness) = Join(balls, generators.Select(g => g.Output + ".arrivals"), windowStart);

        // When just one of the two timings was given, the other is shown as 4000 ms or 20 s.
        string timing = interval is null && countdown is null ? "default" : $"{interval ?? 4000} ms balls, {countdown ?? 20} s countdown";
        Console.WriteLine();
        Console.WriteLine($"players {players} ({timing}), rooms {balls.Select(b => b.Room).Distinct().Count()}, " +
                          $"matches {balls.Select(b => (b.Room, b.Match)).Distinct().Count()}, whole matches per player at least {summaries.Min(o => o["whole_matches_min"]!.GetValue<long>())}, " +
                          $"measured {(windowEnd - windowStart) / 1000:F0} s");
        Console.WriteLine($"ball deliveries {delays.Length}, strikes {Sum("strikes")} ({Sum("strikes_accepted")} accepted), bingo claims {Sum("claims")} " +
                          $"({Sum("claims_won")} won, {Sum("claims_refused")} refused, {Sum("wrong_claims")} deliberately wrong), " +
                          $"tickets bought normal/even/odd {Sum("bought_normal")}/{Sum("bought_even")}/{Sum("bought_odd")}");
        if (delays.Length > 0)
            Console.WriteLine($"delay (scheduled -> received): p50 {P(delays, 0.5):F2} ms, p99 {P(delays, 0.99):F2} ms, max {delays[^1]:F2} ms");
        if (lateness.Length > 0)
            Console.WriteLine($"server's lateness (scheduled -> sent): p50 {P(lateness, 0.5):F3} ms, p99 {P(lateness, 0.99):F3} ms, max {lateness[^1]:F3} ms");
        // Uses the last backend's log, since silo 0 may have been killed. The collection counts
        // are running totals, so the last sample less the first gives the window's share, which
        // takes at least two samples.
        var gc = ReadGcSamples(backends[^1].BallLog).Where(g => g.AtMs >= windowStart && g.AtMs <= windowEnd).ToList();
        if (gc.Count > 1)
            Console.WriteLine($"backend collections in the window: gen0 {gc[^1].Gen0 - gc[0].Gen0}, gen1 {gc[^1].Gen1 - gc[0].Gen1}, gen2 {gc[^1].Gen2 - gc[0].Gen2}, " +
                              $"paused {gc[^1].TotalPauseMs - gc[0].TotalPauseMs:F0} ms in all, longest last-pause seen {gc.Max(g => g.LastPauseMs):F1} ms");
        if (silos == 0)
            Console.WriteLine($"backend process: CPU {cpu * 100:F0}% of one core ({Environment.ProcessorCount} cores), peak working set {peakMemory / 1048576.0:F0} MiB, {threads} threads");
        // The silos > 0 test sits in the loop condition, so a plain backend run prints no silo
        // lines.
        for (int n = 0; n < backends.Count && silos > 0; n++)
            Console.WriteLine($"silo {n}{(killedAt > 0 && n == 0 ? " (killed; until then)" : "")}: CPU {cpus[n] * 100:F0}% of one core, peak working set {peaks[n] / 1048576.0:F0} MiB, {threadCounts[n]} threads");
        if (killedAt > 0)
            Console.WriteLine($"after the kill: {Sum("resumes_after_loss")} players resumed through another silo ({Sum("resumes_after_loss_failed")} could not), " +
                              $"in {summaries.Max(o => o["resume_after_loss_p50_ms"]?.GetValue<long>() ?? 0)} ms (largest generator median), at most {summaries.Max(o => o["resume_after_loss_max_ms"]?.GetValue<long>() ?? 0)} ms");
        Console.WriteLine($"connections refused {Sum("refused")} (players that gave up {Sum("gave_up")}), lost {Sum("lost")}, " +
                          $"drops {Sum("drops")}, resumes {Sum("resumes_succeeded")} of {Sum("resumes_tried")} succeeded");
        // Gathers the distinct reasons over the generators before summing, since a reason may
        // occur in just one of them.
        foreach (string why in summaries.SelectMany(o => o.Select(kv => kv.Key)).Where(k => k.StartsWith("refused: ", StringComparison.Ordinal)).Distinct())
            Console.WriteLine($"  {why}: {Sum(why)}");
        Console.WriteLine($"generators' CPU {summaries.Sum(o => o["cpu_ms"]!.GetValue<long>()) / 1000.0:F0} s in all; backend warnings: {backendLog.Count(l => l.Contains("warn", StringComparison.OrdinalIgnoreCase))}");
        foreach (string line in backends.SelectMany(x => x.Log).Where(l => l.Contains("fail", StringComparison.OrdinalIgnoreCase) || l.Contains("crit", StringComparison.OrdinalIgnoreCase)).Take(5))
            Console.WriteLine("  backend: " + line);
        // One pipe-separated table row with the main results, so runs can be set side by side.
        // Invariant culture keeps its decimal points the same on differently configured machines.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {players:N0} | {(silos > 0 ? silos + " silos" + (killedAt > 0 ? ", one killed" : "") + ", " : "")}{timing} | {P(delays, 0.5):F1} | {P(delays, 0.99):F1} | {(delays.Length > 0 ? delays[^1] : 0):F1} | {P(lateness, 0.5):F2} / {P(lateness, 0.99):F2} | {string.Join(" / ", cpus.Select(c => (c * 100).ToString("F0", CultureInfo.InvariantCulture) + "%"))} | {string.Join(" / ", peaks.Select(m => (m / 1048576.0).ToString("F0", CultureInfo.InvariantCulture)))} MiB | {Sum("refused")} | {Sum("lost")}{(silos > 0 ? $" ({Sum("resumes_after_loss")} resumed elsewhere)" : "")} | {Sum("resumes_succeeded")}/{Sum("resumes_tried")} |"));
        try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        // In a cluster a connection lost with its silo counts as lost only when the player found no other silo.
        return Sum("lost") - Sum("resumes_after_loss") == 0 && delays.Length > 0 ? 0 : 1;
    }

    /// <summary>Debian's redis-server for a cluster run, append-only as the cluster runs it, on a free port.</summary>
    private static Process StartRedis(string work, out string connection)
    {
        // Throws InvalidOperationException when redis-server cannot be started or does not accept
        // a connection within 20 s. The caller owns the returned process and has to kill it.
        int port = FreePort();
        string folder = Path.Combine(work, "redis");
        Directory.CreateDirectory(folder);
        var info = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The empty value after --save turns snapshots off, leaving the append-only file as the
        // one form of persistence. ArgumentList passes that empty argument on intact.
        foreach (string a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--dir", folder, "--appendonly", "yes", "--save", "" })
            info.ArgumentList.Add(a);
        Process redis = Process.Start(info) ?? throw new InvalidOperationException("Could not start redis-server");
        // The list is thrown away: it is there to keep the pipes drained and the lines off the
        // console, where Drain would print them if given null.
        Drain(redis, [], null);
        connection = $"127.0.0.1:{port}";
        // Blocks instead of awaiting, because a method with an out parameter cannot be async.
        if (!WaitForPortAsync(port, TimeSpan.FromSeconds(20)).GetAwaiter().GetResult())
            throw new InvalidOperationException("redis-server did not start");
        return redis;
    }

    /// <summary>
    /// Picks a percentile by index and needs its input sorted in ascending order. For 200 values,
    /// 0.99 gives index 198; Min keeps p = 1 inside the array, and an empty array gives 0.
    /// </summary>
    private static double P(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The listener is stopped before the
    /// number is returned, so that the process given it can bind it.
    /// </summary>
    internal static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Tries to connect every 100 ms or so until something accepts, and returns false once patience
    /// is spent. Success proves a listener, not a finished start-up, and leaves the server with one
    /// connection that closes without sending anything.
    /// </summary>
    internal static async Task<bool> WaitForPortAsync(int port, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < patience)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                await Task.Delay(100);
            }
        }
        return false;
    }

    /// <summary>
    /// Runs the dll through the dotnet host; env adds to the inherited environment or replaces
    /// entries in it. Output is redirected in every case, so the caller has to call Drain or the
    /// child blocks on a full pipe.
    /// </summary>
    internal static Process StartProcess(string dll, string[] args, Dictionary<string, string> env, bool redirectInput = false)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = redirectInput, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (string a in args)
            info.ArgumentList.Add(a);
        foreach (var (key, value) in env)
            info.Environment[key] = value;
        return Process.Start(info) ?? throw new InvalidOperationException("Could not start " + dll);
    }

    /// <summary>Keeps the process's output (lines, or the latest progress figures) so its pipes never fill.</summary>
    internal static void Drain(Process process, List<string>? lines, int[]? progress)
    {
        // Called from pool threads, and output and error lines can arrive at the same time. That
        // is why the list is locked and the progress slots are written with Volatile.
        void Take(string? line)
        {
            // Null marks the end of a stream, not an empty line.
            if (line is null)
                return;
            if (progress is not null && line.StartsWith("progress ", StringComparison.Ordinal))
            {
                // Part 0 is the word itself, so "progress 950 12 3 0" puts 950, 12, 3 and 0 into
                // slots 0 to 3, over the previous figures. A shorter line leaves the remaining
                // slots as they were.
                string[] parts = line.Split(' ');
                for (int i = 0; i < progress.Length && i + 1 < parts.Length; i++)
                    Volatile.Write(ref progress[i], int.Parse(parts[i + 1], CultureInfo.InvariantCulture));
                return;
            }
            if (lines is not null)
                lock (lines)
                    lines.Add(line);
            else
                Console.WriteLine("  generator: " + line);
        }
        // The handlers are attached before reading begins, so that the first lines are not missed.
        process.OutputDataReceived += (_, e) => Take(e.Data);
        process.ErrorDataReceived += (_, e) => Take(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// One call from a ball log. DueMs is the scheduled time and SentMs the time it went out, so
    /// their difference is the server's own lateness.
    /// </summary>
    private readonly record struct Ball(int Room, int Match, int Number, double DueMs, double SentMs);

    /// <summary>The collector's figures at one moment: loop time, collections per generation, total and last pause (ms).</summary>
    private readonly record struct GcSample(double AtMs, int Gen0, int Gen1, int Gen2, double TotalPauseMs, double LastPauseMs);

    /// <summary>
    /// Picks the "# gc " lines out of a ball log, which ReadBallLog skips as comments. Past the
    /// five-character prefix, the fields must come in GcSample's order, separated by single spaces.
    /// A missing file gives an empty list.
    /// </summary>
    private static List<GcSample> ReadGcSamples(string path)
    {
        var samples = new List<GcSample>();
        if (!File.Exists(path))
            return samples;
        foreach (string line in File.ReadLines(path))
        {
            if (!line.StartsWith("# gc ", StringComparison.Ordinal))
                continue;
            string[] f = line[5..].Split(' ');
            samples.Add(new GcSample(double.Parse(f[0], CultureInfo.InvariantCulture), int.Parse(f[1], CultureInfo.InvariantCulture),
                int.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture),
                double.Parse(f[4], CultureInfo.InvariantCulture), double.Parse(f[5], CultureInfo.InvariantCulture)));
        }
        return samples;
    }

    private static List<Ball> ReadBallLog(string path)
    {
        var balls = new List<Ball>();
        if (!File.Exists(path))
            return balls;
        // The first line is skipped unread as a heading, and lines starting with '#' carry other
        // data.
        foreach (string line in File.ReadLines(path).Skip(1))
        {
            if (line.StartsWith('#'))
                continue;
            string[] f = line.Split(' ');
            // A line without exactly five fields is ignored, for example one cut short when the
            // backend was killed while writing.
            if (f.Length == 5)
                balls.Add(new Ball(int.Parse(f[0], CultureInfo.InvariantCulture), int.Parse(f[1], CultureInfo.InvariantCulture),
                    int.Parse(f[2], CultureInfo.InvariantCulture), double.Parse(f[3], CultureInfo.InvariantCulture), double.Parse(f[4], CultureInfo.InvariantCulture)));
        }
        return balls;
    }

    /// <summary>Each arrival against the latest call of that number in that room before it; only balls due in the window count.</summary>
    private static (double[] Delays, double[] Lateness) Join(List<Ball> balls, IEnumerable<string> arrivalFiles, double windowStart)
    {
        // A number comes up again in later matches of the same room, so a key holds a list of due
        // times and not a single one.
        var calls = new Dictionary<(int Room, int Number), List<double>>();
        foreach (Ball b in balls)
        {
            if (!calls.TryGetValue((b.Room, b.Number), out var dues))
                calls[(b.Room, b.Number)] = dues = [];
            dues.Add(b.DueMs);
        }
        var delays = new List<double>();
        var overSecond = new List<(int Room, int Number, double Due, double Arrived)>();
        foreach (string file in arrivalFiles)
        {
            using var reader = new BinaryReader(File.OpenRead(file));
            // Reads 13-byte records until the end of the file; the order and sizes must stay the
            // same as in LoadGenerator.
            while (reader.BaseStream.Position < reader.BaseStream.Length)
            {
                int room = reader.ReadInt32();
                int number = reader.ReadByte();
                double arrived = reader.ReadDouble();
                // An arrival whose room and number are in no ball log cannot be timed and is left
                // out.
                if (!calls.TryGetValue((room, number), out var dues))
                    continue;
                // NaN means no call found yet. With calls due at 1000 and 61000, an arrival at
                // 61004 takes 61000 and counts as 4 ms late; an arrival at 900 finds none and is
                // dropped.
                double due = double.NaN;
                // The latest call before the arrival: a room that moved silos has its calls in several logs, out of order.
                foreach (double d in dues)
                    if (d <= arrived && (double.IsNaN(due) || d > due))
                        due = d;
                // The due time decides, not the arrival: a ball scheduled before the window opened
                // is left out even when it is received inside it.
                if (!double.IsNaN(due) && due >= windowStart)
                {
                    delays.Add(arrived - due);
                    if (arrived - due > 1000)
                        overSecond.Add((room, number, due, arrived));
                }
            }
        }
        // The arrivals later than a second: which rooms and numbers, so a stall can be traced.
        foreach (var (room, number, due, arrived) in overSecond.OrderByDescending(l => l.Arrived - l.Due).Take(5))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  late: room {room} ball {number} due {due - windowStart:F0} ms into the window, received {arrived - due:F0} ms later; calls of it there at {string.Join(", ", calls[(room, number)].Select(d => (d - windowStart).ToString("F0", CultureInfo.InvariantCulture)))}"));
        if (overSecond.Count > 0)
            Console.WriteLine($"  {overSecond.Count} arrivals over a second late, in {overSecond.Select(l => l.Room).Distinct().Count()} rooms");
        // Sorted because P indexes by rank and the report takes the last element as the maximum.
        double[] sortedDelays = [.. delays];
        Array.Sort(sortedDelays);
        // Lateness is counted once per logged ball, whereas a delay is counted for each player who
        // received it, so the two arrays differ in length.
        double[] late = [.. balls.Where(b => b.DueMs >= windowStart).Select(b => b.SentMs - b.DueMs)];
        Array.Sort(late);
        return (sortedDelays, late);
    }
}
