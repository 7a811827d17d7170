using engine;

namespace helper.ads;

/// <summary>
/// One rewarded placement: keeps a video of the platform loaded for it and passes the hub's show requests to the
/// platform and the platform's answers (loaded, closed, reward earned) back to the hub.
/// </summary>
public sealed class AdsController : Component
{
    private static readonly NoRewardedVideo noVideo = new();
    private IRewardedVideo? subscribed;

    public AdsPlacementType adsPlacementType;

    /// <summary>The platform's videos; the engine's registered service, else none (every load answers "no video available").</summary>
    public IRewardedVideo? video;

    private IRewardedVideo Video => video ??= Context.GetService<IRewardedVideo>() ?? noVideo;

    public override void Start()
    {
        subscribed = Video;
        subscribed.Loaded += OnLoaded;
        subscribed.FailedToLoad += OnFailedToLoad;
        subscribed.Closed += OnClosed;
        subscribed.RewardEarned += OnRewardEarned;
        AdsEventManager.AddAdsEvent(OnAdsEvent);
        Log.Info("### Start ads complete: " + Name);
        Load();
    }

    public override void OnDestroy()
    {
        AdsEventManager.RemoveAdsEvent(OnAdsEvent);
        if (subscribed is null) return;
        subscribed.Loaded -= OnLoaded;
        subscribed.FailedToLoad -= OnFailedToLoad;
        subscribed.Closed -= OnClosed;
        subscribed.RewardEarned -= OnRewardEarned;
    }

    private void Load()
    {
        if (Video.IsLoaded(adsPlacementType)) AdsEventManager.TriggerAdsEvent(adsPlacementType, AdsEventType.AdsLoaded);
        else Video.Load(adsPlacementType);
    }

    private void OnAdsEvent(AdsPlacementType placement, AdsEventType type)
    {
        if (placement != adsPlacementType) return;
        if (type is AdsEventType.ReadyToLoad or AdsEventType.AdsInitialized)
        {
            Load();
        }
        else if (type == AdsEventType.ShowAds)
        {
            Log.Info($"{placement}, {type}, loaded: {Video.IsLoaded(placement)}");
            Video.Show(placement);
        }
    }

    private void OnLoaded(AdsPlacementType placement)
    {
        if (placement == adsPlacementType) AdsEventManager.TriggerAdsEvent(placement, AdsEventType.AdsLoaded);
    }

    private void OnFailedToLoad(AdsPlacementType placement, string reason)
    {
        if (placement == adsPlacementType) Log.Info($"Rewarded video load failed, {placement}: {reason}");
    }

    private void OnClosed(AdsPlacementType placement)
    {
        if (placement == adsPlacementType) AdsEventManager.TriggerAdsEvent(placement, AdsEventType.AdsClosed);
    }

    private void OnRewardEarned(AdsPlacementType placement)
    {
        if (placement == adsPlacementType) AdsEventManager.TriggerAdsEvent(placement, AdsEventType.RewardEarned);
    }
}
