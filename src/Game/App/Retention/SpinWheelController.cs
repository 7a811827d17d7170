using System.Globalization;
using engine;
using engine.tweening;
using engine.ui;
using helper.ads;
using helper.firebase;
using helper.notification;

namespace veltrane.tambola;

/// <summary>
/// The spin wheel popup: a free spin when the cooldown allows, extra spins after a video; the wheel turns four times
/// and eases out onto the segment drawn, ticking past each segment, and pays it into the profile (saved at once).
/// </summary>
public sealed class SpinWheelController : Component
{
    public const float FULL_TURNS = 1440f;
    public const float SPIN_TIME = 4.5f;
    public const float VIDEO_SPIN_DELAY = 0.3f;
    public const float CLOSE_DELAY = 0.5f;

    private Tween? rotation;
    private bool awaitingVideo;
    private int lastTickSegment;

    public IReadOnlyList<SpinWheelReward> spinRewards = [];

    /// <summary>The segments' visuals in the same order, each with "Count" and "Icon".</summary>
    public IReadOnlyList<Transform> rewardParent = [];

    /// <summary>Degrees per segment.</summary>
    public float angle = 45f;

    /// <summary>The part that turns.</summary>
    public Transform? wheel;

    public Button? btnSpin;
    public Button? btnVideoSpin;
    public Button? btnClose;
    public Text? labelTime;
    public GameObject? timeGroup;
    public GameObject? wheelDisable;
    public Text? labelVideoState;
    public int spinDestinationIndex;
    public bool isSpinning;
    public bool isVideoSpin;
    public bool isRewardEarned;
    public bool isAdsClosed;

    /// <summary>How many spins this popup paid; the last segment paid.</summary>
    public int SpinsPaid { get; private set; }

    private static SpinWheelActivity? Activity => SpinWheelActivity.Instance;

    public override void Awake()
    {
        btnSpin?.OnClick.AddListener(Spin);
        btnVideoSpin?.OnClick.AddListener(SpinForVideo);
        btnClose?.OnClick.AddListener(Close);
        AdsEventManager.AddAdsEvent(OnAdsEvent);
    }

    public override void OnDestroy()
    {
        AdsEventManager.RemoveAdsEvent(OnAdsEvent);
        rotation?.Kill();
    }

    public override void Start()
    {
        var popup = GetComponent<Popup>();
        if (popup is not null) popup.CanClose = () => !isSpinning;
        for (var i = 0; i < rewardParent.Count && i < spinRewards.Count; i++)
        {
            var label = rewardParent[i].Find("Count")?.GameObject.GetComponent<Text>();
            if (label is not null) label.Value = CountText(spinRewards[i]);
        }

        var free = Activity?.IsSpinWheelActive() ?? false;
        EnableSpinButton(free);
        wheelDisable?.SetActive(!free);
        timeGroup?.SetActive(!free);
        ShowVideoOffer(!free);
    }

    public override void Update()
    {
        if (isSpinning)
        {
            TickPastSegments();
        }
        else if (btnSpin is { Interactable: false } && !isVideoSpin)
        {
            var activity = Activity;
            if (activity is not null && activity.IsSpinWheelActive() && SpinsPaid == 0)
            {
                timeGroup?.SetActive(false);
                wheelDisable?.SetActive(false);
                EnableSpinButton(true);
            }
            else if (labelTime is not null && activity is not null)
            {
                labelTime.Value = activity.NextSpinTime();
            }
        }

        if (isRewardEarned)
        {
            isRewardEarned = false;
            isVideoSpin = true;
            Tweens.DelayedCall(VIDEO_SPIN_DELAY, Spin).SetLink(GameObject);
            CloudEventManager.TriggerLogCustomEvent("VideoAdsSpinWheel", PlayerProfile.Instance.LogStats());
        }

        if (isAdsClosed)
        {
            isAdsClosed = false;
            EnableSpinVideoButton(false);
        }
    }

    /// <summary>Draws the segment and turns the wheel onto it.</summary>
    public void Spin()
    {
        if (isSpinning || wheel is null || spinRewards.Count == 0) return;
        if (!isVideoSpin && !(Activity?.IsSpinWheelActive() ?? false)) return;
        isSpinning = true;
        spinDestinationIndex = Random.Range(0, spinRewards.Count);
        EnableSpinButton(false);
        EnableSpinVideoButton(false);
        wheelDisable?.SetActive(false);
        // Start from the same look within one turn, so every spin runs the full four turns backwards.
        var start = wheel.LocalRotation % 360f;
        if (start < 0f) start += 360f;
        wheel.LocalRotation = start;
        lastTickSegment = SegmentAt(start);
        rotation?.Kill();
        rotation = wheel.TweenRotate(EndRotation(spinDestinationIndex, angle), SPIN_TIME).SetEase(Ease.OutQuart).OnComplete(OnSpinCompleted);
        CloudEventManager.TriggerLogCustomEvent("spin_wheel", PlayerProfile.Instance.LogStats());
    }

    /// <summary>Where the wheel stops for a segment: four turns back plus the segment's offset, so it sits under the pointer.</summary>
    public static float EndRotation(int index, float degreesPerSegment) => (degreesPerSegment * index) - FULL_TURNS;

    /// <summary>Asks for a video; its reward spins again without touching the cooldown.</summary>
    public void SpinForVideo()
    {
        if (isSpinning || btnVideoSpin is { Interactable: false }) return;
        EnableSpinVideoButton(false);
        awaitingVideo = true;
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.SpinWheel, AdsEventType.ShowAds);
    }

    /// <summary>The wheel stopped: pays the segment and saves at once, spends the free spin, then flies the prize.</summary>
    public void OnSpinCompleted()
    {
        if (!isSpinning) return;
        var reward = spinRewards[spinDestinationIndex];
        var profile = PlayerProfile.Instance;
        SpinWheelPayout.Pay(profile, reward);
        if (!isVideoSpin) Activity?.ResetTime();
        profile.SaveUserData();
        SpinsPaid++;
        isVideoSpin = false;
        isSpinning = false;
        GameEventManager.TriggerSpinWheelStateChangeEvent(SpinWheelState.COMPLETED);
        GameEventManager.TriggerUpdateProfileEvent();

        var (animation, key) = SpinWheelPayout.Describe(reward.RewardType);
        var stats = profile.LogStats();
        CloudEventManager.TriggerLogRewardEarnEvent("spin_wheel", new Dictionary<string, int> { [key] = reward.Count }, stats);
        var count = SpinWheelActivity.CountSpin(Prefs, DayNumber.FromDate(Clock.LocalNow));
        if (count >= 2) NotificationEventManager.TriggerNotificationEvent(LocalNotificationType.SpinWheel);
        Log.Info($"Spin wheel count key: {SpinWheelActivity.SPIN_COUNT_PREFIX}{DayNumber.FromDate(Clock.LocalNow)} {count}");
        SoundController.Instance?.PlaySfx(SoundCatalogue.SpinWin);
        var icon = spinDestinationIndex < rewardParent.Count ? rewardParent[spinDestinationIndex].Find("Icon") ?? rewardParent[spinDestinationIndex] : Transform;
        RewardFlight.Play(this, animation, icon, OnCollectDone);
    }

    /// <summary>The prize landed: a video offers another spin, otherwise the popup closes.</summary>
    public void OnCollectDone()
    {
        if (Activity?.IsAdsAvailable() ?? false)
        {
            ShowVideoOffer(true);
            timeGroup?.SetActive(true);
            return;
        }

        timeGroup?.SetActive(true);
        Tweens.DelayedCall(CLOSE_DELAY, Close).SetLink(GameObject);
    }

    /// <summary>Closes the popup, but never while the wheel turns.</summary>
    public void Close()
    {
        if (isSpinning) return;
        GetComponent<Popup>()?.Close();
    }

    public void EnableSpinButton(bool enable)
    {
        if (btnSpin is not null) btnSpin.Interactable = enable;
    }

    public void EnableSpinVideoButton(bool enable)
    {
        if (btnVideoSpin is not null) btnVideoSpin.Interactable = enable;
    }

    public void OnAdsEvent(AdsPlacementType placement, AdsEventType type)
    {
        if (type == AdsEventType.AdsLoaded && placement is AdsPlacementType.SpinWheel or AdsPlacementType.Universal && !isSpinning && !(Activity?.IsSpinWheelActive() ?? false))
        {
            ShowVideoOffer(true);
            return;
        }

        if (!awaitingVideo || placement is not (AdsPlacementType.SpinWheel or AdsPlacementType.Universal)) return;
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

    /// <summary>Splits a powerup prize in the ratio x : y : z so the shares add up (see <see cref="SpinWheelPayout.DivideRatio"/>).</summary>
    public static int[] DivideRatio(int total, int x, int y, int z) => SpinWheelPayout.DivideRatio(total, x, y, z);

    /// <summary>The label of a segment: the count with its kind.</summary>
    public static string CountText(SpinWheelReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        return reward.RewardType is SpinWheelRewardType.GEMS or SpinWheelRewardType.CREDITS
            ? reward.Count.ToString("N0", CultureInfo.InvariantCulture)
            : "x" + reward.Count.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowVideoOffer(bool locked)
    {
        var ready = Activity?.IsAdsAvailable() ?? false;
        btnVideoSpin?.GameObject.SetActive(locked);
        EnableSpinVideoButton(locked && ready);
        if (locked && ready) wheelDisable?.SetActive(false);
        labelVideoState?.GameObject.SetActive(locked && !ready);
    }

    // The segment under the pointer at a rotation; a change of segment ticks.
    private int SegmentAt(float rotationDegrees)
    {
        if (angle <= 0f) return 0;
        var turned = ((rotationDegrees % 360f) + 360f) % 360f;
        return (int)MathF.Floor((turned + (angle / 2f)) / angle) % Math.Max(1, spinRewards.Count);
    }

    private void TickPastSegments()
    {
        if (wheel is null) return;
        var segment = SegmentAt(wheel.LocalRotation);
        if (segment == lastTickSegment) return;
        lastTickSegment = segment;
        SoundController.Instance?.PlaySfx(SoundCatalogue.SpinTick);
    }
}
