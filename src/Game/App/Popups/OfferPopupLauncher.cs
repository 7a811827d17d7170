/*
 * Keeps isAdsLoaded in step with the free-credit video through ad events, and reads it when a
 * popup close is announced. If the shop closed while a video was loaded, a coroutine opens the
 * offer shortly after.
 */
using System.Collections;
using engine;
using helper.ads;
using helper.firebase;

namespace veltrane.tambola;

/// <summary>After the shop closes, offers free credits for a video when one is loaded.</summary>
public sealed class OfferPopupLauncher : Component
{
    /// <summary>
    /// Popup announces its close before its exit motion, so this wait gives the shop time to leave.
    /// </summary>
    public const float OFFER_DELAY = 0.5f;

    private bool listening;

    public PopupLauncher? freeCreditPopupLauncher;
    public bool isAdsLoaded;

    public override void Start()
    {
        AdsEventManager.AddAdsEvent(OnAdsEvent);
        GameEventManager.AddPopupCloseEvent(OnPopupClose);
        listening = true;
        // Asks for the current state, since a video loaded before the listener was added sends no
        // new event; without the service it counts as not loaded.
        isAdsLoaded = Context.GetService<IRewardedVideo>()?.IsLoaded(AdsPlacementType.FreeCredits) ?? false;
    }

    public override void OnDestroy()
    {
        // Start may not have run, and then there is nothing to remove.
        if (!listening) return;
        AdsEventManager.RemoveAdsEvent(OnAdsEvent);
        GameEventManager.RemovePopupCloseEvent(OnPopupClose);
    }

    private void OnAdsEvent(AdsPlacementType placement, AdsEventType eventType)
    {
        if (placement != AdsPlacementType.FreeCredits) return;
        if (eventType == AdsEventType.AdsLoaded) isAdsLoaded = true;
        else if (eventType is AdsEventType.AdsClosed or AdsEventType.AdsReloadDelayed) isAdsLoaded = false;
    }

    private void OnPopupClose(PopupType type)
    {
        if (type != PopupType.Shop || !isAdsLoaded) return;
        CloudEventManager.TriggerLogCustomEvent("OpenFreeCreditsFromShop", PlayerProfile.Instance.LogStats());
        StartCoroutine(Offer());
    }

    private IEnumerator Offer()
    {
        yield return new WaitForSeconds(OFFER_DELAY);
        freeCreditPopupLauncher?.Launch();
    }
}
