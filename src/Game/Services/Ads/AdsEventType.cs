namespace helper.ads;

/// <summary>Steps of a rewarded ad's life cycle.</summary>
public enum AdsEventType
{
    AdsInitialized = 0,
    ReadyToLoad = 1,
    AdsLoaded = 2,
    ShowAds = 3,
    AdsClosed = 4,
    RewardEarned = 5,
    AdsReloadDelayed = 6,
}
