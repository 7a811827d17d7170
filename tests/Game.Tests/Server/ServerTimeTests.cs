using engine;
using helper.network;
using veltrane.tambola;

namespace Game.Tests.Server;

[Collection(StaticStateCollection.Name)]
public sealed class ServerTimeTests : StaticStateReset
{
    private const string Reply = "abbreviation: IST\nutc_datetime: 2024-03-05T21:07:33.512+00:00\nutc_offset: +05:30\n";

    private readonly HeadlessHost host = new();
    private readonly ScriptedHttpService http;
    private readonly List<(bool Failed, ServerTimeRequestType Type, DateTime Time)> results = [];
    private readonly List<bool> overlay = [];
    private readonly ServerTime serverTime;
    private bool internet = true;

    public ServerTimeTests()
    {
        PlayerProfile.ResetForTests();
        RemoteConfigData.ResetForTests();
        http = new ScriptedHttpService(() => host.Clock.RealSeconds);
        GameEventManager.AddServerTimeResultEvent((failed, type, time) => results.Add((failed, type, time)));
        GameEventManager.AddEnableLoadingEvent((enable, _) => overlay.Add(enable));
        serverTime = new GameObject("ServerTime", host.Context).AddComponent<ServerTime>(s =>
        {
            s.Http = http;
            s.HasInternet = () => internet;
        });
        host.Step();
    }

    public override void Dispose()
    {
        host.Dispose();
        PlayerProfile.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void A_request_fetches_the_configured_address_with_a_five_second_timeout_and_answers_to_the_minute()
    {
        http.When(RemoteConfigData.SeverTimeUrl, 200, Reply);

        GameEventManager.TriggerServerTimeRequestEvent(ServerTimeRequestType.USER_LOAD);
        host.RunFrames(2);

        var request = Assert.Single(http.Requests);
        Assert.Equal(TimeSpan.FromSeconds(5), request.Timeout);
        Assert.Equal([(false, ServerTimeRequestType.USER_LOAD, new DateTime(2024, 3, 5, 21, 7, 0))], results);
        Assert.Empty(overlay);
    }

    [Theory]
    [InlineData(200, "datetime: 2024-03-05T21:07:33+00:00\n", true)]
    [InlineData(200, "", true)]
    [InlineData(404, Reply, true)]
    [InlineData(-1, "", false)]
    public void Every_failure_answers_with_the_device_time(int status, string body, bool warned)
    {
        http.When(RemoteConfigData.SeverTimeUrl, r =>
        {
            if (status < 0) r.Fail();
            else r.Complete(status, body);
        });

        var deviceTime = host.Clock.LocalNow;
        GameEventManager.TriggerServerTimeRequestEvent(ServerTimeRequestType.USER_CREATE);
        host.RunFrames(2);

        Assert.Equal([(true, ServerTimeRequestType.USER_CREATE, deviceTime)], results);
        Assert.Equal(warned, host.LogSink.Entries.Any(e => e.Message == "Unable to get time from server"));
    }

    [Fact]
    public void A_request_that_never_answers_fails_after_five_seconds()
    {
        GameEventManager.TriggerServerTimeRequestEvent(ServerTimeRequestType.USER_LOAD);
        host.RunSeconds(4.9);
        Assert.Empty(results);

        host.RunSeconds(0.3);

        Assert.True(Assert.Single(results).Failed);
    }

    [Fact]
    public void Resuming_with_internet_shows_the_overlay_until_the_answer()
    {
        PlayerProfile.Instance.IsGameLoaded = true;

        host.SimulateBackground(60);
        host.RunFrames(2);

        Assert.Equal([true], overlay);
        http.Requests.Single().Complete(200, Reply);
        host.RunFrames(2);
        Assert.Equal([true, false], overlay);
        Assert.Equal(ServerTimeRequestType.APP_RESUME, Assert.Single(results).Type);
    }

    [Fact]
    public void Resuming_without_internet_waits_for_the_internet_to_return()
    {
        PlayerProfile.Instance.IsGameLoaded = true;
        internet = false;
        http.When(RemoteConfigData.SeverTimeUrl, 200, Reply);

        host.SimulateBackground(60);
        host.RunFrames(2);
        Assert.Empty(overlay);
        Assert.Empty(http.Requests);
        Assert.True(serverTime.IsRequestPending);

        NetworkEventManager.TriggerInternetStatusUpdateEvent(true);
        host.RunFrames(2);

        Assert.False(serverTime.IsRequestPending);
        Assert.Equal([true, false], overlay);
        Assert.Equal(ServerTimeRequestType.APP_RESUME, Assert.Single(results).Type);
        NetworkEventManager.TriggerInternetStatusUpdateEvent(true);
        Assert.Single(http.Requests);
    }

    [Fact]
    public void Resuming_before_the_profile_is_loaded_fetches_nothing()
    {
        host.SimulateBackground(60);
        host.RunFrames(2);

        Assert.Empty(http.Requests);
        Assert.False(serverTime.IsRequestPending);
    }

    [Fact]
    public void A_destroyed_server_time_stops_listening()
    {
        GameObject.Destroy(serverTime.GameObject);
        host.Step();

        GameEventManager.TriggerServerTimeRequestEvent(ServerTimeRequestType.USER_LOAD);

        Assert.Empty(http.Requests);
    }
}
