using engine;

namespace veltrane.tambola;

/// <summary>
/// After a spin of the wheel, asks for a review once the player's bingos reach the stored mark. The platform's review
/// flow comes first and moves the mark on success; where it fails (the desktop), the game's own rating prompt opens
/// instead and its answer moves the mark.
/// </summary>
public sealed class RatePopupLauncher : Component
{
    private bool listening;

    public IInAppReview review = new DesktopInAppReview();

    /// <summary>The game's own prompt, opened when the platform's review flow fails.</summary>
    public PopupLauncher? rateGamePopupLauncher;

    public override void Start()
    {
        GameEventManager.AddPopupCloseEvent(OnPopupClose);
        listening = true;
    }

    public override void OnDestroy()
    {
        if (listening) GameEventManager.RemovePopupCloseEvent(OnPopupClose);
    }

    /// <summary>True when the player's bingos have reached the mark and the player did not decline for good.</summary>
    public bool IsReviewDue()
    {
        var after = Prefs.GetInt(RateGamePopup.RATE_POPUP_AFTER_BINGOS, RemoteConfigData.RateAfterBingos);
        return after > 0 && PlayerProfile.Instance.TotalBingos >= after;
    }

    /// <summary>Asks for the review when it is due.</summary>
    public void RequestReview()
    {
        if (!IsReviewDue()) return;
        if (review.RequestReviewFlow() && review.LaunchReviewFlow())
        {
            Prefs.SetInt(RateGamePopup.RATE_POPUP_AFTER_BINGOS, PlayerProfile.Instance.TotalBingos + RemoteConfigData.RateAfterBingos);
            Prefs.Save();
            return;
        }

        // A failed review stores nothing: asked again after the next spin, unless the prompt's answer says otherwise.
        Log.Info("In-app review unavailable; showing the rating prompt");
        rateGamePopupLauncher?.Launch();
    }

    private void OnPopupClose(PopupType type)
    {
        if (type == PopupType.SpinWheel) RequestReview();
    }
}
