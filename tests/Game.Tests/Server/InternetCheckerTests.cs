/*
 * Checks when InternetChecker sends a probe, what it reports and how it recovers. Probes go to a
 * scripted HTTP service whose answers the tests give by hand, and time passes only when the
 * headless host is stepped. Tests therefore alternate between changing something (reachability,
 * focus, a retry event or an answer) and stepping the host, then look at the checker's flags, the
 * request count and the updates list. The checker's instance and the event hub are static, so they
 * are reset around each test.
 */
using engine;
using helper.network;

namespace Game.Tests.Server;

[Collection(StaticStateCollection.Name)]
public sealed class InternetCheckerTests : StaticStateReset
{
    private const string Probe = "http://probe.test/health";
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Assigned in the constructor because its clock reads host, which a field initializer may not
    /// do.
    /// </summary>
    private readonly ScriptedHttpService http;
    private readonly List<bool> updates = [];

    public InternetCheckerTests()
    {
        InternetChecker.ResetForTests();
        // Timeouts are measured on the host's clock, so ten seconds pass in simulated time and not
        // in real waiting.
        http = new ScriptedHttpService(() => host.Clock.RealSeconds);
        NetworkEventManager.AddInternetStatusUpdateEvent(updates.Add);
    }

    public override void Dispose()
    {
        host.Dispose();
        InternetChecker.ResetForTests();
        base.Dispose();
    }

    private NetworkReachability Reachability
    {
        set => host.Platform.InternetReachability = value;
    }

    private InternetChecker AddChecker(string name = "InternetChecker") =>
        new GameObject(name, host.Context).AddComponent<InternetChecker>(c =>
        {
            // Set in the configuring callback, so the scripted service and probe URL are in place
            // when the first step starts the checker.
            c.Http = http;
            c.CHECK_URL = Probe;
        });

    // A started checker whose first probe has answered 200.
    private InternetChecker OnlineChecker()
    {
        var checker = AddChecker();
        host.Step();
        http.Requests.Single().Complete(200, "ok");
        host.Step();
        Assert.True(checker.IsConnected);
        // Drops the report of the first probe, so callers see only what follows; its request still
        // counts in http.Requests.
        updates.Clear();
        return checker;
    }

    [Fact]
    public void The_first_probe_starts_at_once_and_reports_the_answer()
    {
        var checker = AddChecker();
        // This step sends the probe; its answer is picked up by the next step, so the flags
        // between the two show a probe under way.
        host.Step();

        var request = Assert.Single(http.Requests);
        Assert.Equal(Probe, request.Url);
        Assert.Equal(TimeSpan.FromSeconds(10), request.Timeout);
        Assert.False(checker.IsConnected);
        Assert.True(checker.IsChecking);
        Assert.Same(checker, InternetChecker.Instance);

        request.Complete(200, "ok");
        host.Step();

        Assert.True(checker.IsConnected);
        Assert.False(checker.IsChecking);
        Assert.Equal([true], updates);
        Assert.True(request.IsDisposed);
    }

    [Theory]
    [InlineData(503)]
    [InlineData(204)]
    [InlineData(404)]
    public void Any_answer_but_200_means_offline(int status)
    {
        var checker = AddChecker();
        host.Step();
        http.Requests[0].Complete(status, "");
        host.Step();

        Assert.False(checker.IsConnected);
        Assert.Equal([false], updates);
    }

    [Fact]
    public void A_probe_without_an_answer_for_10_seconds_reports_offline()
    {
        var checker = AddChecker();
        host.Step();

        // 9.9 seconds stay under the 10 second timeout, and the further 0.2 bring the total to
        // 10.1 and past it.
        host.RunSeconds(9.9);
        Assert.True(checker.IsChecking);
        Assert.Empty(updates);

        host.RunSeconds(0.2);
        Assert.Equal(HttpRequestStatus.TimedOut, http.Requests[0].Status);
        Assert.False(checker.IsConnected);
        Assert.Equal([false], updates);
        Assert.False(checker.IsChecking);
    }

    [Fact]
    public void Switching_from_carrier_data_to_a_local_network_clears_the_state_and_probes_again()
    {
        // Set before the checker starts, so that carrier data is the status it later compares
        // with.
        Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        var checker = OnlineChecker();

        Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        host.Step();

        Assert.False(checker.IsConnected);
        Assert.Equal(2, http.Requests.Count);
        // The connected flag is cleared at once, but listeners hear nothing until the new probe
        // has an answer.
        Assert.Empty(updates);

        http.Requests[1].Complete(200, "ok");
        host.Step();
        Assert.True(checker.IsConnected);
        Assert.Equal([true], updates);
    }

    [Fact]
    public void Losing_every_network_reports_offline_in_the_same_frame_without_a_request()
    {
        var checker = OnlineChecker();

        Reachability = NetworkReachability.NotReachable;
        host.Step();

        Assert.Equal([false], updates);
        Assert.False(checker.IsConnected);
        // The single request is the one from going online: with no network the result is known
        // without asking.
        Assert.Single(http.Requests);

        // Nothing changes, nothing more is said.
        host.RunFrames(10);
        Assert.Equal([false], updates);
    }

    [Fact]
    public void A_change_seen_while_a_probe_runs_waits_for_that_probe()
    {
        var checker = AddChecker();
        host.Step();
        Reachability = NetworkReachability.NotReachable;
        host.RunFrames(3);
        Assert.Empty(updates);

        http.Requests[0].Complete(200, "ok");
        host.Step();
        // The first step reports the finished probe as true; the second compares reachability
        // again and reports the loss, which gives true, then false.
        host.Step();

        Assert.Equal([true, false], updates);
        Assert.False(checker.IsConnected);
    }

    [Fact]
    public void Retry_starts_a_probe_after_half_a_second_and_never_a_second_one_while_one_runs()
    {
        var checker = OnlineChecker();

        NetworkEventManager.TriggerConnectInternetEvent();
        // The second event arrives during the half second wait and must not queue another probe.
        NetworkEventManager.TriggerConnectInternetEvent();
        // 0.45 seconds is just short of the delay and the next 0.1 passes it; IsChecking is
        // already true during the wait.
        host.RunSeconds(0.45);
        Assert.Single(http.Requests);
        Assert.True(checker.IsChecking);

        host.RunSeconds(0.1);
        Assert.Equal(2, http.Requests.Count);

        // A retry during a running probe is dropped, not postponed: a full second later there are
        // still two requests.
        NetworkEventManager.TriggerConnectInternetEvent();
        host.RunSeconds(1);
        Assert.Equal(2, http.Requests.Count);

        http.Requests[1].Fail();
        host.Step();
        Assert.Equal([false], updates);
        Assert.False(checker.IsConnected);
    }

    [Fact]
    public void Regaining_focus_after_a_network_change_probes_and_the_frame_rule_checks_once_more_afterwards()
    {
        Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        var checker = OnlineChecker();
        // The network changes while the game is in the background; focus returns before the next frame.
        Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        host.Context.SetApplicationFocus(false);
        host.Context.SetApplicationFocus(true);
        // Regaining focus clears the flag at once and then takes the delayed route, so the request
        // appears only after half a second.
        Assert.False(checker.IsConnected);
        Assert.True(checker.IsChecking);

        host.RunSeconds(0.45);
        Assert.Single(http.Requests);
        host.RunSeconds(0.1);
        Assert.Equal(2, http.Requests.Count);
        http.Requests[1].Complete(200, "ok");
        host.Step();
        Assert.Equal([true], updates);

        // lastStatus still holds carrier data: the frame rule now probes once more.
        host.Step();
        Assert.Equal(3, http.Requests.Count);
        Assert.False(checker.IsConnected);
    }

    [Fact]
    public void Regaining_focus_without_a_change_does_nothing()
    {
        var checker = OnlineChecker();
        host.Context.SetApplicationFocus(false);
        host.Context.SetApplicationFocus(true);
        // Longer than the retry delay, so a probe wrongly scheduled by the focus change would have
        // shown up by now.
        host.RunSeconds(1);

        Assert.True(checker.IsConnected);
        Assert.Single(http.Requests);
    }

    [Fact]
    public void A_second_checker_destroys_itself_and_the_first_stays()
    {
        var first = OnlineChecker();
        var second = AddChecker("Second");
        host.Step();
        // Two steps let the second checker start and its destruction take effect; the request
        // count then shows that it never probed.
        host.Step();

        Assert.Same(first, InternetChecker.Instance);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Single(http.Requests);

        // Only one answers a retry.
        NetworkEventManager.TriggerConnectInternetEvent();
        host.RunSeconds(0.6);
        Assert.Equal(2, http.Requests.Count);
    }

    [Fact]
    public void A_failing_listener_does_not_leave_the_checker_stuck()
    {
        var checker = AddChecker();
        // Added after the recording listener from the constructor; its exception must not keep the
        // checker from ending the probe.
        NetworkEventManager.AddInternetStatusUpdateEvent(_ => throw new InvalidOperationException("listener failed"));
        host.Step();
        http.Requests[0].Complete(200, "ok");
        host.Step();
        Assert.False(checker.IsChecking);
        Assert.True(checker.IsConnected);

        NetworkEventManager.TriggerConnectInternetEvent();
        host.RunSeconds(0.6);
        // A new request proves that the checker is free again, since a retry is ignored while one
        // is running.
        Assert.Equal(2, http.Requests.Count);
    }

    [Fact]
    public void Destroying_the_checker_releases_its_probe_and_its_subscription()
    {
        var checker = AddChecker();
        host.Step();
        // Destroyed while its probe is still open, which is the case where the request has to be
        // disposed early.
        GameObject.Destroy(checker.GameObject);
        host.Step();

        Assert.True(http.Requests[0].IsDisposed);
        Assert.Null(InternetChecker.Instance);
        NetworkEventManager.TriggerConnectInternetEvent();
        host.RunSeconds(1);
        // The retry event no longer reaches the destroyed checker, so no second request follows.
        Assert.Single(http.Requests);
    }

    [Fact]
    public void The_probe_address_defaults_to_the_backend_health_endpoint()
    {
        // Built without AddChecker, which would overwrite the default URL that is under test.
        var checker = new GameObject("c", host.Context).AddComponent<InternetChecker>(c => c.Http = http);
        host.Step();
        Assert.Equal(ServiceEndpoints.HealthUrl, http.Requests[0].Url);
        Assert.EndsWith("/health", checker.CHECK_URL);
    }
}
