using System.Collections;
using engine;
using helper.ads;

namespace veltrane.tambola;

// The map's welcome dialogs: which one opens on entry, and which follows when it closes.
public sealed partial class UIHud
{
    public const float REFUND_DELAY = 0.5f;
    public const float CHAIN_DELAY = 0.5f;

    private bool entryDone;

    /// <summary>True when the daily bonus may open: available today and the device clock not wound (the button's own rule).</summary>
    public static bool IsDailyBonusAvailable()
    {
        var profile = PlayerProfile.Instance;
        return !profile.TimeCheat && profile.IsDailyBonusAvialable();
    }

    private void StartMapEntry()
    {
        var profile = PlayerProfile.Instance;
        if (profile.FTU) GameEventManager.TriggerCustomFTUEvent("ftu_map_enter_nt");
        GameEventManager.AddServerTimeResultEvent(OnServerTimeResult);
        GameEventManager.AddPopupCloseEvent(OnPopupClose);
        AdsEventManager.AddAdsEvent(OnAdsEvent);
        // A video that loaded in an earlier scene announced itself there: ask for it.
        isAdsLoaded = Context.GetService<IRewardedVideo>()?.IsLoaded(AdsPlacementType.FreeCredits) ?? false;
        if (!profile.IsGameLoaded)
        {
            // A map opened before the profile: its dialogs wait for the load, since a refund paid now would be overwritten by it.
            return;
        }

        isProfileLoaded = true;
        InitProfile();
        RunEntrySequence();
    }

    private void StartLevel()
    {
        var profile = PlayerProfile.Instance;
        if (profile.FTU) GameEventManager.TriggerCustomFTUEvent("ftu_level_enter_nt");
        if (!profile.IsGameLoaded) return;
        isProfileLoaded = true;
        InitProfile();
    }

    /// <summary>Opens the first welcome dialog, chosen by the notification the game was opened from.</summary>
    private void RunEntrySequence()
    {
        entryDone = true;
        var notification = SceneTransition.NotificationType;
        SceneTransition.NotificationType = LocalNotificationType.None;
        switch (notification)
        {
            case LocalNotificationType.NewPlayers:
            case LocalNotificationType.FreeCredits:
                welcomeBackPopupLauncher?.Launch();
                break;
            case LocalNotificationType.DailyReward:
                if (IsDailyBonusAvailable()) OpenDailyBonusAfter(0f);
                else openDailyFreeBonus?.Invoke();
                break;
            case LocalNotificationType.SpinWheel:
                OfferSpinWheel(0f);
                break;
            default:
                if (IsRefundDue()) StartCoroutine(Launch(refundPopupLauncher, REFUND_DELAY));
                else if (IsDailyBonusAvailable()) OpenDailyBonusAfter(0f);
                else if (SceneTransition.IsFbLoginReload) SceneTransition.IsFbLoginReload = false;
                else OfferSpinWheel(0f);
                break;
        }
    }

    /// <summary>The player left a match while its tickets were refundable, in this run or an earlier one.</summary>
    private bool IsRefundDue() => RefundLedger.Owed(Prefs) > 0;

    private void OnPlayerProfileLoaded()
    {
        isProfileLoaded = true;
        InitProfile();
        if (!isMapScene) return;
        // The map's overlay waits for the profile; the level's belongs to its own boot.
        GameEventManager.TriggerEnableLoadingEvent(false, LoadingType.Default);
        var profile = PlayerProfile.Instance;
        Log.Info($"Day difference: {profile.DayDifference}, total days since installed: {profile.TotalDaysSinceInstalled}");
        if (!entryDone)
        {
            RunEntrySequence();
            return;
        }

        if (IsDailyBonusAvailable() && dailyBonusMenu is { ActiveSelf: false }) OpenDailyBonusAfter(0f);
    }

    private void OnPopupClose(PopupType type)
    {
        switch (type)
        {
            case PopupType.RefundCredit:
                if (IsDailyBonusAvailable()) OpenDailyBonusAfter(CHAIN_DELAY);
                else OfferSpinWheel(0f);
                SceneTransition.IsEligibleForRefund = false;
                SceneTransition.RefundAmount = 0;
                break;
            case PopupType.WelcomeBack:
                if (IsDailyBonusAvailable()) OpenDailyBonusAfter(CHAIN_DELAY);
                else OfferSpinWheel(CHAIN_DELAY);
                break;
            case PopupType.DailyFreeBonus:
                OfferSpinWheel(CHAIN_DELAY);
                break;
        }
    }

    private void OnAdsEvent(AdsPlacementType placement, AdsEventType eventType)
    {
        switch (eventType)
        {
            case AdsEventType.AdsLoaded:
                isAdsLoaded = true;
                break;
            case AdsEventType.AdsClosed:
            case AdsEventType.AdsReloadDelayed:
                isAdsLoaded = false;
                break;
        }
    }

    private void OpenDailyBonusAfter(float delay) => StartCoroutine(Open(dailyBonusMenu, delay));

    /// <summary>Launches the spin wheel after <paramref name="delay"/> seconds, unless in the tutorial or the wheel is not ready.</summary>
    private void OfferSpinWheel(float delay)
    {
        if (PlayerProfile.Instance.IsTutorial || !isSpinWheelActive()) return;
        StartCoroutine(Launch(spinWheelLauncher, delay));
    }

    private static IEnumerator Launch(PopupLauncher? launcher, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        launcher?.Launch();
    }
}
