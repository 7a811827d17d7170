/*
 * Runs one failover scenario twice, with LoseOneSiloAsync doing the work and a delegate deciding
 * how silo 0 is lost: killed outright, or frozen and later woken. The order of steps matters:
 * players must hold accepted daubs before the loss, balls are marked just before it, and daubs are
 * sent again only after the moved players have resumed. PumpUntilAsync drives all the players from
 * the test's own flow between these steps, since a ClusterPlayer does nothing unless pumped.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using backend.tests.support;

namespace backend.tests.cluster;

/// <summary>
/// Three silo processes on real Redis and PostgreSQL, players on the game's own client spread over them and over
/// rooms; one silo is lost mid-match. Its players resume through another silo, no accepted daub is lost, and the
/// matches finish.
/// </summary>
[Collection(nameof(ClusterCollection))]
public sealed class SiloFailoverTests
{
    private const int BallIntervalMs = 300;
    private const int Players = 12;

    [SkippableFact]
    public Task A_silo_killed_mid_match_loses_no_daub_and_its_players_finish_elsewhere() =>
        LoseOneSiloAsync(async silo =>
        {
            // The operating system closes a killed process's sockets, so players can learn of the
            // loss from the connection itself.
            silo.Kill();
            await Task.CompletedTask;
        });

    [SkippableFact]
    public Task A_silo_stopped_for_ten_seconds_is_declared_dead_its_players_move_and_it_exits_failing() =>
        LoseOneSiloAsync(async silo =>
        {
            // STOP freezes the process but leaves its sockets open, so players notice only the
            // silence: ClusterPlayer moves on after 300 * 10 + 2000 = 5000 ms without a ball, well
            // inside the ten seconds.
            await silo.SignalAsync("STOP");
            await Task.Delay(TimeSpan.FromSeconds(10));
            await silo.SignalAsync("CONT");
            // Told it is dead, the silo ends itself with a failure code, so that a supervisor starts it afresh.
            Assert.True(await silo.ExitsWithinAsync(TimeSpan.FromSeconds(60)), "the stopped silo is still running after it was declared dead");
            Assert.NotEqual(0, silo.ExitCode);
        });

    private static async Task LoseOneSiloAsync(Func<SiloProcess, Task> lose)
    {
        Skip.IfNot(RedisServer.IsInstalled, RedisServer.Missing);
        Skip.IfNot(PostgresServer.IsInstalled, PostgresServer.Missing);
        // Declared outside the try, so the servers and the folder outlive the silos, which the
        // finally block disposes first.
        using var folder = new TempDirectory();
        await using var redis = await RedisServer.StartAsync();
        await using var postgres = await PostgresServer.StartAsync();
        string settings = Path.Combine(folder.Path, "silo.settings.json");
        await File.WriteAllTextAsync(settings, new JsonObject
        {
            ["CountdownSeconds"] = 3, ["StartDelayMs"] = 300, ["BallIntervalMs"] = BallIntervalMs, ["EndDelayMs"] = 1000,
            ["Bots"] = 0, ["RoomCapacity"] = 4, ["MinimumLogLevel"] = "Information",
        }.ToJsonString());
        var silos = new List<SiloProcess>();
        try
        {
            for (int i = 0; i < 3; i++)
                silos.Add(await SiloProcess.StartAsync(settings, Path.Combine(folder.Path, "silo" + i), redis, postgres));
            int[] ports = [.. silos.Select(s => s.GamePort)];
            // i % 3 puts four players on each silo; P0, P3, P6 and P9 start on silo 0, the one to
            // be lost.
            var players = Enumerable.Range(0, Players).Select(i => new ClusterPlayer("P" + i, ports, i % 3, BallIntervalMs)).ToList();
            foreach (ClusterPlayer p in players)
                p.Start();
            var clock = Stopwatch.StartNew();
            // Two accepted daubs each give the later recheck something that could have been lost.
            await PumpUntilAsync(players, () => players.All(p => p.MatchState == 3 && p.Accepted.Count >= 2), "every player daubing in a running match");
            // Twelve players at four to a room need at least three rooms.
            Assert.True(players.Select(p => p.RoomId).Distinct().Count() >= 3, "the players were not spread over rooms");
            Assert.All(players.GroupBy(p => p.RoomId), room => Assert.True(room.Count() <= 4, $"room {room.Key} seats {room.Count()} of 4"));

            SiloProcess lost = silos[0];
            // ToList fixes the group now. Silo changes when a player moves, so a lazy query would
            // later come up empty and its All checks would pass without testing anything.
            var moving = players.Where(p => p.Silo == 0).ToList();
            foreach (ClusterPlayer p in players)
                p.MarkBalls();
            var failedAt = clock.Elapsed;
            // The players play on while the silo is lost.
            Task losing = lose(lost);
            // The task is not awaited directly because the players need pumping meanwhile.
            // IsCompleted is also true after a failure, which the await below then rethrows.
            await PumpUntilAsync(players, () => losing.IsCompleted, "the silo lost");
            await losing;

            // Every room goes on: the lost silo's rooms from their saved state, on the silos left.
            await PumpUntilAsync(players, () => moving.All(p => p.Resumes >= 1) && players.All(p => p.BallsSinceMark >= 3 || p.EndedSinceMark),
                "the lost silo's players resumed and every room calling again");
            Assert.All(moving, p => Assert.True(p.Resumes >= 1 && p.Silo != 0, $"{p.PlayerId} did not move off the lost silo"));
            // Counted from before the loss began, so in the stop test it includes the ten-second
            // pause and the wait for the silo to exit.
            TimeSpan moved = clock.Elapsed - failedAt;
            Console.WriteLine($"{moving.Count} players moved and every room called again {moved.TotalSeconds:F1} s after the silo was lost");

            // Players whose match has ended are left out, and the wait below also lets go of those
            // whose match ends before their answers arrive.
            foreach (ClusterPlayer p in players.Where(p => !p.EndedSinceMark))
                p.Recheck();
            await PumpUntilAsync(players, () => players.All(p => p.RecheckPending <= 0 || p.EndedSinceMark), "the re-sent daubs answered");
            Assert.All(players, p => Assert.Equal(0, p.LostDaubs));

            await PumpUntilAsync(players, () => players.All(p => p.EndedSinceMark), "every match finished");
            Assert.All(players, p => Assert.Empty(p.Failures));
            Assert.True(moved < TimeSpan.FromSeconds(40), $"players took {moved.TotalSeconds:F0} s to play on");
        }
        catch
        {
            // Prints the last 40 output lines of each silo before the finally block disposes them,
            // then rethrows the failure unchanged.
            foreach (var (silo, i) in silos.Select((s, i) => (s, i)))
                Console.WriteLine($"silo {i}:\n  " + string.Join("\n  ", silo.Lines.TakeLast(40)));
            throw;
        }
        finally
        {
            foreach (SiloProcess silo in silos)
                await silo.DisposeAsync();
        }
    }

    /// <summary>
    /// Pumps all players about every 2 ms until the condition holds. Each call has its own 90 s
    /// limit, and the time-out message lists every player's state.
    /// </summary>
    private static async Task PumpUntilAsync(List<ClusterPlayer> players, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(90))
                throw new TimeoutException($"Waited 90 s for {what}: " + string.Join("; ", players.Select(p =>
                    $"{p.PlayerId} room {p.RoomId} silo {p.Silo} state {p.MatchState} balls {p.Balls.Count} (+{p.BallsSinceMark}) accepted {p.Accepted.Count} resumes {p.Resumes} {string.Join(",", p.Failures)}")));
            foreach (ClusterPlayer p in players)
                p.Pump();
            await Task.Delay(2);
        }
    }
}

/// <summary>The cluster tests start many processes: they run one at a time.</summary>
[CollectionDefinition(nameof(ClusterCollection), DisableParallelization = true)]
public sealed class ClusterCollection;
