using System.Globalization;
using engine;
using helper.ads;

namespace veltrane.tambola;

/// <summary>
/// The spin wheel's clock on the map: when the next free spin is allowed (an absolute UTC moment, so it holds across
/// midnight, restarts and profile switches), and whether a video for an extra spin is ready.
/// </summary>
public sealed class SpinWheelActivity : Component
{
    /// <summary>The earlier form of the next spin: seconds from local midnight of the profile's first day.</summary>
    public const string NEXT_SPIN_TIME = "next_spin_time";

    /// <summary>The next free spin, as whole seconds since 1970-01-01 UTC.</summary>
    public const string NEXT_SPIN_TIME_UTC = "next_spin_time_utc";

    public const string SPIN_COUNT_PREFIX = "spin_wheel_";

    /// <summary>The day number whose spins <see cref="SPIN_COUNT_PREFIX"/> counts; older days' keys are deleted.</summary>
    public const string SPIN_COUNT_DAY = "spin_wheel_day";

    public int hourDifferenceForSpin = 5;
    public long nextSpinTime;
    public bool isAdsLoaded;

    public static SpinWheelActivity? Instance { get; private set; }

    public override void Awake()
    {
        Instance = this;
        hourDifferenceForSpin = RemoteConfigData.SpinBreakTime;
        nextSpinTime = LoadNextSpinTime(Prefs, Clock, PlayerProfile.Instance.FirstOpenedDay, Log);
    }

    public override void Start() => AdsEventManager.AddAdsEvent(OnAdsEvent);

    public override void OnDestroy()
    {
        AdsEventManager.RemoveAdsEvent(OnAdsEvent);
        if (Instance == this) Instance = null;
    }

    /// <summary>Now, shifted by <paramref name="hour"/> hours, in whole UTC seconds.</summary>
    public long GetTime(int hour) => Now(Clock) + (hour * 3600L);

    /// <summary>A free spin is available.</summary>
    public bool IsSpinWheelActive() => nextSpinTime < GetTime(0);

    public bool IsAdsAvailable() => isAdsLoaded;

    /// <summary>The time left until the next free spin as "hh:mm:ss"; empty when a free spin is available.</summary>
    public string NextSpinTime()
    {
        var remaining = nextSpinTime - GetTime(0);
        return remaining <= 0 ? string.Empty : PPUtils.GetTimeIn_HHMMSS_Format(remaining);
    }

    /// <summary>The free spin was used: the next one is a cooldown from now.</summary>
    public void ResetTime()
    {
        nextSpinTime = GetTime(hourDifferenceForSpin);
        Prefs.SetString(NEXT_SPIN_TIME_UTC, nextSpinTime.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    /// <summary>
    /// Counts one more spin on the day <paramref name="dayNumber"/> and returns the day's count; the count of an
    /// earlier day (and the day-of-year keys of the earlier form) is deleted.
    /// </summary>
    public static int CountSpin(Preferences prefs, long dayNumber)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var day = (int)dayNumber;
        if (!prefs.HasKey(SPIN_COUNT_DAY))
        {
            for (var dayOfYear = 1; dayOfYear <= 366; dayOfYear++) prefs.DeleteKey(SPIN_COUNT_PREFIX + dayOfYear.ToString(CultureInfo.InvariantCulture));
        }
        else if (prefs.GetInt(SPIN_COUNT_DAY) is var counted && counted != day)
        {
            prefs.DeleteKey(SPIN_COUNT_PREFIX + counted.ToString(CultureInfo.InvariantCulture));
        }

        var key = SPIN_COUNT_PREFIX + day.ToString(CultureInfo.InvariantCulture);
        var count = prefs.GetInt(key) + 1;
        prefs.SetInt(SPIN_COUNT_DAY, day);
        prefs.SetInt(key, count);
        prefs.Save();
        return count;
    }

    /// <summary>
    /// The stored next spin; one stored in the earlier form (relative to the profile's first day, in local time) is
    /// turned into UTC once, since the profile it was relative to is the one loaded now.
    /// </summary>
    public static long LoadNextSpinTime(Preferences prefs, IClock clock, long firstOpenedDay, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(clock);
        if (long.TryParse(prefs.GetString(NEXT_SPIN_TIME_UTC), NumberStyles.Integer, CultureInfo.InvariantCulture, out var stored))
        {
            return stored;
        }

        if (!prefs.HasKey(NEXT_SPIN_TIME)) return 0;
        // Until a profile is loaded the earlier value cannot be placed; it waits for the next start.
        if (firstOpenedDay <= 0) return 0;
        var relative = prefs.GetInt(NEXT_SPIN_TIME);
        prefs.DeleteKey(NEXT_SPIN_TIME);
        if (relative <= 0) return 0;
        var local = DayNumber.ToDate((int)firstOpenedDay).AddSeconds(relative);
        var utc = local - (clock.LocalNow - clock.UtcNow);
        var converted = new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeSeconds();
        prefs.SetString(NEXT_SPIN_TIME_UTC, converted.ToString(CultureInfo.InvariantCulture));
        prefs.Save();
        log?.Info("Next spin time moved to UTC: " + converted);
        return converted;
    }

    private static long Now(IClock clock) => new DateTimeOffset(DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();

    private void OnAdsEvent(AdsPlacementType placement, AdsEventType type)
    {
        if (type == AdsEventType.AdsLoaded) isAdsLoaded = true;
        else if (type is AdsEventType.AdsClosed or AdsEventType.AdsReloadDelayed) isAdsLoaded = false;
    }

    internal static void ResetForTests() => Instance = null;
}
