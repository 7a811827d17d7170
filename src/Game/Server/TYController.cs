using engine;
using helper.firebase;
using helper.network;
using ty;
using ty.core;

namespace veltrane.tambola;

/// <summary>
/// The game's side of the match protocol: the one component of a level that talks to the game server. It logs in,
/// turns the server's variables and commands into server hub events, sends the match screen's requests, and
/// reconnects and resumes a broken connection or sends the player back to the map.
/// </summary>
public sealed partial class TYController : Component, IServerController
{
    /// <summary>Real seconds after <see cref="InitServer"/> by which the first connection must be up.</summary>
    public const float CONNECTION_CHECK_SECONDS = 10f;

    /// <summary>Game seconds the tutorial room may take to be joined.</summary>
    public const float ROOM_CHECK_SECONDS = 10f;

    /// <summary>Real seconds a reconnection (and its resume) may take.</summary>
    public const float RECONNECTION_CHECK_SECONDS = 20f;

    /// <summary>Game seconds of internet loss after which a returning internet no longer saves the match.</summary>
    public const float INTERNET_LOSS_LIMIT_SECONDS = 20f;

    /// <summary>
    /// Real seconds without any message from the server after which a running match counts the connection as lost:
    /// a running room calls a ball every few seconds, so this much silence is a server that stopped answering.
    /// </summary>
    public const float SERVER_SILENCE_SECONDS = 15f;

    /// <summary>Values of <see cref="timeSinceDisconnection"/> up to this mean that no loss is pending.</summary>
    private const float NO_LOSS = 0.001f;

    private readonly List<int> ballsRecieved = [];
    private readonly UnansweredRequests unanswered = new();
    private readonly FairDrawWitness fairDraw = new();
    private MatchPlayer matchPlayer;
    private TYClient? tYClient;
    private bool isPlaying;
    private PlayerState playerState = PlayerState.None;
    private MatchState lastMatchState = MatchState.Init;
    private float timeSinceDisconnection;
    private Coroutine? connectionStatusTask;
    private string _ipAddress = string.Empty;
    private bool onceConnected;
    private LinkState link = LinkState.Idle;

    // Real time of the last happening taken from the transport, for the silence check.
    private double lastHeardAt;

    // A reconnection waits until the closed connection's last happenings have been handled.
    private bool reconnectAfterDrain;

    // A room was joined since the last room request; kept through a loss, so the tutorial's room check judges the request only.
    private bool isRoomJoined;

    // Whether the server has ever seated this player ("login"); a resume of a client that never logged in logs in afresh.
    private bool everLoggedIn;

    private bool isSubscribed;

    /// <summary>Makes the transport of the client; the TCP transport by default (tests plug in their own).</summary>
    public Func<IMessageTransport>? TransportFactory { get; set; }

    /// <summary>Whether the device has internet; by default the internet watcher's answer, else the device flag.</summary>
    public Func<bool>? HasInternet { get; set; }

    /// <summary>The network client, once <see cref="InitServer"/> has made it.</summary>
    public TYClient? Client => tYClient;

    public bool IsPlaying => isPlaying;

    public bool IsRoomJoined => isRoomJoined;

    /// <summary>Where the link stands.</summary>
    public LinkState Link => link;

    /// <summary>True while a game request would reach the player's seat: connected and logged in or resumed.</summary>
    public bool CanSendGameRequests => tYClient is { IsConnected: true } && link.IsSeated();

    public bool OnceConnected => onceConnected;

    public MatchState LastMatchState => lastMatchState;

    /// <summary>The numbers announced in this match, in announcement order.</summary>
    public IReadOnlyList<int> BallsRecieved => ballsRecieved;

    /// <summary>The game-clock moment the internet was last seen lost; 0 when no loss is pending.</summary>
    public float TimeSinceDisconnection => timeSinceDisconnection;

    /// <summary>A reconnection check is running.</summary>
    public bool IsReconnectionCheckRunning => connectionStatusTask is { IsRunning: true };

    public void InitServer(string ipAddress, int port, string zone, MatchPlayer matchPlayer)
    {
        if (tYClient is not null)
        {
            Log.Warning("InitServer called again: the level keeps its first connection");
            return;
        }
        Subscribe();
        _ipAddress = ipAddress ?? string.Empty;
        this.matchPlayer = matchPlayer;
        tYClient = new TYClient(TransportFactory?.Invoke(), new EngineNetLog(Log));
        Log.Info($"Connecting to the game server {_ipAddress}:{port}");
        SetLink(LinkState.Connecting);
        tYClient.Connect(_ipAddress, port);
        RegisterClientListeners(tYClient);
        StartCoroutine(ConnectionCheck());
    }

    public override void Start() => Subscribe();

    public override void Update()
    {
        if (tYClient is null) return;
        if (tYClient.Update()) lastHeardAt = Time.UnscaledSecondsAsDouble;
        AnswerLostRequests();
        if (reconnectAfterDrain && !tYClient.HasPendingHappenings)
        {
            reconnectAfterDrain = false;
            DisconnectionCheck();
        }
        CheckServerSilence();
    }

    public override void OnDestroy()
    {
        Unsubscribe();
        tYClient?.Disconnect();
    }

    private void Subscribe()
    {
        if (isSubscribed) return;
        isSubscribed = true;
        ServerEventManager.AddCreateCustomRoomEvent(OnCreateCustomRoom);
        ServerEventManager.AddTicketRequestEvent(OnTicketRequest);
        ServerEventManager.AddStrikeRequestEvent(OnStrikeRequest);
        ServerEventManager.AddBingoHitRequestEvent(OnBingoHitRequest);
        ServerEventManager.AddCurrentMatchStateRequestEvent(OnCurrentMatchStateRequest);
        ServerEventManager.AddMatchStateChangeEvent(OnMatchStateChange);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        NetworkEventManager.AddConnectInternetEvent(OnConnectInternet);
        NetworkEventManager.AddInternetStatusUpdateEvent(OnInternetStatusUpdate);
    }

    private void Unsubscribe()
    {
        if (!isSubscribed) return;
        isSubscribed = false;
        ServerEventManager.RemoveCreateCustomRoomEvent(OnCreateCustomRoom);
        ServerEventManager.RemoveTicketRequestEvent(OnTicketRequest);
        ServerEventManager.RemoveStrikeRequestEvent(OnStrikeRequest);
        ServerEventManager.RemoveBingoHitRequestEvent(OnBingoHitRequest);
        ServerEventManager.RemoveCurrentMatchStateRequestEvent(OnCurrentMatchStateRequest);
        ServerEventManager.RemoveMatchStateChangeEvent(OnMatchStateChange);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        NetworkEventManager.RemoveConnectInternetEvent(OnConnectInternet);
        NetworkEventManager.RemoveInternetStatusUpdateEvent(OnInternetStatusUpdate);
    }

    private void RegisterClientListeners(TYClient client)
    {
        client.AddEventLsitener(TYEvents.CONNECTION, OnConnection);
        client.AddEventLsitener(TYEvents.CONNECTION_LOST, OnConnectionLost);
        client.AddEventLsitener(TYEvents.CONNECTION_RESUME, OnConnectionResume);
        client.AddEventLsitener(TYEvents.LOGIN, OnLogin);
        client.AddEventLsitener(TYEvents.LOGIN_ERROR, OnLoginError);
        client.AddEventLsitener(TYEvents.LOGIN_RESUME, OnLoginResume);
        client.AddEventLsitener(TYEvents.ROOM_VARIABLES_UPDATE, OnRoomVariablesUpdate);
        client.AddEventLsitener(TYEvents.USER_VARIABLES_UPDATE, OnUserVariablesUpdate);
        client.AddEventLsitener(TYEvents.EXTENSION_RESPONSE, OnExtensionResponse);
    }

    /// <summary>The one place the link's state changes.</summary>
    private void SetLink(LinkState next)
    {
        if (next == link) return;
        Log.Debug($"Server link: {link} -> {next}");
        link = next;
        // The silence check counts from the moment the seat is (back) in place.
        lastHeardAt = Time.UnscaledSecondsAsDouble;
    }

    private bool InternetAvailable() => InternetChecker.IsAvailable(HasInternet, Platform);

    private bool IsTutorial => PlayerProfile.Instance.IsTutorial;

    /// <summary>The one way out of a level that cannot go on; raised once, whichever failure comes first.</summary>
    private void BackToMap(MatchInteruptionType reason)
    {
        if (playerState == PlayerState.BackToMap) return;
        SceneTransition.InteruptionType = reason;
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.BackToMap);
    }

    private static void LogEvent(string name) => CloudEventManager.TriggerLogCustomEvent(name, null);

    private static void LogEventWithStats(string name, int reason)
    {
        var stats = PlayerProfile.Instance.LogStats();
        stats["reason"] = reason;
        CloudEventManager.TriggerLogCustomEvent(name, stats);
    }

    /// <summary>The network library's log lines, written to the engine log.</summary>
    private sealed class EngineNetLog(Log log) : ITYLogSink
    {
        public void Log(string message) => log.Debug(message);

        public void LogWarning(string message) => log.Warning(message);

        public void LogError(string message) => log.Error(message);
    }
}
