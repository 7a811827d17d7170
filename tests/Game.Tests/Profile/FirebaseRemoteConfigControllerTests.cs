/*
 * Checks how the cloud configuration gets into RemoteConfigData, and what is logged and reported
 * on the way. A test prepares the static addresses, adds a FirebaseRemoteConfigController to a
 * headless host and steps frames until the controller is done. Some tests fetch over real HTTP
 * from a local BackendServices, others hand the controller a source of their own. The rule behind
 * the asserts is that a usable cloud address replaces the current one, while a failed or
 * incomplete answer leaves it alone.
 */
using System.Text.Json.Nodes;
using engine;
using helper.firebase;
using helper.network;
using veltrane.tambola;

namespace Game.Tests.Profile;

[Collection(StaticStateCollection.Name)]
public sealed class FirebaseRemoteConfigControllerTests : StaticStateReset
{
    private readonly HeadlessHost host = new();
    private readonly DesktopHttpService http = new();
    private readonly List<string> analytics = [];

    public FirebaseRemoteConfigControllerTests()
    {
        // The configuration is static, so it is reset here against leftovers of other tests and
        // again in Dispose for those that follow.
        RemoteConfigData.ResetForTests();
        FirebaseRemoteConfigController.ResetForTests();
        // The suffix marks events that carry statistics, so comparing names also checks whether
        // statistics were sent.
        CloudEventManager.AddLogCustomEvent((name, stats) => analytics.Add(name + (stats is null ? "" : "+stats")));
    }

    public override void Dispose()
    {
        // The host goes before the HTTP service, because its controllers use that service.
        host.Dispose();
        http.Dispose();
        RemoteConfigData.ResetForTests();
        FirebaseRemoteConfigController.ResetForTests();
        base.Dispose();
    }

    private FirebaseRemoteConfigController AddController(Action<FirebaseRemoteConfigController>? configure = null) =>
        new GameObject("FirebaseRemoteConfig", host.Context).AddComponent<FirebaseRemoteConfigController>(c =>
        {
            // Set before configure runs, so a test can still replace it or add its own Source.
            c.Http = http;
            configure?.Invoke(c);
        });

    private async Task RunUntilDone(FirebaseRemoteConfigController controller)
    {
        // Real time, not the host's clock, since the answer comes over a real connection. A fetch
        // that never ends fails the test after 30 seconds instead of hanging it.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!controller.IsDone)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the cloud configuration never completed");
            host.Step();
            // Gives the network time to answer between frames; stepping alone would only spin.
            await Task.Delay(2);
        }
    }

    private static JsonObject Cloud(string ip, int port, string secondaryIp, int secondaryPort) => new()
    {
        ["ip_address"] = ip, ["port"] = port, ["secondary_ip"] = secondaryIp, ["secondary_port"] = secondaryPort, ["mediation_service"] = 1,
    };

    [Fact]
    public async Task The_cloud_address_from_the_backend_replaces_an_empty_one_and_is_reported()
    {
        // The game services' configuration had no "ip": the address is empty until the cloud's arrives.
        RemoteConfigApplier.ApplyGameServices(RemoteConfigValues.Empty, _ => { });
        Assert.Equal(("", 0), (RemoteConfigData.IpAddress, RemoteConfigData.Port));
        await using var backend = await BackendServices.StartAsync(cloud: Cloud("", 9933, "10.0.0.2", 9934));
        RemoteConfigData.UseServices(backend.BaseUrl);

        var controller = AddController();
        await RunUntilDone(controller);

        // The backend fills in its own host for an empty "ip_address".
        Assert.Equal(("127.0.0.1", 9933, ""), (RemoteConfigData.IpAddress, RemoteConfigData.Port, RemoteConfigData.Zone));
        Assert.Equal(("10.0.0.2", 9934), (RemoteConfigData.SecondaryIpAddress, RemoteConfigData.SecondaryPort));
        // The whole list is compared, so this also rules out a "remote_data_load_failed" event.
        Assert.Equal(["setting_ip_firebase"], analytics);
        Assert.True(host.LogSink.Contains(LogLevel.Info, "Remote isFetchActivated: True"));
        Assert.Equal(1, FirebaseRemoteConfigController.CloudValues!.GetLong("mediation_service"));
    }

    [Fact]
    public async Task Without_a_port_the_cloud_address_is_not_taken()
    {
        RemoteConfigData.SetAddress("10.1.1.1", 9000, "");
        await using var backend = await BackendServices.StartAsync(cloud: Cloud("", 0, "", 0));
        RemoteConfigData.UseServices(backend.BaseUrl);
        // Marks the game services' configuration as present. Otherwise its absence would be
        // reported and the list of events would not be empty.
        RemoteConfigData.IsLoaded = true;

        var controller = AddController();
        await RunUntilDone(controller);

        Assert.Equal(("10.1.1.1", 9000), (RemoteConfigData.IpAddress, RemoteConfigData.Port));
        Assert.Equal(("", 0), (RemoteConfigData.SecondaryIpAddress, RemoteConfigData.SecondaryPort));
        Assert.Empty(analytics);
    }

    /// <summary>
    /// Of the four rows only the first is reported: the scene was entered without an interruption
    /// and the configuration is missing. Either a loaded configuration or an interrupted match
    /// silences the event.
    /// </summary>
    [Theory]
    [InlineData(MatchInteruptionType.NONE, false, true)]
    [InlineData(MatchInteruptionType.NONE, true, false)]
    [InlineData(MatchInteruptionType.MANUALLY, false, false)]
    [InlineData(MatchInteruptionType.NETWORK_ERROR, false, false)]
    public void A_missing_game_services_configuration_is_reported_after_a_normal_scene_entry(MatchInteruptionType interruption, bool loaded, bool reported)
    {
        SceneTransition.InteruptionType = interruption;
        RemoteConfigData.IsLoaded = loaded;
        var source = new ScriptedConfigSource();

        AddController(c => c.Source = source);
        host.Step();

        Assert.Equal(reported, analytics.Contains("remote_data_load_failed"));
        // The cloud configuration is fetched once in every row, whether or not the missing one is
        // reported.
        Assert.Single(source.Fetches);
    }

    [Fact]
    public async Task An_unreachable_backend_leaves_the_addresses_and_the_game_goes_on()
    {
        string unreachable;
        // Starting a backend and disposing it at once yields a well-formed address where nothing
        // listens any more.
        await using (var gone = await BackendServices.StartAsync()) unreachable = gone.BaseUrl;
        RemoteConfigData.UseServices(unreachable);
        RemoteConfigData.SetAddress("10.1.1.1", 9000, "");

        var controller = AddController();
        await RunUntilDone(controller);

        Assert.Equal(("10.1.1.1", 9000), (RemoteConfigData.IpAddress, RemoteConfigData.Port));
        Assert.True(host.LogSink.Contains(LogLevel.Info, "Remote isFetchActivated: False"));
        Assert.Equal(["remote_data_load_failed"], analytics);
    }

    [Fact]
    public async Task The_copy_kept_by_an_earlier_start_supplies_the_address_when_the_backend_is_away()
    {
        string url;
        // The first controller completes while this backend runs and leaves a copy behind; the end
        // of the block then shuts the backend down.
        await using (var earlier = await BackendServices.StartAsync(cloud: Cloud("10.5.5.5", 7000, "", 0)))
        {
            url = earlier.BaseUrl;
            RemoteConfigData.UseServices(url);
            await RunUntilDone(AddController());
        }
        RemoteConfigData.SetAddress("", 0, "");

        var again = AddController();
        await RunUntilDone(again);

        Assert.Equal(("10.5.5.5", 7000), (RemoteConfigData.IpAddress, RemoteConfigData.Port));
        // The flag stays False although values were applied: it tells of a fresh answer, not of a
        // usable one.
        Assert.True(host.LogSink.Contains(LogLevel.Info, "Remote isFetchActivated: False"));
    }

    private sealed class BrokenSource : IRemoteConfigSource
    {
        /// <summary>
        /// Throws from Fetch itself instead of returning a failed fetch, so the controller has to
        /// catch it.
        /// </summary>
        public RemoteConfigFetch Fetch() => throw new InvalidOperationException("service gone");
    }

    [Fact]
    public void A_failing_service_is_logged_as_a_warning_and_earlier_values_stay()
    {
        RemoteConfigData.SetAddress("10.1.1.1", 9000, "");
        var controller = AddController(c => c.Source = new BrokenSource());
        host.Step();

        // An exception still completes the controller, so code waiting for IsDone is not stuck.
        Assert.True(controller.IsDone);
        Assert.True(host.LogSink.Contains(LogLevel.Warning, "Remote config exception: service gone"));
        Assert.Equal(("10.1.1.1", 9000), (RemoteConfigData.IpAddress, RemoteConfigData.Port));
    }
}
