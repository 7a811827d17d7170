using System.Collections;
using System.Globalization;
using engine;
using helper.ads;

namespace veltrane.tambola;

/// <summary>
/// Opens the daily free bonus once per calendar day after the calendar is over: when a video is ready, after the
/// welcome dialogs, or when asked to without a video (opened from the daily reward reminder).
/// </summary>
public sealed class DailyFreeBonusLauncher : Component
{
    public const string PREF_PREFIX = "daily_free_bonus_";
    public const float LAUNCH_DELAY = 0.5f;

    public AdsPlacementType adsPlacementLoaded = AdsPlacementType.None;
    public bool isAdsLoaded;
    public bool m_InTransition;

    /// <summary>The launcher of the free bonus popup.</summary>
    public PopupLauncher? popupLauncher;

    public static DailyFreeBonusLauncher? Instance { get; private set; }

    /// <summary>A video is ready for the video claim.</summary>
    public bool IsAdEnabled => adsPlacementLoaded != AdsPlacementType.None;

    public static string KeyOf(long dayNumber) => PREF_PREFIX + dayNumber.ToString(CultureInfo.InvariantCulture);

    private bool openedFromReminder;

    public override void Awake()
    {
        Instance = this;
        // Read while the scene is built: the HUD clears the notification when it starts.
        openedFromReminder = SceneTransition.NotificationType == LocalNotificationType.DailyReward;
    }

    public override void Start()
    {
        GameEventManager.AddPopupCloseEvent(OnPopupClosed);
        AdsEventManager.AddAdsEvent(OnAdsEvent);
    }

    public override void OnDestroy()
    {
        GameEventManager.RemovePopupCloseEvent(OnPopupClosed);
        AdsEventManager.RemoveAdsEvent(OnAdsEvent);
        if (Instance == this) Instance = null;
    }

    public override void Update()
    {
        var profile = PlayerProfile.Instance;
        if (openedFromReminder && profile.IsGameLoaded)
        {
            // Opened from the daily reward reminder with no calendar gift to give: the free bonus, video or not.
            openedFromReminder = false;
            if (profile.TimeCheat || !profile.IsDailyBonusAvialable()) Launch(true);
        }

        if (!isAdsLoaded || m_InTransition) return;
        isAdsLoaded = false;
        if ((popupLauncher?.IsEmpty() ?? false) && !IsSpinWheelActive()) Launch(false);
    }

    /// <summary>True when today's free bonus was already paid.</summary>
    public bool IsCollectedToday() => Prefs.GetInt(KeyOf(DayNumber.FromDate(Clock.LocalNow))) == 1;

    /// <summary>Opens the popup half a second later, unless the calendar still runs, today's bonus was paid or a launch already happened on this visit.</summary>
    public void Launch(bool launchWithoutAd)
    {
        Log.Info("Launch daily bonus");
        if (m_InTransition || !PlayerProfile.Instance.IsBonusDaysOver() || IsCollectedToday()) return;
        if (!launchWithoutAd && !IsAdEnabled) return;
        m_InTransition = true;
        StartCoroutine(LaunchWithDelay());
    }

    public IEnumerator LaunchWithDelay()
    {
        yield return new WaitForSeconds(LAUNCH_DELAY);
        popupLauncher?.Launch();
    }

    public void OnPopupClosed(PopupType popupType)
    {
        if (m_InTransition) return;
        if ((popupType is PopupType.RefundCredit or PopupType.WelcomeBack && !IsSpinWheelActive()) || popupType == PopupType.SpinWheel)
        {
            Launch(false);
        }
    }

    public void OnAdsEvent(AdsPlacementType placement, AdsEventType type)
    {
        if (type == AdsEventType.AdsLoaded)
        {
            adsPlacementLoaded = placement;
            isAdsLoaded = true;
        }
        else if (type == AdsEventType.RewardEarned)
        {
            adsPlacementLoaded = AdsPlacementType.None;
        }
    }

    private static bool IsSpinWheelActive() => SpinWheelActivity.Instance?.IsSpinWheelActive() ?? false;

    internal static void ResetForTests() => Instance = null;
}
