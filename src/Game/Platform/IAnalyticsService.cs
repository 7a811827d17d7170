namespace helper.firebase;

/// <summary>The app analytics service the game reports to: named events with text or whole-number parameters.</summary>
public interface IAnalyticsService
{
    /// <summary>The service's own name for the app-open event.</summary>
    string AppOpenEventName { get; }

    /// <summary>The service's own name for earning virtual currency (reward events).</summary>
    string EarnVirtualCurrencyEventName { get; }

    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}
