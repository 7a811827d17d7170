/*
 * Plays whole matches between a TYController and a real backend in the same process, with a
 * DroppingProxy between them that can cut and delay connections. InitializeAsync starts the
 * backend and then the proxy, Start connects the controller, and an AutoPlayer takes the player's
 * part. RunRealtime steps the engine by real elapsed time until a condition holds. Static events
 * are recorded as text in one list, which the tests search and print when they fail.
 */
using System.Diagnostics;
using backend;
using engine;
using veltrane.tambola;

namespace Game.Tests.Server;

/// <summary>The controller against the real game server on loopback, with fast match settings, on a clock kept to real time.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class TYControllerLoopbackTests : StaticStateReset, IAsyncLifetime
{
    private readonly string dataDirectory = Directory.CreateTempSubdirectory("server-link-").FullName;
    private readonly HeadlessHost host = new(new HeadlessHostOptions { ApplicationVersion = "2.0.0" });
    private readonly List<string> events = [];
    private readonly List<(int Frame, int Number)> balls = [];
    /// <summary>
    /// Frame in which the loading overlay was last switched off; -1 until that happens, which
    /// matches no recorded ball.
    /// </summary>
    private int resumedFrame = -1;
    /// <summary>
    /// Filled in by InitializeAsync, which xUnit awaits after the constructor and before the test.
    /// </summary>
    private BackendHost backend = null!;
    private DroppingProxy proxy = null!;
    private TYController controller = null!;

    public TYControllerLoopbackTests()
    {
        PlayerProfile.ResetForTests();
        RemoteConfigData.ResetForTests();
        PlayerProfile.Instance.IsTutorial = false;
        host.Scenes.Register("Level", _ => events.Add("scene Level"));
        host.Scenes.Register("Map", _ => events.Add("scene Map"));
        GameEventManager.AddPlayerStateChangeEvent(s => events.Add("PlayerState " + s));
        GameEventManager.AddEnableLoadingEvent((on, _) =>
        {
            events.Add("Loading " + on);
            if (!on) resumedFrame = host.Time.FrameCount;
        });
        // The frame is kept with each number, so balls announced together on a resume can be told
        // from those called one by one.
        ServerEventManager.AddBingoBallAppearEvent((_, n) => balls.Add((host.Time.FrameCount, n)));
        ServerEventManager.AddServerConnectEvent(s => events.Add("ServerConnect " + s));
        ServerEventManager.AddJoinRoomEvent((_, room) => events.Add("JoinRoom"));
    }

    /// <summary>Fast matches: a countdown of a second, a ball every 80 ms, no computer players.</summary>
    private static BackendOptions FastMatches(string dataDirectory) => new()
    {
        GamePort = 0,
        EnableHttp = false,
        DataDirectory = dataDirectory,
        MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        CountdownSeconds = 5,
        CountdownTickMs = 200,
        StartDelayMs = 200,
        BallIntervalMs = 80,
        EndDelayMs = 300,
        Bots = 0,
        ResumeGraceSeconds = 30,
    };

    public async Task InitializeAsync() => await StartBackend(FastMatches(dataDirectory));

    public async Task DisposeAsync()
    {
        // Taken down from the client towards the server: the engine host, the proxy, then the
        // backend whose data folder is deleted at the end.
        host.Dispose();
        proxy.Dispose();
        await backend.DisposeAsync();
        PlayerProfile.ResetForTests();
        RemoteConfigData.ResetForTests();
        try
        {
            // A file still in use raises IOException, which is swallowed so that cleaning up
            // cannot fail a finished test.
            Directory.Delete(dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Whole_matches_are_played_from_login_to_no_more_move_and_into_the_next_one()
    {
        using var player = new AutoPlayer(ticketsToBuy: 2);
        Start();

        // Arguments are evaluated in order, so Describe runs after the wait and shows the state at
        // its end.
        Assert.True(RunRealtime(() => player.MatchesFinished >= 2, 40), Describe(player));

        Assert.Contains("JoinRoom", events);
        Assert.True(player.Ranks.Count >= 2, Describe(player));
        Assert.Equal(0, player.RefusedClaims);
        Assert.True(player.RefusedDaubs == 0, Describe(player));
        Assert.DoesNotContain("PlayerState BackToMap", events);
    }

    [Fact]
    public void A_connection_the_server_drops_mid_match_resumes_by_itself_and_catches_up_the_missed_balls()
    {
        using var player = new AutoPlayer(ticketsToBuy: 2) { StopAfterMatch = true };
        Start();
        // Waits until there is something to lose: accepted daubs and a good number of called
        // balls.
        Assert.True(RunRealtime(() => player.AcceptedDaubs >= 3 && player.BallsSeen.Count >= 10, 30), Describe(player));
        // Copies the sets, because the player goes on adding to its own during the rest of the
        // match.
        var daubedBefore = player.Daubed.Select(d => d.ToHashSet()).ToList();

        // The server side goes away; the reconnection reaches it only after several balls were called.
        proxy.UpstreamDelay = TimeSpan.FromMilliseconds(600);
        proxy.DropAll();
        Assert.True(RunRealtime(() => events.Contains("Loading False"), 20), string.Join(", ", events));

        // The first connection and exactly one reconnection.
        Assert.Equal(2, proxy.Accepted);
        // The catch-up announces, in the frame of the resume, the balls called while the connection was down.
        var caughtUp = balls.Count(b => b.Frame == resumedFrame);
        Assert.True(caughtUp >= 3, $"{caughtUp} balls caught up");
        // The catch-up must not announce again any ball the client already knew.
        Assert.Equal(controller.BallsRecieved.Count, controller.BallsRecieved.Distinct().Count());
        for (var t = 0; t < daubedBefore.Count; t++) Assert.Superset(daubedBefore[t], player.Daubed[t]);

        // The match goes on to its end on the resumed connection.
        Assert.True(RunRealtime(() => player.MatchesFinished == 1, 30), Describe(player));
        Assert.Single(player.Ranks);
        Assert.DoesNotContain("PlayerState BackToMap", events);
    }

    [Fact]
    public void A_first_connection_that_failed_logs_in_when_the_internet_watch_reconnects()
    {
        var internet = false;
        // The port is kept so that a new proxy can later listen where the controller already
        // looks. Until then nothing answers there and the first connection fails.
        var port = proxy.Port;
        proxy.Dispose();
        controller = NewController(() => internet);
        controller.InitServer("127.0.0.1", port, string.Empty, new MatchPlayer("u1", "Ann", 7, 2));
        Assert.True(RunRealtime(() => events.Contains("ServerConnect DISCONNECTED"), 5), string.Join(", ", events));

        proxy = new DroppingProxy(backend.GameEndPoint, port);
        // Switched before the notice is raised, so the controller finds internet if it asks while
        // handling it.
        internet = true;
        helper.network.NetworkEventManager.TriggerInternetStatusUpdateEvent(true);

        Assert.True(RunRealtime(() => events.Contains("JoinRoom"), 10), string.Join(", ", events));
        Assert.Equal("Loading False", events.Last(e => e.StartsWith("Loading", StringComparison.Ordinal)));
        Assert.True(controller.IsRoomJoined);
    }

    [Fact]
    public async Task A_resume_after_the_server_forgot_the_seat_sends_the_player_to_the_map_as_a_server_error()
    {
        // Replaces the backend from InitializeAsync by one that holds a lost player's seat for 1 s
        // instead of 30 s.
        proxy.Dispose();
        await backend.DisposeAsync();
        var options = FastMatches(dataDirectory);
        options.ResumeGraceSeconds = 1;
        await StartBackend(options);
        using var player = new AutoPlayer(ticketsToBuy: 1) { StopAfterMatch = true };
        Start();
        Assert.True(RunRealtime(() => player.BallsSeen.Count >= 3, 30), Describe(player));

        // The reconnection reaches the server after 2.5 s, well past the one-second grace, so the
        // seat is gone and joining again must fail.
        proxy.UpstreamDelay = TimeSpan.FromMilliseconds(2500);
        proxy.DropAll();

        Assert.True(RunRealtime(() => events.Contains("PlayerState BackToMap"), 20), string.Join(", ", events));
        Assert.Contains("ServerConnect ROOM_JOIN_FAILED", events);
        Assert.Equal(MatchInteruptionType.SERVER_ERROR, SceneTransition.InteruptionType);
    }

    private async Task StartBackend(BackendOptions options)
    {
        backend = await BackendHost.StartAsync(options);
        // FastMatches asks for port 0, which lets the system choose, so the proxy can get its
        // target only from the running backend.
        proxy = new DroppingProxy(backend.GameEndPoint);
    }

    private void Start()
    {
        controller = NewController(() => true);
        controller.InitServer("127.0.0.1", proxy.Port, string.Empty, new MatchPlayer("u1", "Ann", 7, 2));
    }

    private TYController NewController(Func<bool> internet)
    {
        var made = new GameObject("Server", host.Context).AddComponent<TYController>(c => c.HasInternet = internet);
        host.Step();
        return made;
    }

    /// <summary>Steps the engine by the real time that passed, so the client's timers and the server's agree.</summary>
    private bool RunRealtime(Func<bool> condition, double timeoutSeconds)
    {
        var watch = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition())
        {
            // Returns false instead of throwing, so that the caller's assertion can report its own
            // description.
            if (watch.Elapsed.TotalSeconds > timeoutSeconds) return false;
            // Gives the backend's threads time to work, since they share the process with this
            // loop.
            Thread.Sleep(2);
            var now = watch.Elapsed;
            // At least a millisecond is passed on, so that the engine's clock moves with every
            // step.
            host.Step(Math.Max((now - last).TotalSeconds, 0.001));
            last = now;
        }
        return true;
    }

    private string Describe(AutoPlayer player) =>
        $"matches {player.MatchesFinished}, ranks [{string.Join(",", player.Ranks)}], daubs {player.AcceptedDaubs}/{player.RefusedDaubs} refused/{player.LateDaubs} late, "
        + $"claims refused {player.RefusedClaims}, balls {player.BallsSeen.Count}, tickets {player.TicketsDealt}; {string.Join(", ", events.TakeLast(12))}";
}
