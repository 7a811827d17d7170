using engine;
using helper.firebase;
using veltrane.tambola;

namespace helper.ads;

/// <summary>
/// One rewarded placement, kept across scenes: loads a video of the platform for it when told to, shows it on the
/// hub's request, and passes the platform's answers (loaded, closed, reward earned) back to the hub.
/// </summary>
public sealed class AdsController : Component
{
    private static readonly NoRewardedVideo noVideo = new();
    private IRewardedVideo? subscribed;

    public AdsPlacementType adsPlacementType;

    /// <summary>The platform's videos; the engine's registered service, else none (every load answers "no video available").</summary>
    public IRewardedVideo? video;

    private IRewardedVideo Video => video ??= Context.GetService<IRewardedVideo>() ?? noVideo;

    public bool IsLoaded => Video.IsLoaded(adsPlacementType);

    /// <summary>One kept controller per placement, made on first use (the placements the game offers videos for).</summary>
    public static void EnsurePlacements(Scene scene, params AdsPlacementType[] placements)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var existing = new List<AdsController>();
        scene.Context.Scenes.FindObjectsOfType(existing);
        foreach (var placement in placements)
        {
            if (existing.Any(c => c.adsPlacementType == placement && !c.IsDestroyed)) continue;
            scene.CreateRoot("Ads" + placement).AddComponent<AdsController>(c => c.adsPlacementType = placement);
        }
    }

    public override void Start()
    {
        // Kept across scenes only as a root of its own: keeping a child would carry its whole scene along.
        if (GameObject.Parent is null) GameObject.DontDestroyOnLoad(GameObject);
        else Log.Warning($"Ads controller {Name} is not a root object; it lives only as long as its scene.");
        subscribed = Video;
        subscribed.Loaded += OnLoaded;
        subscribed.FailedToLoad += OnFailedToLoad;
        subscribed.Closed += OnClosed;
        subscribed.RewardEarned += OnRewardEarned;
        AdsEventManager.AddAdsEvent(OnAdsEvent);
        CloudEventManager.AddDeleteAccountEvent(OnDeleteAccount);
        Log.Info("### Start ads complete: " + Name);
    }

    public override void OnDestroy()
    {
        AdsEventManager.RemoveAdsEvent(OnAdsEvent);
        CloudEventManager.RemoveDeleteAccountEvent(OnDeleteAccount);
        if (subscribed is null) return;
        subscribed.Loaded -= OnLoaded;
        subscribed.FailedToLoad -= OnFailedToLoad;
        subscribed.Closed -= OnClosed;
        subscribed.RewardEarned -= OnRewardEarned;
        subscribed = null;
    }

    /// <summary>Asks the platform for a video of this placement (or announces the one it holds).</summary>
    public void Load()
    {
        if (Video.IsLoaded(adsPlacementType)) AdsEventManager.TriggerAdsEvent(adsPlacementType, AdsEventType.AdsLoaded);
        else Video.Load(adsPlacementType);
    }

    private void OnDeleteAccount(string userId) => GameObject.Destroy(GameObject);

    private void OnAdsEvent(AdsPlacementType placement, AdsEventType type)
    {
        if (placement != adsPlacementType) return;
        switch (type)
        {
            case AdsEventType.AdsInitialized when RemoteConfigData.AdService == AdsServiceType.ADMOB:
            case AdsEventType.ReadyToLoad:
                Load();
                break;
            case AdsEventType.ShowAds:
                Log.Info($"{placement}, {type}, loaded: {Video.IsLoaded(placement)}");
                Video.Show(placement);
                break;
        }
    }

    private void OnLoaded(AdsPlacementType placement)
    {
        if (placement != adsPlacementType) return;
        Log.Info("Rewarded video loaded, " + placement);
        AdsEventManager.TriggerAdsEvent(placement, AdsEventType.AdsLoaded);
    }

    private void OnFailedToLoad(AdsPlacementType placement, string reason)
    {
        if (placement == adsPlacementType) Log.Info($"Rewarded video load failed, {placement}: {reason}");
    }

    private void OnClosed(AdsPlacementType placement)
    {
        if (placement != adsPlacementType) return;
        Log.Info("Rewarded video closed, " + placement);
        AdsEventManager.TriggerAdsEvent(placement, AdsEventType.AdsClosed);
    }

    private void OnRewardEarned(AdsPlacementType placement)
    {
        if (placement != adsPlacementType) return;
        Log.Info("Rewarded video reward earned, " + placement);
        AdsEventManager.TriggerAdsEvent(placement, AdsEventType.RewardEarned);
    }
}
