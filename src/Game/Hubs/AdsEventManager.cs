using veltrane.tambola;

namespace helper.ads;

/// <summary>The hub of rewarded advertisements between the placements and the ad controllers.</summary>
public static class AdsEventManager
{
    private static readonly EventHub hub = new(nameof(AdsEventManager));
    private static readonly EventListeners<Action<AdsPlacementType, AdsEventType>> adsEvent = hub.Create<Action<AdsPlacementType, AdsEventType>>();

    // A step of a rewarded ad's life cycle for one placement.
    public static void AddAdsEvent(Action<AdsPlacementType, AdsEventType> listener) => adsEvent.Add(listener);

    public static void RemoveAdsEvent(Action<AdsPlacementType, AdsEventType> listener) => adsEvent.Remove(listener);

    public static void TriggerAdsEvent(AdsPlacementType placement, AdsEventType eventType) => adsEvent.Raise(placement, eventType);

    /// <summary>Drops every listener, so each test starts from an empty hub.</summary>
    internal static void ResetForTests() => hub.Clear();
}
