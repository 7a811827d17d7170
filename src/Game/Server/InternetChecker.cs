using System.Collections;
using engine;

namespace helper.network;

/// <summary>Watches the device's reachability flag and confirms each change with a real web request; tells everybody on <see cref="NetworkEventManager"/>.</summary>
public sealed class InternetChecker : Component
{
    /// <summary>How long a probe may wait for its answer.</summary>
    public const double PROBE_TIMEOUT_SECONDS = 10.0;

    /// <summary>The pause before a probe started by a retry or by regaining focus.</summary>
    public const float RETRY_DELAY_SECONDS = 0.5f;

    private static IHttpService? sharedHttp;

    private IHttpService? http;
    private string? checkUrl;
    private NetworkReachability lastStatus;
    private bool isChecking;

    /// <summary>The single live checker.</summary>
    public static InternetChecker? Instance { get; private set; }

    /// <summary>The result of the last completed probe; false while a change is being checked.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>Whether the internet is reachable now: the caller's own check if it has one, else the live checker's answer, else the device flag.</summary>
    public static bool IsAvailable(Func<bool>? check, IPlatform platform) =>
        check?.Invoke()
        ?? Instance?.IsConnected
        ?? platform.InternetReachability != NetworkReachability.NotReachable;

    public bool IsChecking => isChecking;

    /// <summary>The probe address: the backend's health endpoint unless the scene sets another; it must answer 200.</summary>
    public string CHECK_URL
    {
        get => checkUrl ?? ServiceEndpoints.HealthUrl;
        set => checkUrl = value;
    }

    /// <summary>The web client: set by the scene, else the one registered with the engine, else the desktop client.</summary>
    public IHttpService Http
    {
        get => http ?? Context.GetService<IHttpService>() ?? (sharedHttp ??= new DesktopHttpService());
        set => http = value;
    }

    public override void Start()
    {
        if (Instance is not null && Instance != this && !Instance.IsDestroyed)
        {
            // A later scene brought its own checker: the first one keeps watching.
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        lastStatus = Platform.InternetReachability;
        StartProbe(0f);
        NetworkEventManager.AddConnectInternetEvent(OnConnectInternet);
    }

    public override void Update()
    {
        if (Instance != this) return;
        var status = Platform.InternetReachability;
        if (status == lastStatus || isChecking) return;
        IsConnected = false;
        lastStatus = status;
        if (status != NetworkReachability.NotReachable)
        {
            StartProbe(0f);
        }
        else
        {
            // No network at all: nothing to ask.
            NetworkEventManager.TriggerInternetStatusUpdateEvent(false);
        }
    }

    public override void OnApplicationFocus(bool focused)
    {
        if (!focused || Instance != this) return;
        // lastStatus stays, so the per-frame rule looks again once this probe is over.
        if (Platform.InternetReachability != lastStatus && !isChecking)
        {
            IsConnected = false;
            StartProbe(RETRY_DELAY_SECONDS);
        }
    }

    public override void OnDestroy()
    {
        NetworkEventManager.RemoveConnectInternetEvent(OnConnectInternet);
        if (Instance == this) Instance = null;
    }

    private void OnConnectInternet()
    {
        if (!isChecking) StartProbe(RETRY_DELAY_SECONDS);
    }

    private void StartProbe(float delaySeconds)
    {
        // Set before the first step runs, so a second request in the same frame starts nothing.
        isChecking = true;
        StartCoroutine(Probe(delaySeconds));
    }

    private IEnumerator Probe(float delaySeconds)
    {
        IHttpRequest? request = null;
        try
        {
            if (delaySeconds > 0) yield return new WaitForSeconds(delaySeconds);
            request = Http.Get(CHECK_URL, TimeSpan.FromSeconds(PROBE_TIMEOUT_SECONDS));
            while (!request.IsDone) yield return null;
            var connected = request.Status == HttpRequestStatus.Completed && request.StatusCode == 200;
            if (!connected) Log.Info($"Internet probe of {request.Url} failed: {request.Error ?? "status " + request.StatusCode}");
            IsConnected = connected;
            NetworkEventManager.TriggerInternetStatusUpdateEvent(connected);
        }
        finally
        {
            // Also when a listener fails or the checker is destroyed mid-probe: never stuck in "checking".
            isChecking = false;
            request?.Dispose();
        }
    }

    /// <summary>Forgets the live checker, for tests.</summary>
    internal static void ResetForTests() => Instance = null;
}
