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

    // The loading overlay shown for a resume fetch is up.
    private bool isOverlayShown;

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
            ShowOverlay();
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
        ShowOverlay();
        Fetch(ServerTimeRequestType.APP_RESUME);
    }

    private void OnServerTimeResult(bool isFailed, ServerTimeRequestType type, DateTime dateTime)
    {
        if (type == ServerTimeRequestType.APP_RESUME)
        {
            HideOverlay();
        }
    }

    private void Fetch(ServerTimeRequestType type) => StartCoroutine(FetchRoutine(type));

    private IEnumerator FetchRoutine(ServerTimeRequestType type)
    {
        var request = StartRequest();
        try
        {
            while (request is { IsDone: false })
            {
                yield return null;
            }
            Answer(type, request);
        }
        finally
        {
            request?.Dispose();
        }
    }

    private IHttpRequest? StartRequest()
    {
        try
        {
            return Http.Get(RemoteConfigData.SeverTimeUrl, TimeSpan.FromSeconds(REQUEST_TIMEOUT_SECONDS));
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException or NotSupportedException)
        {
            // A bad address from the configuration is a failed reply like any other.
            Log.Info("Server time request could not start: " + e.Message);
            return null;
        }
    }

    private void Answer(ServerTimeRequestType type, IHttpRequest? request)
    {
        var (failed, time) = Read(request);
        try
        {
            GameEventManager.TriggerServerTimeResultEvent(failed, type, time);
        }
        finally
        {
            // The overlay of a resume fetch goes even when another listener of the answer fails before ours.
            if (type == ServerTimeRequestType.APP_RESUME && isOverlayShown) HideOverlay();
        }
    }

    private (bool Failed, DateTime Time) Read(IHttpRequest? request)
    {
        if (request is null) return (true, Clock.LocalNow);
        if (request.Status != HttpRequestStatus.Completed)
        {
            Log.Info("Server time request failed: " + (request.Error ?? request.Status.ToString()));
            return (true, Clock.LocalNow);
        }
        try
        {
            if (request.StatusCode == 200 && ServerTimeReply.TryParse(request.Text, out var utc)) return (false, utc);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            Log.Info("Server time reply unreadable: " + e.Message);
        }
        Log.Warning("Unable to get time from server");
        return (true, Clock.LocalNow);
    }

    private void ShowOverlay()
    {
        isOverlayShown = true;
        GameEventManager.TriggerEnableLoadingEvent(true, LoadingType.Default);
    }

    private void HideOverlay()
    {
        isOverlayShown = false;
        GameEventManager.TriggerEnableLoadingEvent(false, LoadingType.Default);
    }

    private bool InternetAvailable() => InternetChecker.IsAvailable(HasInternet, Platform);
}
