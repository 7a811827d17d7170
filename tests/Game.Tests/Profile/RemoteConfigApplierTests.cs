/*
 * Pins down how a parsed JSON configuration becomes the static RemoteConfigData fields. Two paths
 * lead there through RemoteConfigApplier: ApplyGameServices, which also hands an ad service number
 * to a callback for storing, and ApplyCloud, which takes a primary and a secondary address. The
 * fields are static, so every test starts from ResetForTests and leaves the same state behind. The
 * expected values show which keys are guarded, keeping the current value when missing or invalid,
 * and which overwrite it regardless.
 */
using helper.ads;
using veltrane.tambola;

namespace Game.Tests.Profile;

/// <summary>
/// The tests write static fields, so they join the shared static state collection; xUnit does not
/// run classes of one collection in parallel with each other.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class RemoteConfigApplierTests : StaticStateReset
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row also starts from the
    /// defaults and not from the row before.
    /// </summary>
    public RemoteConfigApplierTests() => RemoteConfigData.ResetForTests();

    public override void Dispose()
    {
        RemoteConfigData.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Parses through the real TryParse, so a typo in a test's JSON fails here with the parser's
    /// own error as the message instead of surfacing later as a wrong field.
    /// </summary>
    private static RemoteConfigValues Config(string json)
    {
        Assert.True(RemoteConfigValues.TryParse(json, out var values, out var error), error);
        return values;
    }

    /// <summary>
    /// Returns what the applier passed to its store callback, or null if the callback never ran.
    /// That keeps "stored 0" apart from "stored nothing".
    /// </summary>
    private static int? ApplyGameServices(string json)
    {
        int? stored = null;
        RemoteConfigApplier.ApplyGameServices(Config(json), v => stored = v);
        return stored;
    }

    [Fact]
    public void Defaults_before_anything_is_fetched()
    {
        Assert.Equal(("Guest", "", 0, ""), (RemoteConfigData.GuestUserName, RemoteConfigData.IpAddress, RemoteConfigData.Port, RemoteConfigData.Zone));
        Assert.Equal((5, 40, 8, 7, 2.0f, 0.1f, 6), (RemoteConfigData.SpinBreakTime, RemoteConfigData.AdsFreeCredit, RemoteConfigData.RateAfterBingos,
            RemoteConfigData.OddEvenModeUnlockLevel, RemoteConfigData.OddEvenPriceMultiplier, RemoteConfigData.AdsRestrictionTime, RemoteConfigData.StopHintLevel));
        Assert.Equal([1440, 1440, 2880, 2880], RemoteConfigData.NotificationTime);
        Assert.Equal(AdsServiceType.ADMOB, RemoteConfigData.AdService);
        Assert.False(RemoteConfigData.ShowUpdate);
        Assert.False(RemoteConfigData.IsLoaded);
        // Only the path is compared, because the part before it depends on the services address in
        // use.
        Assert.EndsWith("/api/timezone/Asia/Kolkata.txt", RemoteConfigData.SeverTimeUrl);
        Assert.False(string.IsNullOrEmpty(RemoteConfigData.LiveVersion));
        Assert.False(string.IsNullOrEmpty(RemoteConfigData.PrivacyPolicyUrl));
        Assert.Equal(("", 0), (RemoteConfigData.SecondaryIpAddress, RemoteConfigData.SecondaryPort));
    }

    [Fact]
    public void A_full_configuration_sets_every_remote_field()
    {
        // The values differ from the defaults, so a key that was not applied would show up as its
        // old value, such as 5 instead of 9 for the spin break.
        var stored = ApplyGameServices("""
            { "ip": "10.1.2.3", "port": 9933, "spin_break_time": 9, "time_url": "http://t/x.txt", "show_update": true,
              "live_version": "2.1.0", "rate_after_bingos": 3, "android_notification_time": "30;60;1440;2880",
              "odd_even_unlock_level": 4, "odd_even_price": 1.5, "ads_service": 1, "stop_hint_level": 2,
              "privacy_policy_url": "https://p/policy", "ads_delay_time": 30.5 }
            """);

        // The zone is empty because this configuration path brings only a host and a port.
        Assert.Equal(("10.1.2.3", 9933, ""), (RemoteConfigData.IpAddress, RemoteConfigData.Port, RemoteConfigData.Zone));
        Assert.Equal((9, "http://t/x.txt", true, "2.1.0", 3), (RemoteConfigData.SpinBreakTime, RemoteConfigData.SeverTimeUrl,
            RemoteConfigData.ShowUpdate, RemoteConfigData.LiveVersion, RemoteConfigData.RateAfterBingos));
        Assert.Equal([30, 60, 1440, 2880], RemoteConfigData.NotificationTime);
        Assert.Equal((4, 1.5f, 2, "https://p/policy", 30.5f), (RemoteConfigData.OddEvenModeUnlockLevel, RemoteConfigData.OddEvenPriceMultiplier,
            RemoteConfigData.StopHintLevel, RemoteConfigData.PrivacyPolicyUrl, RemoteConfigData.AdsRestrictionTime));
        Assert.True(RemoteConfigData.IsLoaded);
        // Stored for the next start only.
        Assert.Equal(1, stored);
        Assert.Equal(AdsServiceType.ADMOB, RemoteConfigData.AdService);
    }

    [Fact]
    public void An_empty_configuration_clears_the_address_and_keeps_the_guarded_defaults()
    {
        // Seeds values that differ from the defaults, so the test can tell "cleared" (the address)
        // from "left alone" (the time URL).
        RemoteConfigData.SetAddress("1.2.3.4", 80, "zone");
        RemoteConfigData.SeverTimeUrl = "http://kept/time.txt";

        var stored = ApplyGameServices("{}");

        Assert.Equal(("", 0, ""), (RemoteConfigData.IpAddress, RemoteConfigData.Port, RemoteConfigData.Zone));
        Assert.Equal((5, "http://kept/time.txt", 8, 7, 2.0f, 6), (RemoteConfigData.SpinBreakTime, RemoteConfigData.SeverTimeUrl,
            RemoteConfigData.RateAfterBingos, RemoteConfigData.OddEvenModeUnlockLevel, RemoteConfigData.OddEvenPriceMultiplier, RemoteConfigData.StopHintLevel));
        Assert.Equal([1440, 1440, 2880, 2880], RemoteConfigData.NotificationTime);
        // Applied whether present or not.
        Assert.Equal(("", false, 0.1f, 0), (RemoteConfigData.LiveVersion, RemoteConfigData.ShowUpdate, RemoteConfigData.AdsRestrictionTime, stored));
        Assert.True(RemoteConfigData.IsLoaded);
    }

    /// <summary>
    /// Zero and negative numbers leave the default 5 in place. A number in quotes is read, so "12"
    /// gives 12, while 1.5 is not a whole number and counts as absent.
    /// </summary>
    [Theory]
    [InlineData("""{ "spin_break_time": 0 }""", 5)]
    [InlineData("""{ "spin_break_time": -3 }""", 5)]
    [InlineData("""{ "spin_break_time": 12 }""", 12)]
    [InlineData("""{ "spin_break_time": "12" }""", 12)]
    [InlineData("""{ "spin_break_time": 1.5 }""", 5)]
    public void Spin_break_time_applies_only_when_positive(string json, int expected)
    {
        ApplyGameServices(json);
        Assert.Equal(expected, RemoteConfigData.SpinBreakTime);
    }

    /// <summary>
    /// Text that is not a number ends like 0 does: the value is not positive, so the default 2.0
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("""{ "odd_even_price": 1.5 }""", 1.5f)]
    [InlineData("""{ "odd_even_price": 0 }""", 2.0f)]
    [InlineData("""{ "odd_even_price": "x" }""", 2.0f)]
    public void Odd_even_price_applies_only_when_positive(string json, float expected)
    {
        ApplyGameServices(json);
        Assert.Equal(expected, RemoteConfigData.OddEvenPriceMultiplier);
    }

    /// <summary>
    /// The text must split on ";" into four parts, or the whole default array stays. With four
    /// parts, one that cannot be read becomes 1440 on its own: "30;x;1440;2880" gives 30, 1440,
    /// 1440, 2880, so the good parts still apply.
    /// </summary>
    [Theory]
    [InlineData("30;60;1440;2880", new[] { 30, 60, 1440, 2880 })]
    [InlineData("30;x;1440;2880", new[] { 30, 1440, 1440, 2880 })]
    [InlineData("30;;1440;2880", new[] { 30, 1440, 1440, 2880 })]
    [InlineData("30;60;1440", new[] { 1440, 1440, 2880, 2880 })]
    [InlineData("1;2;3;4;5", new[] { 1440, 1440, 2880, 2880 })]
    [InlineData("", new[] { 1440, 1440, 2880, 2880 })]
    public void Notification_times_need_exactly_four_parts(string text, int[] expected)
    {
        ApplyGameServices($$"""{ "android_notification_time": "{{text}}" }""");
        Assert.Equal(expected, RemoteConfigData.NotificationTime);
    }

    /// <summary>
    /// An unknown number falls back to ADMOB, so a stored 7 cannot select a service that does not
    /// exist.
    /// </summary>
    [Theory]
    [InlineData(0, AdsServiceType.ADMOB)]
    [InlineData(1, AdsServiceType.TESSARO_ADS)]
    [InlineData(7, AdsServiceType.ADMOB)]
    public void The_stored_ad_service_is_read_back_at_the_next_start(int stored, AdsServiceType expected) =>
        Assert.Equal(expected, RemoteConfigApplier.AdServiceFromPreference(stored));

    /// <summary>
    /// The host and port are taken as a pair or not at all; a refused pair returns false and leaves
    /// the reset values "" and 0. The last row's port does not fit an int and so counts as missing.
    /// </summary>
    [Theory]
    [InlineData("""{ "ip_address": "10.0.0.9", "port": 9933 }""", true, "10.0.0.9", 9933)]
    [InlineData("""{ "ip_address": "", "port": 9933 }""", false, "", 0)]
    [InlineData("""{ "ip_address": "10.0.0.9", "port": 0 }""", false, "", 0)]
    [InlineData("""{ "ip_address": "10.0.0.9" }""", false, "", 0)]
    [InlineData("""{ "ip_address": "10.0.0.9", "port": 99999999999 }""", false, "", 0)]
    public void Cloud_address_needs_both_a_host_and_a_positive_port(string json, bool taken, string ip, int port)
    {
        Assert.Equal(taken, RemoteConfigApplier.ApplyCloud(Config(json)));
        Assert.Equal((ip, port), (RemoteConfigData.IpAddress, RemoteConfigData.Port));
    }

    [Fact]
    public void Secondary_address_is_stored_and_used_only_after_a_lost_connection()
    {
        RemoteConfigApplier.ApplyCloud(Config("""{ "ip_address": "10.0.0.1", "port": 9000, "secondary_ip": "10.0.0.2", "secondary_port": 9001 }"""));
        Assert.Equal(("10.0.0.1", 9000), (RemoteConfigData.IpAddress, RemoteConfigData.Port));
        Assert.Equal(("10.0.0.2", 9001), (RemoteConfigData.SecondaryIpAddress, RemoteConfigData.SecondaryPort));

        // Copies the secondary pair over the current address and raises the flag in
        // SceneTransition. Until this call the secondary pair is only held in its own fields.
        RemoteConfigData.SetSecondaryAddress();

        Assert.True(SceneTransition.IsUsingSecondaryIp);
        Assert.Equal(("10.0.0.2", 9001), (RemoteConfigData.IpAddress, RemoteConfigData.Port));
    }

    [Fact]
    public void Without_a_secondary_address_the_switch_only_raises_the_flag()
    {
        // ApplyCloud finds no "ip_address" below and so leaves this address alone, and the
        // secondary port 0 makes that pair unusable. The switch then has nothing to copy, yet the
        // flag still goes up.
        RemoteConfigData.SetAddress("10.0.0.1", 9000, "");
        RemoteConfigApplier.ApplyCloud(Config("""{ "secondary_ip": "10.0.0.2", "secondary_port": 0 }"""));

        RemoteConfigData.SetSecondaryAddress();

        Assert.True(SceneTransition.IsUsingSecondaryIp);
        Assert.Equal(("10.0.0.1", 9000), (RemoteConfigData.IpAddress, RemoteConfigData.Port));
    }

    /// <summary>
    /// Neither source has priority over the other; each call simply overwrites the address.
    /// </summary>
    [Fact]
    public void The_address_service_that_completes_last_wins()
    {
        RemoteConfigApplier.ApplyCloud(Config("""{ "ip_address": "cloud", "port": 1 }"""));
        ApplyGameServices("""{ "ip": "services", "port": 2 }""");
        Assert.Equal(("services", 2), (RemoteConfigData.IpAddress, RemoteConfigData.Port));

        // An empty game services configuration wipes the address as well, so completing last
        // counts even when it brings nothing. The cloud address can then fill it again.
        ApplyGameServices("{}");
        Assert.Equal(("", 0), (RemoteConfigData.IpAddress, RemoteConfigData.Port));
        RemoteConfigApplier.ApplyCloud(Config("""{ "ip_address": "cloud", "port": 1 }"""));
        Assert.Equal(("cloud", 1), (RemoteConfigData.IpAddress, RemoteConfigData.Port));
    }

    /// <summary>
    /// The first two texts are valid JSON with the wrong root, an array and a string; the third
    /// does not parse. All are refused without an exception.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{ broken")]
    public void Only_a_json_object_is_a_configuration(string json) =>
        Assert.False(RemoteConfigValues.TryParse(json, out _, out _));

    [Fact]
    public void A_new_services_address_moves_the_defaults_but_not_remote_values()
    {
        // The trailing slash must not double up in the result: the base and "/api/..." join with a
        // single slash.
        RemoteConfigData.UseServices("http://127.0.0.1:5000/");
        Assert.Equal("http://127.0.0.1:5000/api/timezone/Asia/Kolkata.txt", RemoteConfigData.SeverTimeUrl);

        // Once the time URL has been set to something else, a later UseServices must not pull it
        // back to a default built from the new base.
        RemoteConfigData.SeverTimeUrl = "http://remote/time.txt";
        RemoteConfigData.UseServices("http://127.0.0.1:6000");
        Assert.Equal("http://remote/time.txt", RemoteConfigData.SeverTimeUrl);
        // A file URL is rejected with an exception.
        Assert.Throws<ArgumentException>(() => RemoteConfigData.UseServices("file:///etc"));
    }
}
