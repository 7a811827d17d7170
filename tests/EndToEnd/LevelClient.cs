using backend;
using engine;
using engine.assets;
using engine.automation;
using engine.raylib.assets;
using helper.firebase;
using helper.network;
using veltrane.tambola;

namespace EndToEnd;

/// <summary>
/// The game's client, headless, in its level scene, against a real backend on loopback (optionally through a relay
/// that can drop the line), on a clock kept to the wall clock so that its timers and the server's agree.
/// </summary>
public sealed class LevelClient : IAsyncDisposable
{
    private readonly string directory;

    private LevelClient(string directory, BackendHost backend, DroppingProxy? proxy, HeadlessHost host)
    {
        this.directory = directory;
        Backend = backend;
        Proxy = proxy;
        Host = host;
        Observer = new MatchObserver();
    }

    public BackendHost Backend { get; }

    public DroppingProxy? Proxy { get; }

    public HeadlessHost Host { get; }

    public MatchObserver Observer { get; }

    /// <summary>Short matches: a three-second countdown, a ball every 250 ms, no computer players, two bingos on offer (one per ticket bought).</summary>
    public static BackendOptions FastMatches(string dataDirectory) => new()
    {
        GamePort = 0,
        HttpPort = 0,
        DataDirectory = dataDirectory,
        AssetsDirectory = AssetLocator.FindDefault().Root,
        MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        CountdownSeconds = 3,
        StartDelayMs = 500,
        BallIntervalMs = 250,
        EndDelayMs = 1000,
        Bots = 0,
        MinBingos = 2,
    };

    /// <summary>Starts the backend and opens the level, as "--scene Level" does; the player is a new local guest.</summary>
    public static async Task<LevelClient> StartAsync(bool throughProxy = false)
    {
        ResetProcessState();
        var directory = Directory.CreateTempSubdirectory("bingo-e2e-").FullName;
        var backend = await BackendHost.StartAsync(FastMatches(Path.Combine(directory, "backend")));
        var proxy = throughProxy ? new DroppingProxy(backend.GameEndPoint) : null;
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            DataDirectory = Path.Combine(directory, "client"),
            StartUtc = DateTime.UtcNow,
            RandomSeed = 7,
        });
        host.Context.SetService(new AssetFiles(AssetLocator.FindDefault().Root, host.Platform.PersistentDataPath));
        RemoteConfigData.UseServices(backend.ServicesUrl.ToString().TrimEnd('/'));
        RemoteConfigData.SetAddress("127.0.0.1", proxy?.Port ?? backend.GameEndPoint.Port, string.Empty);

        var client = new LevelClient(directory, backend, proxy, host);
        LevelScene.Register(host.Context);
        host.Scenes.Register("Map", _ => { });
        host.Scenes.LoadScene(LevelScene.Name);
        return client;
    }

    /// <summary>Plays a script through the input queue, as the desktop host's --script does.</summary>
    public AutomationRunner Play(string script) =>
        new AutomationRunner(Host.Context, AutomationScript.Parse(script, "e2e"), new HeadlessScreenshotter(), 30f).Attach();

    /// <summary>Runs frames at the wall clock's pace until the condition holds or the seconds run out.</summary>
    public bool RunUntil(Func<bool> condition, double seconds) => Host.RunRealTimeUntil(condition, seconds);

    /// <summary>The live object of a scene path pattern, if exactly one matches.</summary>
    public GameObject? FindOne(string pattern)
    {
        var found = new List<GameObject>();
        new ScenePathPattern(pattern).FindActive(Host.Scenes, found);
        return found.Count == 1 ? found[0] : null;
    }

    /// <summary>The cell on screen in a ticket's column and row (cells are named "{ticket}_{letter}_{number}").</summary>
    public GameObject? FindCell(int ticket, string letter, int row)
    {
        var columns = new List<GameObject>();
        new ScenePathPattern($"Level/Body/Tickets/**/Body/{letter}").FindActive(Host.Scenes, columns);
        var column = columns.FirstOrDefault(c => c.ChildCount > row && row >= 0 && c.GetChild(0).Name.StartsWith($"{ticket}_", StringComparison.Ordinal));
        return column?.GetChild(row);
    }

    public async ValueTask DisposeAsync()
    {
        Observer.Dispose();
        Host.Dispose();
        Proxy?.Dispose();
        await Backend.DisposeAsync();
        ResetProcessState();
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The game keeps process-wide singletons and hubs; each client starts from a fresh process's state.</summary>
    internal static void ResetProcessState()
    {
        EventHub.ClearAll();
        SceneTransition.ResetForTests();
        PlayerProfile.ResetForTests();
        FirebaseController.ResetForTests();
        RemoteConfigData.ResetForTests();
        InternetChecker.ResetForTests();
        SoundController.ResetForTests();
        GameData.ResetForTests();
        LevelProperty.ResetForTests();
    }
}
