/*
 * Forwards analytics requests from the static CloudEventManager hub to the analytics service.
 * Awake finds the service and subscribes, and OnDestroy undoes the subscription. Each handler
 * builds a parameter list, lets Named choose the event name by the player's first-time flag, and
 * logs the event; without a service the requests are dropped silently.
 */
using engine;
using veltrane.tambola;

namespace helper.firebase;

/// <summary>
/// Turns the analytics requests raised on <see cref="CloudEventManager"/> into calls of the app analytics service.
/// While the player is a first-time user every name is prefixed "f_" (the app-open event "ftu_" instead), so the
/// first minutes can be told apart from the rest.
/// </summary>
public sealed class FirebaseAnlyticsController : Component
{
    public const string FTU_PREFIX = "f_";
    public const string FTU_APP_OPEN_PREFIX = "ftu_";
    public const string PURCHASE_EVENT_NAME = "Purchase";

    /// <summary>
    /// Set once all handlers are added, so OnDestroy removes them only after a completed Awake.
    /// </summary>
    private bool subscribed;

    /// <summary>The analytics service; the engine's registered one unless a test sets another.</summary>
    public IAnalyticsService? Analytics { get; set; }

    public override void Awake()
    {
        Analytics ??= Context.GetService<IAnalyticsService>();
        CloudEventManager.AddFirebaseInitEvent(OnFirebaseInit);
        CloudEventManager.AddLogCustomEvent(OnCustomEvent);
        CloudEventManager.AddLogSingleCustomEvent(OnSingleCustomEvent);
        CloudEventManager.AddLogRewardEarnEvent(OnRewardEarnEvent);
        CloudEventManager.AddLogPurchaseEvent(OnPurchaseEvent);
        subscribed = true;
    }

    public override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        CloudEventManager.RemoveFirebaseInitEvent(OnFirebaseInit);
        CloudEventManager.RemoveLogCustomEvent(OnCustomEvent);
        CloudEventManager.RemoveLogSingleCustomEvent(OnSingleCustomEvent);
        CloudEventManager.RemoveLogRewardEarnEvent(OnRewardEarnEvent);
        CloudEventManager.RemoveLogPurchaseEvent(OnPurchaseEvent);
    }

    private static bool IsFirstTimeUser => PlayerProfile.Instance.FTU;

    /// <summary>
    /// The flag is read anew for each event: "LevelUp" goes out as "f_LevelUp" while it is set and
    /// as "LevelUp" otherwise. Tracker steps get the prefix too, as in "f_ftu_map_enter".
    /// </summary>
    private static string Named(string name) => IsFirstTimeUser ? FTU_PREFIX + name : name;

    private void OnFirebaseInit()
    {
        if (Analytics is null) return;
        // Collection is switched on before the app-open event is logged, so that event is not
        // raised while collection may still be off.
        Analytics.SetAnalyticsCollectionEnabled(true);
        var name = Analytics.AppOpenEventName;
        Analytics.LogEvent(IsFirstTimeUser ? FTU_APP_OPEN_PREFIX + name : name, []);
    }

    private void OnCustomEvent(string eventType, Dictionary<string, int>? stats)
    {
        var parameters = new List<AnalyticsParameter>();
        // Null statistics add nothing; the event is still logged, with an empty list.
        AddInts(parameters, stats);
        Analytics?.LogEvent(Named(eventType), parameters);
    }

    /// <summary>
    /// An empty parameter name means an event without parameters, as FacebookController sends for
    /// "fb_login_success"; a null value becomes an empty string.
    /// </summary>
    private void OnSingleCustomEvent(string eventType, string parameter, string parameterValue) =>
        Analytics?.LogEvent(Named(eventType), string.IsNullOrEmpty(parameter) ? [] : [AnalyticsParameter.Of(parameter, parameterValue ?? string.Empty)]);

    private void OnRewardEarnEvent(string source, Dictionary<string, int> rewardItems, Dictionary<string, int> stats)
    {
        // Checked up front because the event's name is itself read from the service.
        if (Analytics is null) return;
        var parameters = new List<AnalyticsParameter> { AnalyticsParameter.Of("Source", source) };
        AddInts(parameters, rewardItems);
        AddInts(parameters, stats);
        Analytics.LogEvent(Named(Analytics.EarnVirtualCurrencyEventName), parameters);
    }

    private void OnPurchaseEvent(string currency, string price, string purchaseItem, Dictionary<string, int> stats)
    {
        var parameters = new List<AnalyticsParameter>
        {
            AnalyticsParameter.Of("currency", currency),
            AnalyticsParameter.Of("price", price),
            AnalyticsParameter.Of("item", purchaseItem),
        };
        AddInts(parameters, stats);
        Analytics?.LogEvent(Named(PURCHASE_EVENT_NAME), parameters);
    }

    /// <summary>
    /// Appends without merging: a key found in both the reward items and the statistics ends up in
    /// the list twice.
    /// </summary>
    private static void AddInts(List<AnalyticsParameter> parameters, Dictionary<string, int>? values)
    {
        if (values is null) return;
        foreach (var (key, value) in values) parameters.Add(AnalyticsParameter.Of(key, value));
    }
}
