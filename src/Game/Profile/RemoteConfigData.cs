using System.Reflection;
using helper.ads;
using helper.network;

namespace veltrane.tambola;

/// <summary>The game's tuning values and server address: built-in defaults, overwritten by remote configuration.</summary>
/// <remarks>Readers take the current value whenever they need it, so a value fetched later applies from the next read on.</remarks>
public static class RemoteConfigData
{
    public const string DEFAULT_GUEST_USER_NAME = "Guest";
    public const string TIME_ZONE = "Asia/Kolkata";

    public static string GuestUserName { get; set; } = DEFAULT_GUEST_USER_NAME;

    public static string IpAddress { get; set; } = string.Empty;

    public static int Port { get; set; }

    public static string Zone { get; set; } = string.Empty;

    public static int SpinBreakTime { get; set; } = 5;

    /// <summary>The world-time endpoint; follows the services address until remote configuration names another.</summary>
    public static string SeverTimeUrl { get; set; } = ServiceEndpoints.WorldTimeUrl(TIME_ZONE);

    public static bool ShowUpdate { get; set; }

    public static string LiveVersion { get; set; } = ApplicationVersion();

    public static int AdsFreeCredit { get; set; } = 40;

    public static int RateAfterBingos { get; set; } = 8;

    /// <summary>Minutes until each of the four reminders.</summary>
    public static int[] NotificationTime { get; set; } = [1440, 1440, 2880, 2880];

    public static int OddEvenModeUnlockLevel { get; set; } = 7;

    public static float OddEvenPriceMultiplier { get; set; } = 2.0f;

    public static AdsServiceType AdService { get; set; } = AdsServiceType.ADMOB;

    public static float AdsRestrictionTime { get; set; } = 0.1f;

    public static int StopHintLevel { get; set; } = 6;

    /// <summary>True once the game services' values were applied.</summary>
    public static bool IsLoaded { get; set; }

    public static string PrivacyPolicyUrl { get; set; } = DefaultPrivacyPolicyUrl();

    public static string SecondaryIpAddress { get; set; } = string.Empty;

    public static int SecondaryPort { get; set; }

    public static void SetAddress(string ip, int port, string zone)
    {
        IpAddress = ip;
        Zone = zone;
        Port = port;
    }

    /// <summary>After a lost connection: the level goes on on the secondary address, when one is known.</summary>
    public static void SetSecondaryAddress()
    {
        SceneTransition.IsUsingSecondaryIp = true;
        if (!string.IsNullOrEmpty(SecondaryIpAddress) && SecondaryPort > 0)
        {
            IpAddress = SecondaryIpAddress;
            Port = SecondaryPort;
        }
    }

    /// <summary>Points the defaults that live on the backend (world time, privacy page) at a new services address.</summary>
    /// <remarks>Called by the host at start, before any remote value arrives; values set by remote configuration are kept.</remarks>
    public static void UseServices(string baseUrl)
    {
        var oldTime = ServiceEndpoints.WorldTimeUrl(TIME_ZONE);
        var oldPrivacy = DefaultPrivacyPolicyUrl();
        ServiceEndpoints.BaseUrl = baseUrl;
        if (SeverTimeUrl == oldTime) SeverTimeUrl = ServiceEndpoints.WorldTimeUrl(TIME_ZONE);
        if (PrivacyPolicyUrl == oldPrivacy) PrivacyPolicyUrl = DefaultPrivacyPolicyUrl();
    }

    /// <summary>Back to the defaults of a fresh process, for tests.</summary>
    internal static void ResetForTests()
    {
        ServiceEndpoints.ResetForTests();
        GuestUserName = DEFAULT_GUEST_USER_NAME;
        IpAddress = string.Empty;
        Port = 0;
        Zone = string.Empty;
        SpinBreakTime = 5;
        SeverTimeUrl = ServiceEndpoints.WorldTimeUrl(TIME_ZONE);
        ShowUpdate = false;
        LiveVersion = ApplicationVersion();
        AdsFreeCredit = 40;
        RateAfterBingos = 8;
        NotificationTime = [1440, 1440, 2880, 2880];
        OddEvenModeUnlockLevel = 7;
        OddEvenPriceMultiplier = 2.0f;
        AdService = AdsServiceType.ADMOB;
        AdsRestrictionTime = 0.1f;
        StopHintLevel = 6;
        IsLoaded = false;
        PrivacyPolicyUrl = DefaultPrivacyPolicyUrl();
        SecondaryIpAddress = string.Empty;
        SecondaryPort = 0;
    }

    /// <summary>The game's own privacy page on its services.</summary>
    public static string DefaultPrivacyPolicyUrl() => ServiceEndpoints.BaseUrl + "/privacy";

    private static string ApplicationVersion()
    {
        var version = (Assembly.GetEntryAssembly() ?? typeof(RemoteConfigData).Assembly).GetName().Version;
        return version is null ? "1.0.0" : $"{version.Major}.{version.Minor}.{Math.Max(version.Build, 0)}";
    }
}
