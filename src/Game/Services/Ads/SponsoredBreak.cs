using engine;
using engine.assets;
using veltrane.tambola;

namespace helper.ads;

/// <summary>
/// The desktop's rewarded videos: a "sponsored break" drawn in the window. A video loads a moment after it is asked
/// for; shown, it counts down, pays (reports the reward) when the count ends, and can be closed at any time, early
/// without the reward. One break at a time: a request while one is on screen starts nothing.
/// </summary>
public sealed class SponsoredBreak : Component, IRewardedVideo
{
    public const float LOAD_DELAY_SECONDS = 1.5f;
    public const float DURATION_SECONDS = 10f;
    public const string OBJECT_NAME = "SponsoredBreak";

    private readonly Dictionary<AdsPlacementType, double> loading = [];
    private readonly HashSet<AdsPlacementType> loaded = [];
    private readonly List<AdsPlacementType> finished = [];
    private SponsoredBreakView? showing;
    private AdsPlacementType showingFor;
    private string[] messages = [];

    public event Action<AdsPlacementType>? Loaded;

    /// <summary>A break never fails to load: it is drawn here, not fetched.</summary>
    public event Action<AdsPlacementType, string>? FailedToLoad
    {
        add { }
        remove { }
    }

    public event Action<AdsPlacementType>? Closed;

    public event Action<AdsPlacementType>? RewardEarned;

    /// <summary>The break on screen, if any.</summary>
    public SponsoredBreakView? Showing => showing;

    /// <summary>The breaks' service for this process: made once, kept across scenes, and registered as the engine's rewarded videos.</summary>
    public static IRewardedVideo Install(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (context.GetService<IRewardedVideo>() is { } existing) return existing;
        var holder = new GameObject(OBJECT_NAME, context);
        GameObject.DontDestroyOnLoad(holder);
        var service = holder.AddComponent<SponsoredBreak>();
        context.SetService<IRewardedVideo>(service);
        return service;
    }

    public override void Awake()
    {
        var root = AssetFiles.Of(Context).AssetsRoot;
        if (root is not null && LobbyTips.TryLoad(Path.Combine(root, "data", LobbyTips.FILE_NAME), out var tips, out _)) messages = tips.Tips;
    }

    public bool IsLoaded(AdsPlacementType placement) => loaded.Contains(placement);

    public void Load(AdsPlacementType placement)
    {
        if (loaded.Contains(placement))
        {
            Loaded?.Invoke(placement);
            return;
        }

        loading.TryAdd(placement, Context.Time.RealtimeSinceStartup);
    }

    public void Show(AdsPlacementType placement)
    {
        if (showing is not null)
        {
            Log.Info($"A sponsored break is already on screen; the {placement} request starts nothing.");
            return;
        }

        if (!loaded.Remove(placement))
        {
            Closed?.Invoke(placement);
            return;
        }

        var scene = Context.Scenes.ActiveScene;
        var message = messages.Length == 0 ? string.Empty : messages[Context.Random.Range(0, messages.Length)];
        showingFor = placement;
        showing = SponsoredBreakView.Build(scene, message, DURATION_SECONDS);
        showing.Completed += OnCompleted;
        showing.Dismissed += OnDismissed;
    }

    public override void Update()
    {
        if (loading.Count == 0) return;
        var now = Context.Time.RealtimeSinceStartup;
        finished.Clear();
        foreach (var (placement, since) in loading)
        {
            if (now - since >= LOAD_DELAY_SECONDS) finished.Add(placement);
        }

        foreach (var placement in finished)
        {
            loading.Remove(placement);
            loaded.Add(placement);
            Loaded?.Invoke(placement);
        }
    }

    private void OnCompleted() => RewardEarned?.Invoke(showingFor);

    private void OnDismissed()
    {
        var early = showing is { IsCompleted: false };
        showing = null;
        Closed?.Invoke(showingFor);
        // A break closed before its end paid nothing, so no pause follows: the next one gets ready at once.
        if (early) Load(showingFor);
    }
}
