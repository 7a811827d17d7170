using System.Collections;
using System.Globalization;
using engine;
using veltrane.tambola;

namespace helper.ads;

/// <summary>
/// The pause between rewarded videos: after every reward no new video may load for
/// <see cref="RemoteConfigData.AdsRestrictionTime"/> hours (six minutes by default); then both placements are told
/// to load again. The end of the pause is kept as an absolute UTC time, so it holds across restarts and midnights.
/// </summary>
public sealed class AdsActivity : Component
{
    public const string AD_FIRST_OPEN_DAY = "ad_first_open_day";

    /// <summary>The preference holding the end of the pause, as UTC ticks in text.</summary>
    public const string NEXT_ADS_TIME = "next_ads_time_utc";

    public const string MAP_SCENE = "Map";

    private DateTime nextAdsTime;
    private Coroutine? adWaitRoutine;
    private bool subscribed;

    /// <summary>The end of the pause (UTC); in the past when videos may load.</summary>
    public DateTime NextAdsTimeUtc => nextAdsTime;

    /// <summary>True while a wait for the end of the pause runs.</summary>
    public bool IsWaiting => adWaitRoutine is { IsRunning: true };

    public bool IsAdReadyToLoad => nextAdsTime < Now;

    /// <summary>The pause left as "hh:mm:ss", or empty when nothing is left.</summary>
    public string NextAdsTime
    {
        get
        {
            var left = nextAdsTime - Now;
            if (left <= TimeSpan.Zero) return string.Empty;
            var seconds = (long)left.TotalSeconds;
            return string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}");
        }
    }

    private DateTime Now => Context.Clock.UtcNow;

    public override void Awake()
    {
        if (!Prefs.HasKey(AD_FIRST_OPEN_DAY)) Prefs.SetInt(AD_FIRST_OPEN_DAY, DayNumber.FromDate(Context.Clock.LocalNow));
        nextAdsTime = ReadNextAdsTime();
        if (Context.Scenes.ActiveSceneName != MAP_SCENE) return;

        AdsEventManager.AddAdsEvent(OnAdsEvent);
        subscribed = true;
        var delay = nextAdsTime == DateTime.MinValue ? 0 : (nextAdsTime - Now).TotalSeconds;
        Log.Info("Delay in ads time: " + delay.ToString("0.###", CultureInfo.InvariantCulture));
        if (delay > 0) StartWait(delay);
    }

    public override void OnDestroy()
    {
        StopWait();
        if (subscribed) AdsEventManager.RemoveAdsEvent(OnAdsEvent);
        subscribed = false;
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused || !subscribed || adWaitRoutine is null) return;
        Log.Info("App pauseStatus ads activity");
        var remaining = Math.Max(0, (nextAdsTime - Now).TotalSeconds);
        Log.Info("Delay in ads: " + remaining.ToString("0.###", CultureInfo.InvariantCulture));
        StartWait(remaining);
    }

    public void ReloadAd(AdsPlacementType placementType) => AdsEventManager.TriggerAdsEvent(placementType, AdsEventType.ReadyToLoad);

    private void OnAdsEvent(AdsPlacementType placement, AdsEventType type)
    {
        if (type != AdsEventType.RewardEarned) return;
        // Through decimal, so 0.1 hours is six minutes, not six minutes and 54 microseconds of float error.
        nextAdsTime = Now.AddHours((double)(decimal)RemoteConfigData.AdsRestrictionTime);
        Prefs.SetString(NEXT_ADS_TIME, nextAdsTime.Ticks.ToString(CultureInfo.InvariantCulture));
        Log.Info("Next ads time: " + nextAdsTime.ToString("O", CultureInfo.InvariantCulture));
        if (nextAdsTime <= Now)
        {
            AdsEventManager.TriggerAdsEvent(placement, AdsEventType.ReadyToLoad);
            return;
        }

        var other = placement == AdsPlacementType.SpinWheel ? AdsPlacementType.FreeCredits : AdsPlacementType.SpinWheel;
        AdsEventManager.TriggerAdsEvent(other, AdsEventType.AdsReloadDelayed);
        StartWait((nextAdsTime - Now).TotalSeconds);
    }

    private DateTime ReadNextAdsTime()
    {
        var text = Prefs.GetString(NEXT_ADS_TIME, string.Empty);
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks, DateTimeKind.Utc)
            : DateTime.MinValue;
    }

    private void StartWait(double seconds)
    {
        StopWait();
        adWaitRoutine = StartCoroutine(Wait((float)seconds));
    }

    private void StopWait()
    {
        StopCoroutine(adWaitRoutine);
        adWaitRoutine = null;
    }

    private IEnumerator Wait(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        yield return new WaitForEndOfFrame();
        adWaitRoutine = null;
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.FreeCredits, AdsEventType.ReadyToLoad);
        AdsEventManager.TriggerAdsEvent(AdsPlacementType.SpinWheel, AdsEventType.ReadyToLoad);
    }
}
