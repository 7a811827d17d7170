using engine;
using helper.network;

namespace veltrane.tambola;

/// <summary>Reads the game services' remote configuration once the game services have started, and applies it to <see cref="RemoteConfigData"/>.</summary>
/// <remarks>Lives from boot until a fresh (Remote) result has been applied; a kept copy (Cached) keeps it waiting for the next result.</remarks>
public sealed class RemoteConfigLoader : Component
{
    /// <summary>Where the last fresh answer is kept for the next start, in the data directory.</summary>
    public const string CACHE_FILE = "remote_config_game_services.json";

    private static IHttpService? sharedHttp;

    private readonly List<RemoteConfigFetch> fetches = [];
    private IRemoteConfigSource? source;
    private IHttpService? http;
    private bool remoteApplied;

    /// <summary>The web client: set by the scene, else the one registered with the engine, else the desktop client.</summary>
    public IHttpService Http
    {
        get => http ?? Context.GetService<IHttpService>() ?? (sharedHttp ??= new DesktopHttpService());
        set => http = value;
    }

    /// <summary>The configuration service: the backend's game-services endpoint unless the scene sets another.</summary>
    public IRemoteConfigSource Source
    {
        get => source ??= new HttpRemoteConfigSource(Http, () => ServiceEndpoints.GameServicesConfigUrl, Path.Combine(Platform.PersistentDataPath, CACHE_FILE));
        set => source = value;
    }

    /// <summary>Fetches in flight.</summary>
    public int PendingFetches => fetches.Count;

    public override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        // A choice fetched in an earlier run takes effect now.
        RemoteConfigData.AdService = RemoteConfigApplier.AdServiceFromPreference(Prefs.GetInt(RemoteConfigApplier.ADS_SERVICE_KEY, 0));
        if (!RemoteConfigData.IsLoaded) RemoteConfigData.LiveVersion = Platform.ApplicationVersion;
    }

    /// <summary>The game services' start-up finished (successfully or not): fetch either way.</summary>
    public void UpdateTGSState(TGSState state)
    {
        if (remoteApplied || IsDestroyed) return;
        Log.Info($"Game services state {state}: fetching remote configuration");
        fetches.Add(Source.Fetch());
    }

    public override void Update()
    {
        for (var i = 0; i < fetches.Count && !remoteApplied; i++)
        {
            var fetch = fetches[i];
            var response = fetch.Response;
            if (response is null) continue;
            fetches.RemoveAt(i--);
            fetch.Dispose();
            OnRemoteDataLoaded(response);
        }
    }

    /// <summary>A fetch completed.</summary>
    public void OnRemoteDataLoaded(RemoteConfigResponse response)
    {
        if (remoteApplied) return;
        if (response.Error is not null) Log.Warning("Remote configuration: " + response.Error);
        switch (response.Origin)
        {
            case ConfigOrigin.Default:
                Log.Info("No settings loaded this session; using default values.");
                return;
            case ConfigOrigin.Cached:
            case ConfigOrigin.Remote:
                Log.Info("Config origin: " + response.Origin);
                RemoteConfigApplier.ApplyGameServices(response.Values, value => Prefs.SetInt(RemoteConfigApplier.ADS_SERVICE_KEY, value));
                break;
        }
        if (response.Origin == ConfigOrigin.Remote)
        {
            // Fresh values are final for this run: later completions are not applied.
            remoteApplied = true;
            GameObject.Destroy(GameObject);
        }
    }

    public override void OnDestroy()
    {
        foreach (var fetch in fetches) fetch.Dispose();
        fetches.Clear();
    }
}
