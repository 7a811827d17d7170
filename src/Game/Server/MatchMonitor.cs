using System.Collections;
using engine;
using helper.firebase;
using helper.network;

namespace veltrane.tambola;

/// <summary>Watches the edges of a match in a level: counts it for analytics, keeps the refund state, handles long pauses and leaves for the map on <c>BackToMap</c>.</summary>
public sealed class MatchMonitor : Component
{
    /// <summary>Seconds away after which the match is given up for the map.</summary>
    public const float PAUSE_WAIT_TIME = 40.0f;

    /// <summary>Seconds away after which the level starts over (with internet).</summary>
    public const float PAUSE_WAIT_TIME_RELOAD = 30.0f;

    /// <summary>Game seconds between <c>BackToMap</c> and the map scene.</summary>
    public const float BACK_TO_MAP_DELAY = 0.1f;

    /// <summary>The ball whose call ends the refund eligibility.</summary>
    public const int LAST_REFUNDABLE_BALL = 6;

    private int ballCount;
    private int daubs;
    private int bingos;
    private int ticketsPlayed;
    private float timeGameStarted;
    private int matchCompletedInCurrentSesssion;
    private MatchState matchState;
    private int waitCount;
    private DateTime? appPauseTime;
    private bool isSubscribed;
    private bool isLeaving;

    /// <summary>Whether the internet is reachable now; by default the internet watcher's answer, else the device flag.</summary>
    public Func<bool>? HasInternet { get; set; }

    public int BallCount => ballCount;

    public int Daubs => daubs;

    public int Bingos => bingos;

    public int TicketsPlayed => ticketsPlayed;

    public int MatchCompletedInCurrentSession => matchCompletedInCurrentSesssion;

    public override void Awake()
    {
        isSubscribed = true;
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        ServerEventManager.AddMatchStateChangeEvent(OnMatchStateChange);
        ServerEventManager.AddBingoBallAppearEvent(OnBingoBallAppear);
        ServerEventManager.AddBingoHitResultEvent(OnBingoHitResult);
        ServerEventManager.AddStrikeResultEvent(OnStrikeResult);
        ServerEventManager.AddTicketRecievedEvent(OnTicketRecieved);
    }

    public override void OnDestroy()
    {
        if (!isSubscribed) return;
        isSubscribed = false;
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        ServerEventManager.RemoveMatchStateChangeEvent(OnMatchStateChange);
        ServerEventManager.RemoveBingoBallAppearEvent(OnBingoBallAppear);
        ServerEventManager.RemoveBingoHitResultEvent(OnBingoHitResult);
        ServerEventManager.RemoveStrikeResultEvent(OnStrikeResult);
        ServerEventManager.RemoveTicketRecievedEvent(OnTicketRecieved);
    }

    /// <summary>Zeroes the four match counters.</summary>
    public void Reset()
    {
        ballCount = 0;
        daubs = 0;
        bingos = 0;
        ticketsPlayed = 0;
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            appPauseTime = Clock.UtcNow;
            return;
        }
        if (appPauseTime is not { } pausedAt) return;
        appPauseTime = null;
        // Wall-clock UTC, so a pause across midnight, a month's end or a clock-zone change measures right.
        var away = (Clock.UtcNow - pausedAt).TotalSeconds;
        if (away > PAUSE_WAIT_TIME)
        {
            Log.Info($"Away {away:0.#} s: back to the map");
            GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.BackToMap);
        }
        else if (away > PAUSE_WAIT_TIME_RELOAD)
        {
            if (InternetAvailable())
            {
                Log.Info($"Away {away:0.#} s: the level starts over");
                MatchRefund.PayRefund(Prefs, onlyWhenEligible: true);
                CloudEventManager.TriggerLogCustomEvent("GameInteruptRestart", null);
                Scenes.LoadScene("Level");
            }
            else
            {
                GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.BackToMap);
            }
        }
    }

    private void OnPlayerStateChange(PlayerState state)
    {
        switch (state)
        {
            case PlayerState.Ready:
                RefundLedger.Close(Prefs);
                SceneTransition.Reset();
                // Each match reports its own counts, and the seventh-ball rule counts from this match's first ball.
                Reset();
                timeGameStarted = Time.Seconds;
                LogMatchEvent("GameReady", _ => { });
                break;
            case PlayerState.Waiting:
                if (!PlayerProfile.Instance.IsTutorial)
                {
                    SceneTransition.IsEligibleForRefund = true;
                    RefundLedger.Open(Prefs, SceneTransition.RefundAmount);
                }
                break;
            case PlayerState.NoMoreMove:
                SceneTransition.IsEligibleForRefund = false;
                RefundLedger.Close(Prefs);
                matchCompletedInCurrentSesssion++;
                break;
            case PlayerState.BackToMap:
                if (isLeaving) return;
                isLeaving = true;
                LogMatchEvent("GameLeft", stats =>
                {
                    stats["tickets_played"] = ticketsPlayed;
                    stats["match_state"] = (int)matchState;
                    stats["wait_count"] = waitCount;
                    stats["reason"] = (int)SceneTransition.InteruptionType;
                    stats["bingos"] = bingos;
                    stats["daubs"] = daubs;
                    stats["ballCount"] = ballCount;
                    stats["time_played"] = (int)(Time.Seconds - timeGameStarted);
                });
                StartCoroutine(LoadMap());
                break;
        }
    }

    private IEnumerator LoadMap()
    {
        yield return new WaitForSeconds(BACK_TO_MAP_DELAY);
        Scenes.LoadScene("Map");
    }

    private void OnMatchStateChange(MatchState state, int count)
    {
        matchState = state;
        waitCount = count;
    }

    private void OnTicketRecieved(List<Ticket> ticketList)
    {
        ticketsPlayed = ticketList.Count;
        LogMatchEvent("GameStarted", stats =>
        {
            stats["tickets_played"] = ticketsPlayed;
            stats["match_state"] = (int)matchState;
            stats["wait_count"] = waitCount;
        });
    }

    private void OnBingoBallAppear(string suite, int num)
    {
        ballCount++;
        if (ballCount != LAST_REFUNDABLE_BALL + 1) return;
        SceneTransition.IsEligibleForRefund = false;
        RefundLedger.Close(Prefs);
    }

    private void OnStrikeResult(bool success, bool isBingoHintActive)
    {
        if (success) daubs++;
    }

    private void OnBingoHitResult(bool success, int rank)
    {
        if (success) bingos++;
    }

    /// <summary>Logs a match event with the profile's statistics, the event's own entries and the session's match count last.</summary>
    private void LogMatchEvent(string name, Action<Dictionary<string, int>> addEntries)
    {
        var stats = PlayerProfile.Instance.LogStats();
        addEntries(stats);
        stats["current_session_match_completed"] = matchCompletedInCurrentSesssion;
        CloudEventManager.TriggerLogCustomEvent(name, stats);
    }

    private bool InternetAvailable() => InternetChecker.IsAvailable(HasInternet, Platform);
}
