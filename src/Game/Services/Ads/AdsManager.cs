using System.Collections;
using engine;

namespace helper.ads;

/// <summary>
/// Starts the rewarded videos of a scene: on the splash it starts the video client and, when the pause allows, tells
/// both placements to load; in other scenes it hands the placements' loaded videos to the screens, or loads them.
/// </summary>
public sealed class AdsManager : Component
{
    public const string SPLASH_SCENE = "Splash";

    private AdsActivity? activity;

    /// <summary>The video back end's name in the start-up log.</summary>
    public string adapterName = "SponsoredBreak";

    public override void Start()
    {
        activity = GetComponent<AdsActivity>();
        bool allowed = activity?.IsAdReadyToLoad ?? true;
        if (Context.Scenes.ActiveSceneName == SPLASH_SCENE)
        {
            Log.Info("Ads manager");
            // The desktop's video client has nothing to start: it is ready at once.
            Log.Info("Adapter: " + adapterName + " is initialized.");
            if (!allowed) return;
            AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.AdsInitialized);
            AdsEventManager.TriggerAdsEvent(AdsPlacementType.SpinWheel, AdsEventType.AdsInitialized);
            return;
        }

        if (allowed) StartCoroutine(LoadAtEndOfFrame());
    }

    private IEnumerator LoadAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        var controllers = new List<AdsController>();
        Context.Scenes.FindObjectsOfType(controllers);
        foreach (var controller in controllers)
        {
            if (controller.IsLoaded)
            {
                Log.Info("Ads manager already loaded, " + controller.adsPlacementType);
                AdsEventManager.TriggerAdsEvent(controller.adsPlacementType, AdsEventType.AdsLoaded);
            }
            else
            {
                Log.Info("Ads manager try loading ads, " + controller.adsPlacementType);
                controller.Load();
            }
        }
    }
}
