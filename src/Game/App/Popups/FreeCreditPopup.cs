using System.Collections;
using System.Globalization;
using engine;
using engine.ui;
using helper.ads;
using helper.firebase;

namespace veltrane.tambola;

/// <summary>
/// Free credits for watching a video: the button asks for the free-credit video; a reward pays the credits once, saved,
/// and flies them to the bar; a video closed without reward disables the button and pays nothing.
/// </summary>
public sealed class FreeCreditPopup : Component
{
    private bool listening;
    private bool isPaid;

    public Transform? reward;
    public Text? labelReward;
    public Button? btnShowAds;
    public bool isRewardEarned;
    public bool isAdsClosed;

    public bool IsPaid => isPaid;

    public override void Awake() => btnShowAds?.OnClick.AddListener(PlayVideoAd);

    public override void Start()
    {
        if (labelReward is not null) labelReward.Value = RemoteConfigData.AdsFreeCredit.ToString(CultureInfo.InvariantCulture);
        AdsEventManager.AddAdsEvent(OnAdsEvent);
        listening = true;
    }

    public override void OnDestroy()
    {
        if (listening) AdsEventManager.RemoveAdsEvent(OnAdsEvent);
    }

    public void PlayVideoAd()
    {
        if (isPaid || btnShowAds is { Interactable: false }) return;
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.ShowAds);
    }

    // The video's callbacks only note what happened; the frame update acts on it.
    private void OnAdsEvent(AdsPlacementType placement, AdsEventType eventType)
    {
        if (placement != AdsPlacementType.FreeCredits) return;
        if (eventType == AdsEventType.RewardEarned) isRewardEarned = true;
        else if (eventType == AdsEventType.AdsClosed) isAdsClosed = true;
    }

    public override void Update()
    {
        if (isRewardEarned)
        {
            isRewardEarned = false;
            Pay();
        }

        if (isAdsClosed)
        {
            isAdsClosed = false;
            if (btnShowAds is not null) btnShowAds.Interactable = false;
        }
    }

    /// <summary>One payment per popup, however many reward reports arrive, saved at once.</summary>
    private void Pay()
    {
        if (isPaid) return;
        isPaid = true;
        var profile = PlayerProfile.Instance;
        CloudEventManager.TriggerLogCustomEvent("VideoAdsFreeCredit", profile.LogStats());
        profile.UpdateBingoCredits(RemoteConfigData.AdsFreeCredit);
        profile.SaveUserData();
        if (reward is not null)
        {
            GameEventManager.TriggerRewardCollectAnimationEvent(RewardType.BINGO_CREDIT, reward, OnRewardArrived);
            StartCoroutine(CloseIfNoFlight());
        }
        else
        {
            OnRewardArrived();
        }
    }

    private void OnRewardArrived()
    {
        if (IsDestroyed) return;
        GameEventManager.TriggerUpdateProfileEvent();
        GetComponent<Popup>()?.Close();
    }

    private IEnumerator CloseIfNoFlight()
    {
        yield return new WaitForSeconds(MatchRefund.FLIGHT_TIMEOUT);
        if (GetComponent<Popup>() is { IsClosing: false }) OnRewardArrived();
    }
}
