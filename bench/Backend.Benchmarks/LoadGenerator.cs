/*
 * Runs a block of simulated players and leaves their results in two files for LoadRun, which
 * starts this process and merges them. RunAsync starts the players in the background and reports
 * progress until its input says stop or closes. It then stops the players before it touches their
 * arrival lists, and writes the arrivals as binary records and the shared LoadStats counters as
 * JSON. The progress line, the record layout and the JSON key names must match what LoadRun reads.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace bench.backend;

/// <summary>
/// One load generator process: a share of the simulated players, connecting from its own loopback addresses. Prints
/// a progress line a second, stops at "stop" on its input, then writes its counters and every ball arrival to files.
/// </summary>
public static class LoadGenerator
{
    public static async Task<int> RunAsync(string[] args)
    {
        int port = 0, first = 0, count = 100, matches = 2;
        string output = "generator", sources = "127.0.0.2", fallbacks = "";
        double dropShare = 0.02, wrongShare = 0.05;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--port": port = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--first": first = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--count": count = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--matches": matches = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--sources": sources = value; break;
                case "--fallbacks": fallbacks = value; break;
                case "--drop-share": dropShare = double.Parse(value, CultureInfo.InvariantCulture); break;
                case "--wrong-claim-share": wrongShare = double.Parse(value, CultureInfo.InvariantCulture); break;
                case "--out": output = value; break;
                default: Console.Error.WriteLine($"Unknown option {args[i]}"); return 2;
            }
        }
        // An empty --fallbacks value yields an empty list because blank entries are removed; a
        // blank in --sources fails to parse, so that option needs at least one valid address.
        var settings = new PlayerSettings
        {
            Server = new IPEndPoint(IPAddress.Loopback, port),
            Fallbacks = [.. fallbacks.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p => new IPEndPoint(IPAddress.Loopback, int.Parse(p, CultureInfo.InvariantCulture)))],
            Sources = [.. sources.Split(',').Select(IPAddress.Parse)],
            DropShare = dropShare,
            WrongClaimShare = wrongShare,
        };
        var stats = new LoadStats();
        // Numbers run from first to first + count - 1, so generators given adjoining blocks share
        // no player.
        var players = Enumerable.Range(first, count).Select(i => new SimulatedPlayer(i, settings, stats)).ToArray();

        var stop = new TaskCompletionSource();
        // Console.ReadLine blocks, so it gets a task of its own. End of input also stops the run,
        // so a generator does not outlive a parent that closed the pipe.
        _ = Task.Run(() =>
        {
            while (Console.ReadLine() is string line)
                if (line.Trim() == "stop")
                    break;
            stop.TrySetResult();
        });

        // Starts at most 64 players at a time to spread the logins, and runs beside the loop below
        // so progress is reported meanwhile.
        var starting = Task.Run(async () =>
        {
            using var gate = new SemaphoreSlim(64);
            await Task.WhenAll(players.Select(async p =>
            {
                await gate.WaitAsync();
                try { await p.StartAsync(); }
                finally { gate.Release(); }
            }));
        });

        while (!stop.Task.IsCompleted)
        {
            await Task.WhenAny(stop.Task, Task.Delay(1000));
            // A player that gave up counts as done, or the parent would wait for whole matches
            // that cannot come.
            int done = players.Count(p => p.GaveUp || p.WholeMatches >= matches);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"progress {Volatile.Read(ref stats.LoggedIn)} {done} {Volatile.Read(ref stats.Refused)} {Volatile.Read(ref stats.Lost)}"));
        }
        foreach (SimulatedPlayer p in players)
            p.Stop();

        // A record is room (4 bytes), number (1) and arrival time (8), 13 bytes in all with no
        // file header; LoadRun.Join reads them in the same order.
        using (var file = new BinaryWriter(File.Create(output + ".arrivals")))
        {
            foreach (SimulatedPlayer p in players)
            {
                // Stopped players add no more arrivals.
                foreach (Arrival a in p.Arrivals)
                {
                    file.Write(a.Room);
                    file.Write((byte)a.Number);
                    file.Write(a.ArrivedMs);
                }
            }
        }
        // LoadRun looks these up by key and combines them over the generators. The median takes
        // index Count / 2 of the sorted values, so four values give the third and none gives 0.
        var summary = new Dictionary<string, long>
        {
            ["players"] = count,
            ["logged_in"] = stats.LoggedIn,
            ["refused"] = stats.Refused,
            ["gave_up"] = players.Count(p => p.GaveUp),
            ["lost"] = stats.Lost,
            ["drops"] = stats.Drops,
            ["resumes_tried"] = stats.ResumesTried,
            ["resumes_succeeded"] = stats.ResumesSucceeded,
            ["resumes_failed"] = stats.ResumesFailed,
            ["resumes_after_loss"] = stats.ResumesAfterLoss,
            ["resumes_after_loss_failed"] = stats.ResumesAfterLossFailed,
            ["resume_after_loss_max_ms"] = (long)stats.ResumeAfterLossMs.DefaultIfEmpty().Max(),
            ["resume_after_loss_p50_ms"] = (long)stats.ResumeAfterLossMs.Order().ElementAtOrDefault(stats.ResumeAfterLossMs.Count / 2),
            ["strikes"] = stats.Strikes,
            ["strikes_accepted"] = stats.StrikesAccepted,
            ["strikes_refused"] = stats.StrikesRefused,
            ["claims"] = stats.Claims,
            ["claims_won"] = stats.ClaimsWon,
            ["claims_refused"] = stats.ClaimsRefused,
            ["wrong_claims"] = stats.WrongClaims,
            ["bought_normal"] = stats.Purchases[0],
            ["bought_even"] = stats.Purchases[1],
            ["bought_odd"] = stats.Purchases[2],
            ["whole_matches_min"] = players.Where(p => p.LoggedIn).Select(p => p.WholeMatches).DefaultIfEmpty().Min(),
            ["cpu_ms"] = (long)Environment.CpuUsage.TotalTime.TotalMilliseconds,
        };
        // The prefix lets LoadRun find the refusal reasons, which can differ from one generator to
        // another.
        foreach (var (why, n) in stats.Refusals)
            summary["refused: " + why] = n;
        await File.WriteAllTextAsync(output + ".json", JsonSerializer.Serialize(summary));
        // Not awaited: after a stop, players still waiting to start do not delay the exit.
        _ = starting;
        return 0;
    }
}
