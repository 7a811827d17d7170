using System.Globalization;
using engine;
using helper.firebase;
using engine.ui;
using helper.ads;
using helper.notification;

namespace veltrane.tambola;

/// <summary>
/// The daily free bonus popup after the calendar: credits that grow with the level and the puzzle pieces found,
/// raised by a quarter with a video; paid, marked as today's and saved in one step.
/// </summary>
public sealed class DailyFreeBonus : Component
{
    public const int MAPS_COUNTED = 30;
    public const int CREDITS_PER_LEVEL = 5;
    public const int CREDITS_PER_PIECE = 2;

    private bool isCollected;
    private bool awaitingVideo;
    private long offeredDay;

    public int dailyBonusAmount = 150;
    public float adsMultiplier = 1.25f;

    /// <summary>Base, level part, puzzle part, total, total with a video.</summary>
    public IReadOnlyList<Text> labelBonuses = [];

    /// <summary>Where the credits fly from: 0 the plain claim, 1 the video claim.</summary>
    public IReadOnlyList<Transform> collectBonuses = [];

    public Button? btnCollect;
    public Button? btnCollectWithAds;
    public GameObject? videoGroup;
    public Text? labelVideoState;
    public int totalBonusAmount;
    public int totalWithAds;
    public bool isRewardEarned;
    public bool isAdsClosed;

    public override void Awake()
    {
        btnCollect?.OnClick.AddListener(OnCollectPlain);
        btnCollectWithAds?.OnClick.AddListener(CollectWithAds);
        AdsEventManager.AddAdsEvent(OnAdsEvent);
    }

    public override void OnDestroy() => AdsEventManager.RemoveAdsEvent(OnAdsEvent);

    public override void Start()
    {
        var profile = PlayerProfile.Instance;
        offeredDay = DayNumber.FromDate(Clock.LocalNow);
        var pieces = 0;
        for (var map = 1; map <= MAPS_COUNTED; map++) pieces += profile.GetPuzzlePieceCollected(map);
        var level = profile.Level;
        (totalBonusAmount, totalWithAds) = Amounts(dailyBonusAmount, adsMultiplier, level, pieces);
        string[] values =
        [
            dailyBonusAmount.ToString(CultureInfo.InvariantCulture),
            (CREDITS_PER_LEVEL * level).ToString(CultureInfo.InvariantCulture),
            (CREDITS_PER_PIECE * pieces).ToString(CultureInfo.InvariantCulture),
            totalBonusAmount.ToString("N0", CultureInfo.InvariantCulture),
            totalWithAds.ToString("N0", CultureInfo.InvariantCulture),
        ];
        for (var i = 0; i < labelBonuses.Count && i < values.Length; i++) labelBonuses[i].Value = values[i];
        var videoReady = (DailyFreeBonusLauncher.Instance?.IsAdEnabled) ?? false;
        if (btnCollectWithAds is not null) btnCollectWithAds.Interactable = videoReady;
        labelVideoState?.GameObject.SetActive(!videoReady);
        videoGroup?.SetActive(true);
    }

    /// <summary>The offer: base + 5 a level + 2 a puzzle piece, and that times the video multiplier, rounded half to even.</summary>
    public static (int Total, int WithAds) Amounts(int baseAmount, float adsMultiplier, int level, int pieces)
    {
        var total = baseAmount + (CREDITS_PER_LEVEL * level) + (CREDITS_PER_PIECE * pieces);
        return (total, GameMath.RoundToInt(total * adsMultiplier));
    }

    public override void Update()
    {
        if (isRewardEarned)
        {
            isRewardEarned = false;
            Collect(true);
        }

        if (isAdsClosed)
        {
            isAdsClosed = false;
            if (btnCollectWithAds is not null) btnCollectWithAds.Interactable = false;
            if (!isCollected && btnCollect is not null) btnCollect.Interactable = true;
        }
    }

    public void Collect() => Collect(false);

    /// <summary>Pays the plain or video amount, marks today's bonus as paid and saves, all before the credits fly; once only.</summary>
    public void Collect(bool isAds)
    {
        if (isCollected) return;
        isCollected = true;
        var profile = PlayerProfile.Instance;
        var amount = isAds ? totalWithAds : totalBonusAmount;
        var stats = profile.LogStats();
        CloudEventManager.TriggerLogRewardEarnEvent(isAds ? "daily_free_bonus_ads" : "daily_free_bonus", new Dictionary<string, int> { ["reward_credits"] = amount }, stats);
        profile.UpdateBingoCredits(amount);
        // The day's mark goes with the payment, so a quit during the flight cannot pay it twice.
        Prefs.SetInt(DailyFreeBonusLauncher.KeyOf(offeredDay), 1);
        Prefs.Save();
        profile.SaveUserData();
        GameEventManager.TriggerUpdateProfileEvent();
        if (btnCollect is not null) btnCollect.Interactable = false;
        if (btnCollectWithAds is not null) btnCollectWithAds.Interactable = false;
        if (isAds) CloudEventManager.TriggerLogCustomEvent("VideoAdsDailyFreeBonus", profile.LogStats());
        NotificationEventManager.TriggerNotificationEvent(LocalNotificationType.DailyReward);
        var origin = collectBonuses.Count > (isAds ? 1 : 0) ? collectBonuses[isAds ? 1 : 0] : Transform;
        RewardFlight.Play(this, RewardType.BINGO_CREDIT, origin, OnCollectDone);
    }

    public void CollectWithAds()
    {
        if (isCollected || btnCollectWithAds is { Interactable: false }) return;
        if (btnCollect is not null) btnCollect.Interactable = false;
        if (btnCollectWithAds is not null) btnCollectWithAds.Interactable = false;
        awaitingVideo = true;
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.ShowAds);
    }

    /// <summary>The credits landed: the popup closes.</summary>
    public void OnCollectDone() => GetComponent<Popup>()?.Close();

    public void OnAdsEvent(AdsPlacementType placement, AdsEventType type)
    {
        if (!awaitingVideo || placement is not (AdsPlacementType.FreeCredits or AdsPlacementType.Universal)) return;
        if (type == AdsEventType.RewardEarned)
        {
            awaitingVideo = false;
            isRewardEarned = true;
        }
        else if (type == AdsEventType.AdsClosed)
        {
            awaitingVideo = false;
            isAdsClosed = true;
        }
    }

    private void OnCollectPlain() => Collect(false);
}
