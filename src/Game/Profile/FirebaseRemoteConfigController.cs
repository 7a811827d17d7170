using System.Collections;
using engine;
using helper.firebase;
using helper.network;

namespace veltrane.tambola;

/// <summary>Reads the cloud provider's remote configuration each time its scene starts, for the game server's primary and secondary addresses.</summary>
public sealed class FirebaseRemoteConfigController : Component
{
    /// <summary>Where the last fresh answer is kept for the next start, in the data directory.</summary>
    public const string CACHE_FILE = "remote_config_cloud.json";

    private static IHttpService? sharedHttp;

    private IRemoteConfigSource? source;
    private IHttpService? http;

    /// <summary>The cloud values of the last completed fetch (the ads mediation manager reads its choice there).</summary>
    public static RemoteConfigValues? CloudValues { get; private set; }

    /// <summary>True once this start's fetch has completed and its values were read.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The web client: set by the scene, else the one registered with the engine, else the desktop client.</summary>
    public IHttpService Http
    {
        get => http ?? Context.GetService<IHttpService>() ?? (sharedHttp ??= new DesktopHttpService());
        set => http = value;
    }

    /// <summary>The configuration service: the backend's cloud endpoint unless the scene sets another.</summary>
    public IRemoteConfigSource Source
    {
        get => source ??= new HttpRemoteConfigSource(Http, () => ServiceEndpoints.CloudConfigUrl, Path.Combine(Platform.PersistentDataPath, CACHE_FILE));
        set => source = value;
    }

    public override void Start()
    {
        // Reported once per normal scene entry while the game services' values have not arrived.
        if (SceneTransition.InteruptionType == MatchInteruptionType.NONE && !RemoteConfigData.IsLoaded)
        {
            CloudEventManager.TriggerLogCustomEvent("remote_data_load_failed", null);
        }
        StartCoroutine(FetchAndApply());
    }

    private IEnumerator FetchAndApply()
    {
        // Always asks the service; without an answer the copy kept by an earlier run is used.
        RemoteConfigFetch fetch;
        try
        {
            fetch = Source.Fetch();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Remote config exception: " + e.Message);
            IsDone = true;
            yield break;
        }
        using var owned = fetch;
        while (!fetch.IsDone) yield return null;
        var response = fetch.Response!;
        var activated = response.Origin == ConfigOrigin.Remote;
        if (response.Error is not null) Log.Warning("Cloud remote configuration: " + response.Error);
        Log.Info("Remote isFetchActivated: " + activated);
        if (response.Origin != ConfigOrigin.Default) CloudValues = response.Values;

        var addressTaken = false;
        try
        {
            addressTaken = RemoteConfigApplier.ApplyCloud(response.Values);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Remote config exception: " + e.Message);
        }
        IsDone = true;
        if (addressTaken) CloudEventManager.TriggerLogCustomEvent("setting_ip_firebase", null);
    }

    internal static void ResetForTests() => CloudValues = null;
}
