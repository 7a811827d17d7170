/*
 * Runs the daily gift calendar from opening to closing. OnEnable advances the profile's day and
 * Draw derives the tiles and buttons from it. The Claim button, today's tile and an earned video
 * reward all lead through OnClaim to Collect, which pays, starts the gift's flight and, a moment
 * after it lands, closes the menu. Ads events only raise flags, which Update turns into a claim or
 * a re-enabled button. The date stored by Draw guards against paying a gift drawn on an earlier
 * day.
 */
using System.Collections;
using System.Globalization;
using engine;
using engine.rendering;
using engine.ui;
using helper.ads;
using helper.notification;

namespace veltrane.tambola;

/// <summary>
/// The seven-day calendar menu: shows each day's gift and state, claims today's gift plain or, after a video, with
/// the multiplier, and counts down to the next day once today's gift is collected.
/// </summary>
public sealed class DailyBonus : Component
{
    public const string SUBTITLE = "CLAIM YOUR RETURN BONUS, DON'T MISS IT!";
    public const string NEXT_BONUS = "Next Bonus: ";
    public const string DAY_OVER = "A NEW DAY HAS BEGUN: HERE IS TODAY'S GIFT!";
    public const float CLOSE_DELAY = 1f;

    /// <summary>
    /// Set from an accepted claim until just before the menu closes, or until the profile refuses
    /// payment. It blocks a second claim and holds back the midnight redraw.
    /// </summary>
    private bool isCollecting;
    /// <summary>
    /// Set while a video requested here is unanswered; reward and close events are ignored without
    /// it.
    /// </summary>
    private bool awaitingVideo;
    /// <summary>
    /// The profile's counted date at the last Draw, compared with TodayNumber to notice that the
    /// day has changed.
    /// </summary>
    private long offeredDate;

    public IReadOnlyList<DailyBonusItem> dailyBonusItems = [];
    public IReadOnlyList<DailyBonusDay> itemHolder = [];
    public Text? subTitle;
    public string strSubTitle = SUBTITLE;
    public Button? btnClaim;
    public Button? btnClaimWithAds;
    public Text? labelVideoState;
    public Color otherDaysColor = Color.White;
    public Color activeDayColor = Color.White;
    public Color lastDayactiveColor = Color.White;
    public float adsMultiplier = 2f;
    /// <summary>
    /// The factor passed to the profile: 1 for a plain claim, adsMultiplier once a video's reward
    /// is earned; each opening resets it.
    /// </summary>
    public float rewardsMultiplier = 1f;
    public bool showNextBonusTime;
    public bool isRewardEarned;
    public bool isAdsClosed;

    /// <summary>The day index on show as today's, and the local date it belongs to.</summary>
    public int OfferedDay { get; private set; } = -1;

    public override void Awake()
    {
        btnClaim?.OnClick.AddListener(OnClaim);
        btnClaimWithAds?.OnClick.AddListener(CollectWithAds);
        for (var i = 0; i < itemHolder.Count; i++)
        {
            // A copy for each turn of the loop: the listeners would otherwise share i and all see
            // its final value, itemHolder.Count.
            var day = i;
            itemHolder[i].Button.OnClick.AddListener(() => OnDayPressed(day));
        }

        // Once, for the menu's whole life: opening it again must not add a second listener.
        AdsEventManager.AddAdsEvent(OnAdsEvent);
    }

    public override void OnDestroy() => AdsEventManager.RemoveAdsEvent(OnAdsEvent);

    public override void OnEnable()
    {
        // A claim or video cut short in an earlier opening must not carry over into this one.
        rewardsMultiplier = 1f;
        isRewardEarned = false;
        isAdsClosed = false;
        awaitingVideo = false;
        isCollecting = false;
        // Comes before Draw, which reads the day count and the date from the profile.
        PlayerProfile.Instance.AdvanceDay();
        Draw();
    }

    public override void Update()
    {
        var profile = PlayerProfile.Instance;
        // Draw stores the new date, which ends this branch once it matches TodayNumber. During a
        // claim the redraw waits, as it would reset the tile whose gift is in flight.
        if (!isCollecting && profile.TodayNumber != offeredDate)
        {
            // Midnight passed with the menu open: the next day is offered.
            profile.AdvanceDay();
            Draw();
        }
        else if (showNextBonusTime)
        {
            var left = profile.NextBonusTime();
            if (subTitle is not null) subTitle.Value = left.Length > 0 ? NEXT_BONUS + left : strSubTitle;
        }

        if (isRewardEarned)
        {
            isRewardEarned = false;
            // Must be set before OnClaim, since Collect passes the multiplier to the profile.
            rewardsMultiplier = adsMultiplier;
            OnClaim();
        }

        if (isAdsClosed)
        {
            isAdsClosed = false;
            // The video claim stays off until another video is reported loaded or the menu is
            // redrawn.
            if (btnClaimWithAds is not null) btnClaimWithAds.Interactable = false;
            // Closed without the reward: the plain claim is still there.
            if (!isCollecting && btnClaim is not null && OfferedDay >= 0 && !IsCollected(OfferedDay)) btnClaim.Interactable = true;
        }
    }

    /// <summary>Draws every day's state from the profile; the day offered is today's.</summary>
    public void Draw()
    {
        var profile = PlayerProfile.Instance;
        var d = profile.TotalDaysSinceInstalled;
        offeredDate = profile.DaysCountedOn;
        // A day count outside the calendar gives -1, which OnClaim refuses.
        OfferedDay = d is >= 0 and < DailyBonusData.DAYS ? d : -1;
        showNextBonusTime = false;
        var videoReady = DailyFreeBonusLauncher.Instance?.IsAdEnabled ?? false;
        for (var i = 0; i < itemHolder.Count && i < dailyBonusItems.Count; i++)
        {
            var view = itemHolder[i];
            var item = dailyBonusItems[i];
            view.Title.Value = item.Title + (i + 1).ToString(CultureInfo.InvariantCulture);
            view.Icon.Sprite = item.Icon;
            view.CollectIcon.Sprite = item.Icon;
            // Each tile is first reset completely because Draw also runs on a menu already drawn;
            // a future day simply keeps this state.
            view.CollectIcon.GameObject.SetActive(false);
            view.Count.Value = item.Count.ToString("N0", CultureInfo.InvariantCulture);
            view.Icon.GameObject.SetActive(true);
            view.CollectedMark.SetActive(false);
            view.DoneMark.SetActive(false);
            view.MissedMark.SetActive(false);
            view.SelectionMark.SetActive(false);
            view.Background.Color = otherDaysColor;
            view.Button.Interactable = false;
            // Compares with d and not OfferedDay, so once the calendar has run out, all its days
            // still show as collected or missed.
            if (i == d)
            {
                view.Background.Color = i == DailyBonusData.DAYS - 1 ? lastDayactiveColor : activeDayColor;
                if (IsCollected(i))
                {
                    ShowCollected(view);
                    SetClaimButtons(false, false);
                    showNextBonusTime = true;
                }
                else
                {
                    view.Button.Interactable = true;
                    view.SelectionMark.SetActive(true);
                    SetClaimButtons(true, videoReady);
                }
            }
            else if (i < d)
            {
                if (IsCollected(i))
                {
                    ShowCollected(view);
                }
                else
                {
                    // DoneMark belongs to a missed day here; a collected one gets CollectedMark
                    // through ShowCollected.
                    view.DoneMark.SetActive(true);
                    view.MissedMark.SetActive(true);
                }
            }
        }

        // With no day on offer the loop may not have touched the buttons, so they are switched off
        // here.
        if (OfferedDay < 0) SetClaimButtons(false, false);
        var left = showNextBonusTime ? profile.NextBonusTime() : string.Empty;
        if (subTitle is not null) subTitle.Value = left.Length > 0 ? NEXT_BONUS + left : strSubTitle;
    }

    /// <summary>
    /// Claims today's gift: pays and saves first, then lets the gift fly; refused when the date changed since the
    /// menu drew today's gift (the menu then shows the new day).
    /// </summary>
    public void Collect(DailyBonusDay view, DailyBonusItem item)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(item);
        if (isCollecting) return;
        var profile = PlayerProfile.Instance;
        // A menu drawn at 23:59 and pressed at 00:01 may get here before Update has redrawn it;
        // yesterday's gift is then not paid, and the player has to press again for the new one.
        if (profile.TodayNumber != offeredDate)
        {
            profile.AdvanceDay();
            Draw();
            if (subTitle is not null) subTitle.Value = DAY_OVER;
            return;
        }

        // Set before paying, so a claim arriving during the calls below returns at the guard.
        isCollecting = true;
        SetClaimButtons(false, false);
        view.Button.Interactable = false;
        if (!profile.CollectDailyBonus(item, rewardsMultiplier))
        {
            isCollecting = false;
            // Nothing was paid: the redraw sets the buttons again from the profile's state.
            Draw();
            return;
        }

        GameEventManager.TriggerUpdateProfileEvent();
        NotificationEventManager.TriggerNotificationEvent(LocalNotificationType.DailyReward);
        view.CollectIcon.GameObject.SetActive(true);
        // The cast goes by number, so DailyBonusItemType and RewardType must agree in the values
        // used by the calendar.
        RewardFlight.Play(this, (RewardType)item.DailyBonusItemType, view.CollectIcon.Transform, () => OnCollectDone(view));
    }

    /// <summary>The video claim: asks for a video; its reward claims with the multiplier on the next frame.</summary>
    public void CollectWithAds()
    {
        if (isCollecting || btnClaimWithAds is { Interactable: false }) return;
        SetClaimButtons(false, false);
        // Set before the request goes out, because an answer arriving within the call would
        // otherwise be dropped by OnAdsEvent.
        awaitingVideo = true;
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.ShowAds);
    }

    public void Close() => GetComponent<UIHudItem>()?.Close();

    /// <summary>Ads answers only set flags: the work is done on the next frame. Only the video this menu asked for counts.</summary>
    public void OnAdsEvent(AdsPlacementType placementType, AdsEventType type)
    {
        if (placementType is not (AdsPlacementType.FreeCredits or AdsPlacementType.Universal)) return;
        // An interactable Claim button stands for a gift still open, so a video loaded after the
        // claim does not turn the video button on.
        if (type == AdsEventType.AdsLoaded && !awaitingVideo && !isCollecting && btnClaim is { Interactable: true })
        {
            // The calendar often opens before the first video has loaded: offer the video claim once it has.
            if (btnClaimWithAds is not null) btnClaimWithAds.Interactable = true;
            labelVideoState?.GameObject.SetActive(false);
            return;
        }

        if (!awaitingVideo) return;
        if (type == AdsEventType.RewardEarned)
        {
            // Clearing the wait here makes the close event that follows an earned reward count for
            // nothing; isAdsClosed therefore means closed without a reward.
            awaitingVideo = false;
            isRewardEarned = true;
        }
        else if (type == AdsEventType.AdsClosed)
        {
            awaitingVideo = false;
            isAdsClosed = true;
        }
    }

    private void OnClaim()
    {
        // Covers the -1 of no offered day, and lists shorter than the calendar.
        if (OfferedDay < 0 || OfferedDay >= itemHolder.Count || OfferedDay >= dailyBonusItems.Count) return;
        Collect(itemHolder[OfferedDay], dailyBonusItems[OfferedDay]);
    }

    private void OnDayPressed(int day)
    {
        if (day == OfferedDay) OnClaim();
    }

    private void OnCollectDone(DailyBonusDay view)
    {
        view.CollectIcon.GameObject.SetActive(false);
        ShowCollected(view);
        // Comes after ShowCollected, which switches the selection off; the other order would lose
        // the frame.
        view.SelectionMark.SetActive(true);
        StartCoroutine(CloseSoon());
    }

    private IEnumerator CloseSoon()
    {
        yield return new WaitForSeconds(CLOSE_DELAY);
        // Held through the delay so that Update does not redraw the collected tile before the menu
        // closes.
        isCollecting = false;
        Close();
    }

    private void ShowCollected(DailyBonusDay view)
    {
        view.Icon.GameObject.SetActive(false);
        view.CollectedMark.SetActive(true);
        view.SelectionMark.SetActive(false);
        view.Background.Color = otherDaysColor;
    }

    private void SetClaimButtons(bool claim, bool video)
    {
        if (btnClaim is not null) btnClaim.Interactable = claim;
        // The video claim is never offered without the plain one, whatever the video argument
        // says.
        if (btnClaimWithAds is not null) btnClaimWithAds.Interactable = claim && video;
        var videoReady = DailyFreeBonusLauncher.Instance?.IsAdEnabled ?? false;
        // The label explains a missing video only while there is a gift to claim, so it is hidden
        // after collection.
        if (labelVideoState is not null) labelVideoState.GameObject.SetActive(claim && !videoReady);
    }

    private static bool IsCollected(int day)
    {
        var collected = PlayerProfile.Instance.DailyBonusCollected;
        // A day outside the profile's array counts as not collected.
        return day >= 0 && day < collected.Length && collected[day];
    }
}
