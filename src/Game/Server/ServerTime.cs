using System.Collections;
using engine;
using helper.network;

namespace veltrane.tambola;

/// <summary>Fetches the current UTC time from the world-time service for the profile's clock check, and again when the game resumes.</summary>
public sealed class ServerTime : Component
{
    public const double REQUEST_TIMEOUT_SECONDS = 5.0;

    private static IHttpService? sharedHttp;

    // A resume-time fetch is owed because there was no internet at resume.
    private bool isRequestPending;

    /// <summary>The web client; the scene may set another (tests use a scripted one).</summary>
    public IHttpService Http
    {
        get => http ??= sharedHttp ??= new DesktopHttpService();
        set => http = value;
    }

    private IHttpService? http;

    /// <summary>Whether the internet is reachable now; by default the internet watcher's answer, else the device flag.</summary>
    public Func<bool>? HasInternet { get; set; }

    public bool IsRequestPending => isRequestPending;

    public override void Start()
    {
        GameEventManager.AddServerTimeRequestEvent(OnServerTimeRequest);
        GameEventManager.AddServerTimeResultEvent(OnServerTimeResult);
        NetworkEventManager.AddInternetStatusUpdateEvent(OnInternetStatusUpdate);
    }

    public override void OnDestroy()
    {
        GameEventManager.RemoveServerTimeRequestEvent(OnServerTimeRequest);
        GameEventManager.RemoveServerTimeResultEvent(OnServerTimeResult);
        NetworkEventManager.RemoveInternetStatusUpdateEvent(OnInternetStatusUpdate);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused || !PlayerProfile.Instance.IsGameLoaded) return;
        if (InternetAvailable())
        {
            GameEventManager.TriggerEnableLoadingEvent(true, LoadingType.Default);
            Fetch(ServerTimeRequestType.APP_RESUME);
        }
        else
        {
            isRequestPending = true;
        }
    }

    private void OnServerTimeRequest(ServerTimeRequestType type) => Fetch(type);

    private void OnInternetStatusUpdate(bool isActive)
    {
        if (!isActive || !isRequestPending) return;
        isRequestPending = false;
        GameEventManager.TriggerEnableLoadingEvent(true, LoadingType.Default);
        Fetch(ServerTimeRequestType.APP_RESUME);
    }

    private void OnServerTimeResult(bool isFailed, ServerTimeRequestType type, DateTime dateTime)
    {
        if (type == ServerTimeRequestType.APP_RESUME)
        {
            GameEventManager.TriggerEnableLoadingEvent(false, LoadingType.Default);
        }
    }

    private void Fetch(ServerTimeRequestType type) => StartCoroutine(FetchRoutine(type));

    private IEnumerator FetchRoutine(ServerTimeRequestType type)
    {
        using var request = Http.Get(RemoteConfigData.SeverTimeUrl, TimeSpan.FromSeconds(REQUEST_TIMEOUT_SECONDS));
        while (!request.IsDone)
        {
            yield return null;
        }

        if (request.Status != HttpRequestStatus.Completed)
        {
            Log.Info("Server time request failed: " + (request.Error ?? request.Status.ToString()));
            GameEventManager.TriggerServerTimeResultEvent(true, type, Clock.LocalNow);
            yield break;
        }
        if (request.StatusCode == 200 && ServerTimeReply.TryParse(request.Text, out var utc))
        {
            GameEventManager.TriggerServerTimeResultEvent(false, type, utc);
            yield break;
        }
        Log.Warning("Unable to get time from server");
        GameEventManager.TriggerServerTimeResultEvent(true, type, Clock.LocalNow);
    }

    private bool InternetAvailable() =>
        HasInternet?.Invoke()
        ?? InternetChecker.Instance?.IsConnected
        ?? Platform.InternetReachability != NetworkReachability.NotReachable;
}
