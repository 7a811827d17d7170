namespace helper.ads;

/// <summary>Rewarded videos a test drives by hand: it decides when a video is ready and whether a shown one pays.</summary>
public sealed class ScriptedRewardedVideo : IRewardedVideo
{
    private readonly HashSet<AdsPlacementType> loaded = [];

    public event Action<AdsPlacementType>? Loaded;

    public event Action<AdsPlacementType, string>? FailedToLoad;

    public event Action<AdsPlacementType>? Closed;

    public event Action<AdsPlacementType>? RewardEarned;

    /// <summary>Placements asked to load, in order.</summary>
    public List<AdsPlacementType> LoadRequests { get; } = [];

    /// <summary>Placements asked to show, in order.</summary>
    public List<AdsPlacementType> ShowRequests { get; } = [];

    /// <summary>Whether a shown video is watched to the end (true) or closed early.</summary>
    public bool WatchToEnd { get; set; } = true;

    public bool IsLoaded(AdsPlacementType placement) => loaded.Contains(placement);

    public void Load(AdsPlacementType placement) => LoadRequests.Add(placement);

    /// <summary>Makes a video of the placement ready, as the network would after a load.</summary>
    public void FinishLoad(AdsPlacementType placement)
    {
        loaded.Add(placement);
        Loaded?.Invoke(placement);
    }

    public void FailLoad(AdsPlacementType placement, string reason) => FailedToLoad?.Invoke(placement, reason);

    public void Show(AdsPlacementType placement)
    {
        ShowRequests.Add(placement);
        var had = loaded.Remove(placement);
        if (had && WatchToEnd) RewardEarned?.Invoke(placement);
        Closed?.Invoke(placement);
    }
}
