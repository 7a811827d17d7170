namespace helper.ads;

/// <summary>
/// The platform's rewarded videos: loads one per placement, shows it at the player's request and reports, on the
/// main thread, when it loaded, failed to load, was closed and when the reward was earned.
/// </summary>
public interface IRewardedVideo
{
    /// <summary>A video ready to show (loaded).</summary>
    event Action<AdsPlacementType>? Loaded;

    /// <summary>Loading failed, with the reason.</summary>
    event Action<AdsPlacementType, string>? FailedToLoad;

    /// <summary>The player closed the video (after the reward, or without it).</summary>
    event Action<AdsPlacementType>? Closed;

    /// <summary>The video was watched to the end: the feature that asked pays its reward.</summary>
    event Action<AdsPlacementType>? RewardEarned;

    bool IsLoaded(AdsPlacementType placement);

    void Load(AdsPlacementType placement);

    /// <summary>Shows the loaded video; without one it reports Closed and nothing else.</summary>
    void Show(AdsPlacementType placement);
}
