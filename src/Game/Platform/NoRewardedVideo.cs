namespace helper.ads;

/// <summary>The desktop's rewarded videos until the in-window sponsored break exists: every load answers that no video is available.</summary>
public sealed class NoRewardedVideo : IRewardedVideo
{
    public const string NO_VIDEO = "no video available";

    public event Action<AdsPlacementType>? Loaded
    {
        add { }
        remove { }
    }

    public event Action<AdsPlacementType, string>? FailedToLoad;

    public event Action<AdsPlacementType>? Closed;

    public event Action<AdsPlacementType>? RewardEarned
    {
        add { }
        remove { }
    }

    public bool IsLoaded(AdsPlacementType placement) => false;

    public void Load(AdsPlacementType placement) => FailedToLoad?.Invoke(placement, NO_VIDEO);

    public void Show(AdsPlacementType placement) => Closed?.Invoke(placement);
}
