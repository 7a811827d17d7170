using engine;
using engine.ui;
using helper.firebase;
using helper.network;

namespace veltrane.tambola;

/// <summary>
/// Starts the game-services platform at boot (initialisation, then anonymous sign-in), tells the remote-configuration
/// loader how it went, and tries again whenever the internet comes back until it succeeds; kept across scenes until then.
/// </summary>
public sealed class InitializeTessaroServices : Component
{
    private CloudOperation<bool>? initializing;
    private CloudOperation<CloudUser>? signingIn;
    private bool succeeded;

    public string environment = "production";
    public string androidGameId = "bingo-android";
    public string iOSGameId = "bingo-ios";

    /// <summary>The platform; the backend's services unless the scene or a test sets another.</summary>
    public IGameServices? Services { get; set; }

    /// <summary>Hears how the start-up went: the remote-configuration loader's UpdateTGSState.</summary>
    public UIEvent<TGSState> onTGSInit { get; } = new();

    public bool IsRunning => initializing is not null || signingIn is not null;

    public override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        Services ??= Context.GetService<IGameServices>() ?? new BackendGameServices();
        NetworkEventManager.AddInternetStatusUpdateEvent(OnInternetStatusUpdate);
    }

    public override void Start() => Initialize();

    public override void OnDestroy() => NetworkEventManager.RemoveInternetStatusUpdateEvent(OnInternetStatusUpdate);

    public override void OnApplicationFocus(bool focused)
    {
        if (focused && InternetChecker.Instance is { IsConnected: true }) Initialize();
    }

    /// <summary>Starts the platform unless it is already running or done.</summary>
    public void Initialize()
    {
        if (succeeded || IsRunning || Services is null) return;
        var gameId = Platform.PlatformName.Contains("iOS", StringComparison.OrdinalIgnoreCase) ? iOSGameId : androidGameId;
        initializing = Services.Initialize(environment, gameId);
    }

    public override void Update()
    {
        if (initializing is { IsDone: true } init)
        {
            initializing = null;
            if (!init.IsSucceeded)
            {
                Fail(init.Error);
                return;
            }

            if (Services!.IsSignedIn)
            {
                Succeed();
                return;
            }

            signingIn = Services.SignInAnonymously();
        }

        if (signingIn is { IsDone: true } signIn)
        {
            signingIn = null;
            if (signIn.IsSucceeded) Succeed();
            else Fail(signIn.Error);
        }
    }

    private void Succeed()
    {
        succeeded = true;
        Log.Info("Game services signed in");
        onTGSInit.Invoke(TGSState.INIT_SUCCESS, Log);
        GameObject.Destroy(GameObject);
    }

    private void Fail(string? error)
    {
        Log.Warning("Game services could not start: " + (error ?? "unknown error"));
        onTGSInit.Invoke(TGSState.INIT_FAILED, Log);
    }

    private void OnInternetStatusUpdate(bool connected)
    {
        if (connected) Initialize();
    }
}
