/*
 * Tracks a new player from the first start to the end of the first match and reports the steps as
 * custom analytics events. Awake decides whether there is a run to follow; if so, it subscribes to
 * the static event hubs, whose handlers turn game, powerup and server events into step names for
 * FireEvent. FireEvent hands a step to Send or holds it until OnFirebaseInit releases it, and Send
 * renames repeats. The end of the match clears isFTU and unsubscribes, after which FireEvent
 * ignores its calls.
 */
using engine;
using veltrane.tambola;

namespace helper.firebase;

/// <summary>
/// Follows a first-time user from the first start to the end of the first match, reporting each step of the
/// funnel once by name ("ftu_..."), a repeated step as "ftu_r_...". Lives across scenes; on the splash a step
/// waits until the cloud services have started, so the analytics side is ready for it.
/// </summary>
public sealed class FTUEventController : Component
{
    public const string FIRST_TIME_USER_KEY = "first_time_user";
    public const string SPLASH_SCENE = "Splash";

    /// <summary>
    /// Names sent for the first time; Send checks against this list and does not add the renamed
    /// repeats.
    /// </summary>
    private readonly List<string> eventsFired = [];
    private readonly List<string> held = [];
    /// <summary>
    /// Static, so a tracker created after the init event does not wait for it again.
    /// </summary>
    private static bool isFirebaseInitDone;
    private static FTUEventController? running;
    private bool isFTU;
    private bool subscribed;

    /// <summary>True while the first run is being followed.</summary>
    public bool IsFTU => isFTU;

    public IReadOnlyList<string> EventsFired => eventsFired;

    /// <summary>A tracker follows this run (one per process).</summary>
    public static bool IsRunning => running is { IsDestroyed: false };

    internal static void ResetForTests()
    {
        isFirebaseInitDone = false;
        running = null;
    }

    public override void Awake()
    {
        // A stored user or Facebook id marks a known player: isFTU stays false, nothing is
        // subscribed and FireEvent does nothing.
        if (Prefs.GetString(PlayerProfile.PREF_USER_ID, string.Empty).Length > 0 || Prefs.GetString(PlayerProfile.PREF_FB_ID, string.Empty).Length > 0)
        {
            return;
        }

        isFTU = Prefs.GetInt(FIRST_TIME_USER_KEY, 1) == 1;
        if (!isFTU) return;

        running = this;
        // FirebaseAnlyticsController reads this flag to prefix event names, so it must be set
        // before the first step goes out.
        PlayerProfile.Instance.FTU = true;
        GameObject.DontDestroyOnLoad(GameObject);
        // Cleared as the run begins, not when it ends: if the player quits halfway, the next start
        // reads 0 and follows nothing.
        Prefs.SetInt(FIRST_TIME_USER_KEY, 0);
        Subscribe();
        FireEvent("ftu_app_enter");
    }

    public override void OnDestroy()
    {
        if (subscribed) Unsubscribe();
    }

    /// <summary>Reports one funnel step: its own name the first time, "ftu_r_..." after that.</summary>
    public void FireEvent(string name)
    {
        if (!isFTU) return;
        // Only the splash holds steps back; in any other scene a step is sent at once, even before
        // the init event.
        if (!isFirebaseInitDone && Context.Scenes.ActiveSceneName == SPLASH_SCENE)
        {
            held.Add(name);
            return;
        }

        Send(name);
    }

    private void Send(string name)
    {
        // The first "ftu_map_enter" goes out as it is and is recorded; the second and later ones
        // go out as "ftu_r_map_enter". The check runs on sending, so of two equal held steps the
        // second is the repeat.
        if (eventsFired.Contains(name)) name = name.Replace("ftu_", "ftu_r_", StringComparison.Ordinal);
        else eventsFired.Add(name);
        CloudEventManager.TriggerLogCustomEvent(name, null);
    }

    private void OnFirebaseInit()
    {
        // Set before the held steps are sent, so a step raised by a listener meanwhile goes
        // straight to Send instead of into the list being emptied.
        isFirebaseInitDone = true;
        var waiting = held.ToArray();
        held.Clear();
        foreach (var name in waiting) Send(name);
    }

    private void OnTutorialActivated()
    {
        var scene = Context.Scenes.ActiveSceneName;
        if (scene == "Map") FireEvent("ftu_map_enter");
        else if (scene == "Level") FireEvent("ftu_level_enter");
    }

    private void OnServerConnect(ServerStatus status)
    {
        var name = status switch
        {
            ServerStatus.CONNECTED => "ftu_tut_sr_conct",
            ServerStatus.DISCONNECTED => "ftu_tut_sr_conct_fl",
            ServerStatus.UNKNOWN => "ftu_tut_sr_conct_un",
            ServerStatus.ROOM_JOIN_REQUEST => "ftu_tut_room_join_rqst",
            ServerStatus.ROOM_JOINED => "ftu_tut_room_joined",
            ServerStatus.ROOM_JOIN_FAILED => "ftu_tut_room_join_fl",
            ServerStatus.ROOM_UNAVAILABLE => "ftu_tut_room_unavl",
            _ => null,
        };
        // A status without a name of its own reports nothing.
        if (name is not null) FireEvent(name);
    }

    private void OnStrikeRequest(int ticket, string cell, int number, bool isPowerup) => FireEvent("ftu_tut_cl_daub");

    private void OnStrikeResult(bool success, bool isPowerup) => FireEvent(success ? "ftu_tut_daub" : "ftu_tut_wrong_daub");

    private void OnBingoRequest(int ticket, bool isPowerup) => FireEvent("ftu_tut_cl_bingo");

    private void OnBingoResult(bool success, int rank) => FireEvent(success ? "ftu_tut_bingo" : "ftu_tut_wrong_bingo");

    private void OnPowerupState(PowerupState state, PowerupType type, object? source)
    {
        // Raised without an object only by the player's own press.
        if (state == PowerupState.Activate && source is null) FireEvent("ftu_tut_powerup");
    }

    private void OnPlayerState(PlayerState state)
    {
        if (state != PlayerState.MatchEnd) return;
        // Must come before isFTU is cleared, or FireEvent would drop it.
        // FacebookAppEventController also waits for exactly this name to report the finished
        // tutorial.
        FireEvent("ftu_tut_completed");
        isFTU = false;
        Unsubscribe();
    }

    private void OnDeleteAccount(string userId) => GameObject.Destroy(GameObject);

    /// <summary>
    /// Each handler added here needs its counterpart in Unsubscribe, or the static hubs would go on
    /// calling a tracker that has finished.
    /// </summary>
    private void Subscribe()
    {
        subscribed = true;
        CloudEventManager.AddFirebaseInitEvent(OnFirebaseInit);
        CloudEventManager.AddDeleteAccountEvent(OnDeleteAccount);
        GameEventManager.AddCustomFTUEvent(FireEvent);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerState);
        GameEventManager.AddTutorialActivatedEvent(OnTutorialActivated);
        PowerupEventManager.AddStateChangeEvent(OnPowerupState);
        ServerEventManager.AddServerConnectEvent(OnServerConnect);
        ServerEventManager.AddStrikeRequestEvent(OnStrikeRequest);
        ServerEventManager.AddStrikeResultEvent(OnStrikeResult);
        ServerEventManager.AddBingoHitRequestEvent(OnBingoRequest);
        ServerEventManager.AddBingoHitResultEvent(OnBingoResult);
    }

    private void Unsubscribe()
    {
        subscribed = false;
        CloudEventManager.RemoveFirebaseInitEvent(OnFirebaseInit);
        CloudEventManager.RemoveDeleteAccountEvent(OnDeleteAccount);
        GameEventManager.RemoveCustomFTUEvent(FireEvent);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerState);
        GameEventManager.RemoveTutorialActivatedEvent(OnTutorialActivated);
        PowerupEventManager.RemoveStateChangeEvent(OnPowerupState);
        ServerEventManager.RemoveServerConnectEvent(OnServerConnect);
        ServerEventManager.RemoveStrikeRequestEvent(OnStrikeRequest);
        ServerEventManager.RemoveStrikeResultEvent(OnStrikeResult);
        ServerEventManager.RemoveBingoHitRequestEvent(OnBingoRequest);
        ServerEventManager.RemoveBingoHitResultEvent(OnBingoResult);
    }
}
