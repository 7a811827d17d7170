/*
 * Runs RemoteConfigLoader inside a headless game host, first against a real local backend over
 * HTTP and then against a scripted source whose answers the test controls. UpdateTGSState starts a
 * fetch whether the init succeeded or failed, and the result is applied while the host steps
 * frames. A Remote result is applied, kept on disk and ends the loader; a Cached one is applied
 * but leaves the loader waiting; a Default one is ignored. Hosts of one test share a data
 * directory, which is how a later start of the game is played out.
 */
using System.Text.Json.Nodes;
using engine;
using helper.ads;
using helper.network;
using veltrane.tambola;

namespace Game.Tests.Profile;

[Collection(StaticStateCollection.Name)]
public sealed class RemoteConfigLoaderTests : StaticStateReset
{
    /// <summary>
    /// The random name keeps each test's kept configuration and preferences apart from those of
    /// other tests. Nothing creates the directory here, so Dispose checks that it exists.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "loader-" + Guid.NewGuid().ToString("N"));
    private readonly List<HeadlessHost> hosts = [];
    private readonly DesktopHttpService http = new();

    public RemoteConfigLoaderTests() => RemoteConfigData.ResetForTests();

    public override void Dispose()
    {
        // The hosts go first, before the HTTP service their loaders use and before the directory
        // they work in is deleted.
        foreach (var host in hosts) host.Dispose();
        http.Dispose();
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
        RemoteConfigData.ResetForTests();
        base.Dispose();
    }

    // One run of the game; runs after the first share the data directory, as later starts do.
    private HeadlessHost NewRun()
    {
        // The version matters to the tests: 3.4.5 is what LiveVersion holds when no configuration
        // arrives.
        var host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = dataDirectory, ApplicationVersion = "3.4.5" });
        hosts.Add(host);
        return host;
    }

    /// <summary>
    /// The callback receives the new component, which lets a test plug in either Http for the real
    /// backend or Source for a scripted one.
    /// </summary>
    private static RemoteConfigLoader AddLoader(HeadlessHost host, Action<RemoteConfigLoader>? configure = null) =>
        new GameObject("RemoteConfigLoader", host.Context).AddComponent<RemoteConfigLoader>(l => configure?.Invoke(l));

    // Frames run while real I/O completes; the guard is generous and only stops a hung test.
    private static async Task RunUntil(HeadlessHost host, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("condition not reached");
            host.Step();
            // The short pause gives the network and file work time to move on between frames;
            // stepping alone would spin without waiting for it.
            await Task.Delay(2);
        }
    }

    /// <summary>
    /// Mixes values that must apply with ones that must fall back: the zero "rate_after_bingos",
    /// the empty URLs and the "x" among the notification times. "ads_delay_time" is left out on
    /// purpose of the check that 0.1 remains.
    /// </summary>
    private static JsonObject TunedGameServices() => new()
    {
        ["ip"] = "10.9.8.7", ["port"] = 9933, ["spin_break_time"] = 9, ["time_url"] = "", ["show_update"] = true,
        ["live_version"] = "3.5.0", ["rate_after_bingos"] = 0, ["android_notification_time"] = "30;x;1440;2880",
        ["odd_even_unlock_level"] = 4, ["odd_even_price"] = 1.5, ["ads_service"] = 1, ["stop_hint_level"] = 2,
        ["privacy_policy_url"] = "",
    };

    [Fact]
    public async Task A_fresh_fetch_from_the_backend_applies_every_key_and_ends_the_loader()
    {
        await using var backend = await BackendServices.StartAsync(TunedGameServices());
        RemoteConfigData.UseServices(backend.BaseUrl);
        var host = NewRun();
        var loader = AddLoader(host, l => l.Http = http);
        host.Step();

        // The fetch starts with this call and not with the loader's creation, so the host has to
        // step once before it.
        loader.UpdateTGSState(TGSState.INIT_SUCCESS);
        await RunUntil(host, () => loader.IsDestroyed);

        Assert.Equal(("10.9.8.7", 9933, ""), (RemoteConfigData.IpAddress, RemoteConfigData.Port, RemoteConfigData.Zone));
        Assert.Equal(9, RemoteConfigData.SpinBreakTime);
        // The backend fills in its own world-time endpoint when the key is empty.
        Assert.Equal(backend.BaseUrl + "/api/timezone/Asia/Kolkata.txt", RemoteConfigData.SeverTimeUrl);
        // The rate is 8 although the backend sent 0, because only a positive rate replaces the
        // default.
        Assert.Equal((true, "3.5.0", 8), (RemoteConfigData.ShowUpdate, RemoteConfigData.LiveVersion, RemoteConfigData.RateAfterBingos));
        Assert.Equal([30, 1440, 1440, 2880], RemoteConfigData.NotificationTime);
        Assert.Equal((4, 1.5f, 2), (RemoteConfigData.OddEvenModeUnlockLevel, RemoteConfigData.OddEvenPriceMultiplier, RemoteConfigData.StopHintLevel));
        Assert.Equal(0.1f, RemoteConfigData.AdsRestrictionTime);
        Assert.True(RemoteConfigData.IsLoaded);
        Assert.True(host.LogSink.Contains(LogLevel.Info, "Config origin: Remote"));
        // The copy on disk is what a later run falls back on when the backend is away.
        Assert.True(File.Exists(Path.Combine(dataDirectory, RemoteConfigLoader.CACHE_FILE)));

        // "ads_service" 1 fetched today selects the second ad service only from the next start.
        Assert.Equal(AdsServiceType.ADMOB, RemoteConfigData.AdService);
        Assert.Equal(1, host.Context.Prefs.GetInt("ads_service"));
        // The second host reads its preferences from the shared data directory, so they must be
        // written out before it is created.
        host.Context.Prefs.Save();
        var nextStart = NewRun();
        AddLoader(nextStart, l => l.Http = http);
        // No fetch is started in this run; the stored preference alone switches the service when
        // the loader starts.
        nextStart.Step();
        Assert.Equal(AdsServiceType.TESSARO_ADS, RemoteConfigData.AdService);
    }

    [Fact]
    public async Task Without_a_backend_and_without_a_kept_copy_every_field_keeps_its_default_and_the_loader_waits()
    {
        string unreachable;
        // Starting a backend and disposing it at once yields a well-formed address on which
        // nothing answers any more.
        await using (var gone = await BackendServices.StartAsync()) unreachable = gone.BaseUrl;
        RemoteConfigData.UseServices(unreachable);
        var host = NewRun();
        var loader = AddLoader(host, l => l.Http = http);
        host.Step();

        loader.UpdateTGSState(TGSState.INIT_FAILED);
        await RunUntil(host, () => loader.PendingFetches == 0);
        // Extra frames after the last fetch give the loader the chance to end itself wrongly
        // before the assertions look.
        host.RunFrames(3);

        Assert.True(host.LogSink.Contains(LogLevel.Info, "No settings loaded this session; using default values."));
        Assert.False(loader.IsDestroyed);
        Assert.False(RemoteConfigData.IsLoaded);
        Assert.Equal(("", 0, 5, 7), (RemoteConfigData.IpAddress, RemoteConfigData.Port, RemoteConfigData.SpinBreakTime, RemoteConfigData.OddEvenModeUnlockLevel));
        // The live version falls back to the host's own application version, so it is not empty
        // even without a configuration.
        Assert.Equal("3.4.5", RemoteConfigData.LiveVersion);
    }

    [Fact]
    public async Task A_copy_kept_by_an_earlier_run_applies_when_the_backend_is_away_and_a_fresh_fetch_replaces_it()
    {
        string url;
        await using (var earlier = await BackendServices.StartAsync(TunedGameServices()))
        {
            RemoteConfigData.UseServices(earlier.BaseUrl);
            var first = NewRun();
            var firstLoader = AddLoader(first, l => l.Http = http);
            first.Step();
            firstLoader.UpdateTGSState(TGSState.INIT_SUCCESS);
            await RunUntil(first, () => firstLoader.IsDestroyed);
            url = earlier.BaseUrl;
        }
        // Wipes the values the first run left in the static fields. Whatever shows up afterwards
        // can only come from the copy on disk.
        RemoteConfigData.ResetForTests();
        // Points at the backend that has just been disposed, so the second run's fetch has to fail
        // and fall back.
        RemoteConfigData.UseServices(url);

        var host = NewRun();
        var loader = AddLoader(host, l => l.Http = http);
        host.Step();
        loader.UpdateTGSState(TGSState.INIT_FAILED);
        await RunUntil(host, () => loader.PendingFetches == 0);
        host.Step();

        Assert.True(host.LogSink.Contains(LogLevel.Info, "Config origin: Cached"));
        Assert.Equal(("10.9.8.7", 9), (RemoteConfigData.IpAddress, RemoteConfigData.SpinBreakTime));
        Assert.True(RemoteConfigData.IsLoaded);
        Assert.False(loader.IsDestroyed);

        await using var back = await BackendServices.StartAsync(new JsonObject { ["spin_break_time"] = 11 });
        RemoteConfigData.UseServices(back.BaseUrl);
        // The same loader is used again: a Cached result did not end it, so a second completion
        // can still bring fresh values.
        loader.UpdateTGSState(TGSState.INIT_SUCCESS);
        await RunUntil(host, () => loader.IsDestroyed);

        Assert.Equal(11, RemoteConfigData.SpinBreakTime);
        // The fresh configuration has no "ip": the backend's own address replaces the kept one.
        Assert.Equal("127.0.0.1", RemoteConfigData.IpAddress);
    }

    [Fact]
    public void After_a_remote_result_no_later_completion_is_applied()
    {
        var source = new ScriptedConfigSource();
        var host = NewRun();
        var loader = AddLoader(host, l => l.Source = source);
        host.Step();
        loader.UpdateTGSState(TGSState.INIT_SUCCESS);
        // Two completions before any answer open two fetches, which lets the test have both
        // results ready in the same frame.
        loader.UpdateTGSState(TGSState.INIT_SUCCESS);

        // Both answers are waiting when the host steps. The first is applied and ends the loader,
        // so 7 stays and 8 is dropped.
        source.Fetches[0].Answer(ConfigOrigin.Remote, """{ "spin_break_time": 7 }""");
        source.Fetches[1].Answer(ConfigOrigin.Remote, """{ "spin_break_time": 8 }""");
        host.Step();
        host.Step();

        Assert.Equal(7, RemoteConfigData.SpinBreakTime);
        Assert.True(loader.IsDestroyed);
        // The dropped fetch must be released too, or its resources would outlive the loader.
        Assert.All(source.Fetches, f => Assert.True(f.Released));
        // A completion that reaches the destroyed loader must not open a third fetch.
        loader.UpdateTGSState(TGSState.INIT_SUCCESS);
        Assert.Equal(2, source.Fetches.Count);
    }

    [Fact]
    public void A_cached_result_keeps_the_loader_for_the_next_completion()
    {
        var source = new ScriptedConfigSource();
        var host = NewRun();
        var loader = AddLoader(host, l => l.Source = source);
        host.Step();

        loader.UpdateTGSState(TGSState.INIT_FAILED);
        source.Fetches[0].Answer(ConfigOrigin.Cached, """{ "spin_break_time": 7 }""");
        host.RunFrames(2);
        Assert.Equal(7, RemoteConfigData.SpinBreakTime);
        Assert.False(loader.IsDestroyed);

        loader.UpdateTGSState(TGSState.INIT_SUCCESS);
        // The second Cached answer replaces the first, 7 becoming 12, and the loader still waits,
        // since only a Remote result ends it.
        source.Fetches[1].Answer(ConfigOrigin.Cached, """{ "spin_break_time": 12 }""");
        host.RunFrames(2);
        Assert.Equal(12, RemoteConfigData.SpinBreakTime);
        Assert.False(loader.IsDestroyed);
    }

    [Fact]
    public void A_default_result_changes_nothing_even_when_values_came_with_it()
    {
        var source = new ScriptedConfigSource();
        var host = NewRun();
        var loader = AddLoader(host, l => l.Source = source);
        host.Step();
        // Sets an address first, because applying the answer's empty "ip" would clear it and so
        // give a wrongly applied Default result away.
        RemoteConfigData.SetAddress("10.0.0.1", 9000, "");

        loader.UpdateTGSState(TGSState.INIT_SUCCESS);
        source.Fetches[0].Answer(ConfigOrigin.Default, """{ "ip": "", "spin_break_time": 7 }""");
        host.RunFrames(2);

        Assert.Equal(("10.0.0.1", 9000, 5), (RemoteConfigData.IpAddress, RemoteConfigData.Port, RemoteConfigData.SpinBreakTime));
        Assert.False(RemoteConfigData.IsLoaded);
    }
}
