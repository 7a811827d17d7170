/*
 * Checks how the ServerTime component asks a web address for the time and announces the answer. A
 * request starts from the static request event or from the application resuming, and ends in one
 * result event with a failure flag, the request type and a time. On failure that time is the
 * device's own. A resume also shows the loading overlay until the answer is in. HTTP is scripted,
 * and the clock moves only as the tests step the host.
 */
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
        // The scripted service reads the host's clock, so timeouts follow simulated time and no
        // test really waits.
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
        // The answer is picked up while frames run, so the result is checked only after stepping.
        host.RunFrames(2);

        var request = Assert.Single(http.Requests);
        Assert.Equal(TimeSpan.FromSeconds(5), request.Timeout);
        Assert.Equal([(false, ServerTimeRequestType.USER_LOAD, new DateTime(2024, 3, 5, 21, 7, 0))], results);
        // The overlay belongs to resumes; a USER_LOAD request must leave it alone.
        Assert.Empty(overlay);
    }

    /// <summary>
    /// The rows are a reply without the UTC line, an empty reply, an error status whose body would
    /// parse, and a request that fails outright. The status outranks the body, and the outright
    /// failure, marked here by -1, is the one that logs no warning.
    /// </summary>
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

        // Taken before the request and compared exactly, so the fallback has to carry the clock's
        // value at the moment of asking.
        var deviceTime = host.Clock.LocalNow;
        GameEventManager.TriggerServerTimeRequestEvent(ServerTimeRequestType.USER_CREATE);
        host.RunFrames(2);

        Assert.Equal([(true, ServerTimeRequestType.USER_CREATE, deviceTime)], results);
        Assert.Equal(warned, host.LogSink.Entries.Any(e => e.Message == "Unable to get time from server"));
    }

    [Fact]
    public void A_request_that_never_answers_fails_after_five_seconds()
    {
        // No reply is scripted, so the request stays open: nothing is announced at 4.9 s, and at
        // 5.2 s the five-second limit has passed.
        GameEventManager.TriggerServerTimeRequestEvent(ServerTimeRequestType.USER_LOAD);
        host.RunSeconds(4.9);
        Assert.Empty(results);

        host.RunSeconds(0.3);

        Assert.True(Assert.Single(results).Failed);
    }

    [Fact]
    public void Resuming_with_internet_shows_the_overlay_until_the_answer()
    {
        // Without this flag a resume fetches nothing, as a later test shows.
        PlayerProfile.Instance.IsGameLoaded = true;

        host.SimulateBackground(60);
        host.RunFrames(2);

        Assert.Equal([true], overlay);
        // Completed by hand, so that the overlay can be observed while the request is still open.
        http.Requests.Single().Complete(200, Reply);
        host.RunFrames(2);
        Assert.Equal([true, false], overlay);
        Assert.Equal(ServerTimeRequestType.APP_RESUME, Assert.Single(results).Type);
    }

    [Fact]
    public void Resuming_without_internet_waits_for_the_internet_to_return()
    {
        PlayerProfile.Instance.IsGameLoaded = true;
        // With no connection the resume is only remembered: no request, no overlay, just
        // IsRequestPending.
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
        // The remembered request was used up by the first notice, so a second one must not send
        // another.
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
        // The request event is static and outlives the component, so destruction has to remove the
        // subscription; the step lets it take effect.
        GameObject.Destroy(serverTime.GameObject);
        host.Step();

        GameEventManager.TriggerServerTimeRequestEvent(ServerTimeRequestType.USER_LOAD);

        Assert.Empty(http.Requests);
    }

    /// <summary>
    /// Each line is found but cannot be read: letters for digits, words for the date, hour 99, and
    /// a year too large for an int. The parser must report failure instead of throwing, or the
    /// overlay would stay on screen.
    /// </summary>
    [Theory]
    [InlineData("utc_datetime: 2024-03-05Tab:cd:33.512+00:00\n")]
    [InlineData("utc_datetime: two-three-five T21:07:33\n")]
    [InlineData("utc_datetime: 2024-03-05T99:07:33+00:00\n")]
    [InlineData("utc_datetime: 99999999999-03-05T21:07:33\n")]
    public void An_unreadable_resume_reply_fails_with_the_device_time_and_hides_the_overlay(string body)
    {
        PlayerProfile.Instance.IsGameLoaded = true;
        http.When(RemoteConfigData.SeverTimeUrl, 200, body);

        host.SimulateBackground(60);
        host.RunFrames(2);

        Assert.Equal([true, false], overlay);
        var result = Assert.Single(results);
        Assert.True(result.Failed);
        // Frames pass between the answer and this check, so up to a second of difference is
        // allowed.
        Assert.InRange((host.Clock.LocalNow - result.Time).TotalSeconds, 0, 1);
    }

    [Fact]
    public void A_resume_overlay_is_hidden_even_when_another_listener_of_the_answer_fails()
    {
        PlayerProfile.Instance.IsGameLoaded = true;
        http.When(RemoteConfigData.SeverTimeUrl, 200, Reply);
        // Clears the fixture's listeners, including those of the first component, so that the
        // failing listener is the first to be registered. A second component is then needed to
        // subscribe again.
        GameEventManager.ResetForTests();
        GameEventManager.AddServerTimeResultEvent((_, _, _) => throw new InvalidOperationException("profile failed"));
        GameEventManager.AddEnableLoadingEvent((enable, _) => overlay.Add(enable));
        var second = new GameObject("ServerTime2", host.Context).AddComponent<ServerTime>(s =>
        {
            s.Http = http;
            s.HasInternet = () => true;
        });
        // Removed so that only the second component handles the resume and the overlay list holds
        // one pair of entries.
        GameObject.Destroy(serverTime.GameObject);
        host.Step();

        host.SimulateBackground(60);
        host.RunFrames(2);

        Assert.Equal([true, false], overlay);
    }

    [Fact]
    public void A_time_address_that_cannot_be_requested_fails_like_any_other_reply()
    {
        var broken = new GameObject("ServerTime3", host.Context).AddComponent<ServerTime>(s => s.Http = new RefusingHttp());
        host.Step();
        results.Clear();

        GameEventManager.TriggerServerTimeRequestEvent(ServerTimeRequestType.USER_LOAD);
        host.RunFrames(2);

        // Both live components answer: the scripted one stays open, the refusing one fails at once.
        var result = Assert.Single(results);
        Assert.True(result.Failed);
        Assert.Equal(ServerTimeRequestType.USER_LOAD, result.Type);
    }

    private sealed class RefusingHttp : IHttpService
    {
        /// <summary>
        /// Throws inside the call itself instead of returning a request that fails later, so the
        /// component must also turn an exception at the start into a failed result.
        /// </summary>
        public IHttpRequest Get(string url, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers = null) =>
            throw new UriFormatException("bad address");

        public IHttpRequest Head(string url, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers = null) =>
            throw new NotSupportedException();

        public IHttpRequest Download(string url, string filePath, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers = null) =>
            throw new NotSupportedException();
    }
}
