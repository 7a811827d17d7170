using System.Globalization;
using helper.ads;

namespace veltrane.tambola;

/// <summary>Copies fetched remote configuration values into <see cref="RemoteConfigData"/>, by the rules of each service.</summary>
public static class RemoteConfigApplier
{
    /// <summary>The preference that carries the ad service choice to the next start.</summary>
    public const string ADS_SERVICE_KEY = "ads_service";

    /// <summary>Applies the game services' values, in their fixed order; the ad service choice goes to <paramref name="storeAdService"/>.</summary>
    public static void ApplyGameServices(RemoteConfigValues config, Action<int> storeAdService)
    {
        // Always, so a configuration without an address clears it.
        RemoteConfigData.SetAddress(config.GetString("ip", ""), config.GetInt("port", 0), string.Empty);

        var spinBreakTime = config.GetInt("spin_break_time", 0);
        if (spinBreakTime > 0) RemoteConfigData.SpinBreakTime = spinBreakTime;

        var timeUrl = config.GetString("time_url", "");
        if (!string.IsNullOrEmpty(timeUrl)) RemoteConfigData.SeverTimeUrl = timeUrl;

        RemoteConfigData.ShowUpdate = config.GetBool("show_update", false);
        RemoteConfigData.LiveVersion = config.GetString("live_version", "");

        var rateAfterBingos = config.GetInt("rate_after_bingos", 0);
        if (rateAfterBingos > 0) RemoteConfigData.RateAfterBingos = rateAfterBingos;

        var notificationTime = config.GetString("android_notification_time", "");
        if (!string.IsNullOrEmpty(notificationTime)) ApplyNotificationTime(notificationTime);

        var unlockLevel = config.GetInt("odd_even_unlock_level", 0);
        if (unlockLevel > 0) RemoteConfigData.OddEvenModeUnlockLevel = unlockLevel;
        var price = config.GetFloat("odd_even_price", 0);
        if (price > 0) RemoteConfigData.OddEvenPriceMultiplier = price;

        // Takes effect at the next start, when the loader reads the preference.
        storeAdService(config.GetInt(ADS_SERVICE_KEY, 0));

        var stopHintLevel = config.GetInt("stop_hint_level", 0);
        if (stopHintLevel > 0) RemoteConfigData.StopHintLevel = stopHintLevel;
        var privacyPolicyUrl = config.GetString("privacy_policy_url", "");
        if (!string.IsNullOrEmpty(privacyPolicyUrl)) RemoteConfigData.PrivacyPolicyUrl = privacyPolicyUrl;

        RemoteConfigData.AdsRestrictionTime = config.GetFloat("ads_delay_time", 0.1f);
        RemoteConfigData.IsLoaded = true;
    }

    /// <summary>"a;b;c;d": exactly four parts, each replacing its entry when it is a decimal integer.</summary>
    public static void ApplyNotificationTime(string text)
    {
        var parts = text.Split(';');
        if (parts.Length != 4) return;
        var times = (int[])RemoteConfigData.NotificationTime.Clone();
        for (var i = 0; i < 4; i++)
        {
            if (int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var minutes)) times[i] = minutes;
        }
        RemoteConfigData.NotificationTime = times;
    }

    /// <summary>The ad service stored for this start, or the default when the stored value names no service.</summary>
    public static AdsServiceType AdServiceFromPreference(int stored) =>
        Enum.IsDefined((AdsServiceType)stored) ? (AdsServiceType)stored : AdsServiceType.ADMOB;

    /// <summary>Applies the cloud provider's addresses; returns true when the primary address was taken.</summary>
    public static bool ApplyCloud(RemoteConfigValues config)
    {
        var taken = false;
        var address = config.GetString("ip_address", "");
        var port = config.GetLong("port", 0);
        if (!string.IsNullOrEmpty(address) && port is > 0 and <= int.MaxValue)
        {
            RemoteConfigData.SetAddress(address, (int)port, string.Empty);
            taken = true;
        }
        var secondaryAddress = config.GetString("secondary_ip", "");
        var secondaryPort = config.GetLong("secondary_port", 0);
        if (!string.IsNullOrEmpty(secondaryAddress) && secondaryPort is > 0 and <= int.MaxValue)
        {
            RemoteConfigData.SecondaryIpAddress = secondaryAddress;
            RemoteConfigData.SecondaryPort = (int)secondaryPort;
        }
        return taken;
    }
}
