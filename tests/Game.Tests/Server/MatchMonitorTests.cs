/*
 * Runs a MatchMonitor component on a headless host and checks how it reacts to application pauses
 * and to the player states of a match. The constructor registers recorders for scenes, states,
 * analytics and saves, then attaches the monitor. Tests raise static events or simulate time in
 * the background, step the host, and compare the recordings. Purchase and interruption details
 * travel through the static SceneTransition, so a test has to set them before it raises the event
 * that uses them.
 */
using engine;
using helper.firebase;
using veltrane.tambola;

namespace Game.Tests.Server;

[Collection(StaticStateCollection.Name)]
public sealed class MatchMonitorTests : StaticStateReset
{
    private readonly HeadlessHost host;
    private readonly MatchMonitor monitor;
    /// <summary>
    /// Stats is null for an event logged without parameters, which the refund test expects of
    /// "GameInteruptRestart".
    /// </summary>
    private readonly List<(string Name, Dictionary<string, int>? Stats)> analytics = [];
    private readonly List<string> states = [];
    private readonly List<string> scenes = [];
    private int saves;
    /// <summary>
    /// The monitor reads this field through a closure, so a test can change the connection after
    /// the monitor exists.
    /// </summary>
    private bool internet = true;

    public MatchMonitorTests()
    {
        PlayerProfile.ResetForTests();
        host = new HeadlessHost();
        PlayerProfile.Instance.IsTutorial = false;
        PlayerProfile.Instance.userData = new UserData { UserId = "u1" };
        // The scene builders only note the name, so a scene load shows up as one list entry and
        // creates no objects.
        host.Scenes.Register("Level", _ => scenes.Add("Level"));
        host.Scenes.Register("Map", _ => scenes.Add("Map"));
        CloudEventManager.AddLogCustomEvent((name, stats) => analytics.Add((name, stats)));
        CloudEventManager.AddUpdateUserEvent((_, _) => saves++);
        GameEventManager.AddPlayerStateChangeEvent(s => states.Add(s.ToString()));
        monitor = new GameObject("Monitor", host.Context).AddComponent<MatchMonitor>(m => m.HasInternet = () => internet);
        host.Step();
    }

    public override void Dispose()
    {
        host.Dispose();
        PlayerProfile.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The rows pin the limits: 30 s has no effect, 35 s and 40 s reload the level when there is
    /// internet, and 41 s leads to the map. Forty seconds therefore still belongs to the restart
    /// range. Without internet a 35 s pause cannot restart the match and ends on the map as well.
    /// </summary>
    [Theory]
    [InlineData(30.0, true, "")]
    [InlineData(35.0, true, "Level")]
    [InlineData(35.0, false, "BackToMap")]
    [InlineData(40.0, true, "Level")]
    [InlineData(41.0, true, "BackToMap")]
    [InlineData(41.0, false, "BackToMap")]
    public void A_pause_is_judged_by_its_length(double seconds, bool hasInternet, string outcome)
    {
        internet = hasInternet;
        host.SimulateBackground(seconds);
        host.Step();

        // Scenes and states are joined so that an empty outcome proves neither happened, and
        // "Level" proves that no state change came with the reload. The BackToMap rows compare the
        // states alone.
        var seen = string.Join(",", scenes.Concat(states));
        Assert.Equal(outcome, outcome == "BackToMap" ? string.Join(",", states) : seen);
    }

    [Fact]
    public void A_medium_pause_refunds_an_eligible_purchase_once_clears_it_and_saves()
    {
        BuyTickets(price: 60);
        // Read after the purchase, so the later difference of 60 can only come from the refund.
        var credits = PlayerProfile.Instance.BingoCredit;
        // The purchase itself was saved with its refund; the refund's own payment is the save counted here.
        saves = 0;

        host.SimulateBackground(35);
        host.Step();

        Assert.Equal(credits + 60, PlayerProfile.Instance.BingoCredit);
        Assert.False(SceneTransition.IsEligibleForRefund);
        Assert.Equal(0, SceneTransition.RefundAmount);
        Assert.Equal(1, saves);
        Assert.Contains(analytics, a => a.Name == "GameInteruptRestart" && a.Stats is null);
        Assert.Equal(["Level"], scenes);
    }

    [Fact]
    public void Resuming_without_a_pause_before_changes_nothing()
    {
        // The host reports a resume with no pause before it, so there is no pause length to judge.
        host.Context.SetApplicationPaused(false);
        host.Step();
        Assert.Empty(scenes);
        Assert.Empty(states);
    }

    [Fact]
    public void A_pause_across_midnight_at_the_end_of_a_month_is_measured_by_the_wall_clock()
    {
        // The clock starts ten seconds before February, so a 35 s pause ends at 00:00:25 on the
        // 1st. A length worked out from the day or the second alone would go wrong here; the right
        // one falls in the restart range.
        using var late = new MatchMonitorAt(new DateTime(2024, 1, 31, 23, 59, 50, DateTimeKind.Utc));
        late.Host.SimulateBackground(35);
        late.Host.Step();
        Assert.Equal(["Level"], late.Scenes);
    }

    [Fact]
    public void A_purchase_is_refundable_until_the_seventh_ball_in_every_match()
    {
        // The second pass proves that Ready restarts the ball count. If the seven balls of the
        // first match were carried over, the second purchase would lose its refund before its
        // sixth ball.
        for (var match = 0; match < 2; match++)
        {
            GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Ready);
            BuyTickets(price: 20);
            for (var ball = 1; ball <= 6; ball++) ServerEventManager.TriggerBingoBallAppearEvent("B", ball);
            Assert.True(SceneTransition.IsEligibleForRefund, $"match {match}, six balls");
            ServerEventManager.TriggerBingoBallAppearEvent("B", 7);
            Assert.False(SceneTransition.IsEligibleForRefund);
            GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.NoMoreMove);
        }
        Assert.Equal(2, monitor.MatchCompletedInCurrentSession);
    }

    [Fact]
    public void A_tutorial_purchase_is_never_refundable()
    {
        // Set before the purchase, because the Waiting state raised by BuyTickets is the point
        // where a purchase becomes refundable.
        PlayerProfile.Instance.IsTutorial = true;
        BuyTickets(price: 20);
        Assert.False(SceneTransition.IsEligibleForRefund);
    }

    [Fact]
    public void Each_match_reports_its_own_counts_when_the_player_leaves()
    {
        // The first match has larger counts than the second, so any total carried over would show
        // in the GameLeft report, which must hold 1 ticket, 2 balls, 1 daub and 0 bingos.
        PlayMatch(tickets: 3, balls: 9, daubs: 4, bingos: 1);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.NoMoreMove);
        PlayMatch(tickets: 1, balls: 2, daubs: 1, bingos: 0);
        host.RunSeconds(12.4);
        // Set after PlayMatch, because the Ready state raised there puts the interruption type
        // back to NONE.
        SceneTransition.InteruptionType = MatchInteruptionType.MANUALLY;
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.BackToMap);

        var left = Assert.Single(analytics, a => a.Name == "GameLeft").Stats!;
        // The 12.4 s played are reported as 12 whole seconds, the completed count of 1 is the
        // first match, and the 5 is the wait count PlayMatch sends with the Running state.
        Assert.Equal(
            (1, 2, 1, 0, (int)MatchInteruptionType.MANUALLY, 12, 1, (int)MatchState.Running, 5),
            (left["tickets_played"], left["ballCount"], left["daubs"], left["bingos"], left["reason"], left["time_played"],
                left["current_session_match_completed"], left["match_state"], left["wait_count"]));
        // Relies on a Dictionary listing its keys in the order they were added, which holds while
        // nothing is removed.
        Assert.Equal("current_session_match_completed", left.Keys.Last());
        var started = analytics.Where(a => a.Name == "GameStarted").Select(a => a.Stats!["tickets_played"]);
        Assert.Equal([3, 1], started);
        Assert.Equal(2, analytics.Count(a => a.Name == "GameReady"));
    }

    [Fact]
    public void Back_to_map_loads_the_map_a_tenth_of_a_second_later_and_only_once()
    {
        // The second event arrives while the load is still waiting; it must neither load the map
        // again nor log a second GameLeft.
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.BackToMap);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.BackToMap);
        // The two runs look at 0.05 s, before the delay of a tenth of a second is over, and at
        // 0.15 s, after it.
        host.RunSeconds(0.05);
        Assert.Empty(scenes);
        host.RunSeconds(0.1);

        Assert.Equal(["Map"], scenes);
        Assert.Single(analytics, a => a.Name == "GameLeft");
    }

    [Fact]
    public void Ready_resets_the_carried_match_state()
    {
        // All four values are first moved away from their defaults, so the final comparison can
        // only pass if Ready resets them.
        BuyTickets(price: 20);
        SceneTransition.InteruptionType = MatchInteruptionType.SERVER_ERROR;
        SceneTransition.IsUsingSecondaryIp = true;

        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Ready);

        Assert.Equal((0, false, false, MatchInteruptionType.NONE),
            (SceneTransition.RefundAmount, SceneTransition.IsEligibleForRefund, SceneTransition.IsUsingSecondaryIp, SceneTransition.InteruptionType));
    }

    private static void BuyTickets(int price)
    {
        // The price comes first, since the monitor takes the stored amount when Waiting is raised.
        // No credit is deducted here.
        SceneTransition.RefundAmount = price;
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Waiting);
    }

    /// <summary>
    /// Plays a match from Ready but leaves it open, so the caller chooses the state that ends it.
    /// </summary>
    private static void PlayMatch(int tickets, int balls, int daubs, int bingos)
    {
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Ready);
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Running, 5);
        // The tickets carry no numbers, because only the length of the list enters the counts.
        ServerEventManager.TriggerTicketRecievedEvent(Enumerable.Range(0, tickets).Select(_ => new Ticket(new Dictionary<string, int[]>())).ToList());
        for (var i = 0; i < balls; i++) ServerEventManager.TriggerBingoBallAppearEvent("B", i + 1);
        for (var i = 0; i < daubs; i++)
        {
            // Each accepted daub is paired with a refused one, so a count that ignored the result
            // would come out doubled.
            ServerEventManager.TriggerStrikeResultEvent(true, false);
            ServerEventManager.TriggerStrikeResultEvent(false, false);
        }
        for (var i = 0; i < bingos; i++) ServerEventManager.TriggerBingoHitResultEvent(true, 1);
        // One refused claim is always sent; with bingos at 0 the report must still say 0.
        ServerEventManager.TriggerBingoHitResultEvent(false, 0);
    }

    /// <summary>A second monitor on a host that starts at a chosen moment.</summary>
    private sealed class MatchMonitorAt : IDisposable
    {
        public MatchMonitorAt(DateTime startUtc)
        {
            Host = new HeadlessHost(new HeadlessHostOptions { StartUtc = startUtc });
            Host.Scenes.Register("Level", _ => Scenes.Add("Level"));
            Host.Scenes.Register("Map", _ => Scenes.Add("Map"));
            new GameObject("Monitor", Host.Context).AddComponent<MatchMonitor>(m => m.HasInternet = () => true);
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public List<string> Scenes { get; } = [];

        public void Dispose() => Host.Dispose();
    }
}
