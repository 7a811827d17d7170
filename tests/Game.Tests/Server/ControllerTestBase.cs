/*
 * Sets up a headless host in which a TYController talks to a scripted transport, and turns hub
 * events into strings that tests can compare. Derived tests script server messages through
 * Transport, run frames to have them handled, then read Events, Analytics or Dealt. Join and Play
 * bring the room to a known point and clear Events and Analytics, so that a test sees only what it
 * causes itself. Static profile and config state is reset both before and after each test.
 */
using engine;
using helper.firebase;
using helper.network;
using veltrane.tambola;

namespace Game.Tests.Server;

/// <summary>A headless level with a <see cref="TYController"/> on a scripted transport, recording every hub event it raises.</summary>
public abstract class ControllerTestBase : StaticStateReset
{
    protected const string Address = "10.0.0.5";

    /// <summary>
    /// Property initializers run before this body, so the host, transport and lists already exist
    /// when it uses them.
    /// </summary>
    protected ControllerTestBase()
    {
        PlayerProfile.ResetForTests();
        RemoteConfigData.ResetForTests();
        PlayerProfile.Instance.IsTutorial = false;
        // The scenes are replaced by counters, so a test can see that a load was asked for without
        // building a level.
        Host.Scenes.Register("Level", _ => LevelLoads++);
        Host.Scenes.Register("Map", _ => MapLoads++);
        // Listeners go in before the controller exists, so events from its first step are recorded
        // too.
        Record();
        Controller = new GameObject("Server", Host.Context).AddComponent<TYController>(c =>
        {
            c.TransportFactory = () => Transport;
            // Both lambdas read the property when called, so a test can switch Internet off in the
            // middle of a run.
            c.HasInternet = () => Internet;
        });
        Host.Step();
    }

    protected HeadlessHost Host { get; } = new(new HeadlessHostOptions { ApplicationVersion = "2.0.0", PlatformName = "Linux" });

    protected ScriptedTransport Transport { get; } = new();

    protected TYController Controller { get; }

    protected bool Internet { get; set; } = true;

    /// <summary>Hub events in the order raised, written "Event arguments".</summary>
    protected List<string> Events { get; } = [];

    protected List<(string Name, Dictionary<string, int>? Stats)> Analytics { get; } = [];

    /// <summary>
    /// Unlike Events and Analytics, this list is not cleared by Join or Play, so the hands dealt by
    /// Play stay available.
    /// </summary>
    protected List<List<Ticket>> Dealt { get; } = [];

    protected int LevelLoads { get; private set; }

    protected int MapLoads { get; private set; }

    protected IEnumerable<string> AnalyticsNames => Analytics.Select(a => a.Name);

    public override void Dispose()
    {
        // The host goes first, while the profile and config its objects may use are still in
        // place; the static state is reset after it.
        Host.Dispose();
        RemoteConfigData.ResetForTests();
        PlayerProfile.ResetForTests();
        base.Dispose();
    }

    protected void Init() => Controller.InitServer(Address, 7777, "zone", new MatchPlayer("u1", "Ann", 1234, 3, "fb9"));

    /// <summary>Runs enough frames for every queued server message to be handled (one per frame).</summary>
    protected void Frames(int count = 10) => Host.RunFrames(count);

    /// <summary>Connects and logs into room 12 as player 77, then forgets the events so far.</summary>
    protected void Join()
    {
        Init();
        // The transport has to accept the connection before the scripted login can follow.
        Transport.Accept();
        Transport.Login(12, 77);
        Frames();
        Events.Clear();
        Analytics.Clear();
    }

    /// <summary>Joins, buys and plays: the room is Running with tickets dealt at Start.</summary>
    protected void Play(int tickets = 2)
    {
        Join();
        // Follows the order of a real round: countdown, tickets, start, running. These four
        // messages fit in the ten frames that Frames runs by default.
        Transport.RoomUpdate((ServerKeys.MATCH_STATE, (int)MatchState.Countdown), (ServerKeys.WAIT_COUNT, 5));
        Transport.UserUpdate((ServerKeys.TICKET_LIST, Enumerable.Range(0, tickets).Select(i => ScriptedTransport.WireTicket(1 + i)).ToList()));
        Transport.RoomUpdate((ServerKeys.MATCH_STATE, (int)MatchState.Start), (ServerKeys.WAIT_COUNT, 3));
        Transport.RoomUpdate((ServerKeys.MATCH_STATE, (int)MatchState.Running), (ServerKeys.WAIT_COUNT, 3));
        Frames();
        // The controller's room is running by now, but the player's own state is not set by those
        // messages, so it is announced here as the match screen would.
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Play);
        Events.Clear();
        Analytics.Clear();
    }

    /// <summary>
    /// Only queues the ball; it is handled once the test runs frames.
    /// </summary>
    protected void Ball(int number) => Transport.Command(ServerKeys.BINGO_BALL, (ServerKeys.BINGO_NUMBER, number));

    /// <summary>
    /// Writes each event as one line of text, so order and arguments can be checked with a plain
    /// list comparison. Quotes around the room and FbId make an empty value visible, and the hint
    /// flag of a strike result is left out.
    /// </summary>
    private void Record()
    {
        ServerEventManager.AddServerConnectEvent(s => Events.Add($"ServerConnect {s}"));
        ServerEventManager.AddJoinRoomEvent((ok, room) => Events.Add($"JoinRoom {ok} '{room}'"));
        ServerEventManager.AddTicketRecievedEvent(list =>
        {
            Dealt.Add(list);
            Events.Add($"TicketRecieved {list.Count}");
        });
        ServerEventManager.AddMatchStateChangeEvent((s, c) => Events.Add($"MatchStateChange {s} {c}"));
        ServerEventManager.AddBingoBallAppearEvent((l, n) => Events.Add($"Ball {l}{n}"));
        ServerEventManager.AddStrikeResultEvent((ok, hint) => Events.Add($"StrikeResult {ok}"));
        ServerEventManager.AddBingoHitResultEvent((ok, rank) => Events.Add($"BingoHitResult {ok} {rank}"));
        ServerEventManager.AddMatchBingoUpdateEvent(p => Events.Add($"MatchBingoUpdate {p.UserName} {p.AvatarId} '{p.FbId}' {p.Rank}"));
        ServerEventManager.AddTicketRequestEvent((n, m) => Events.Add($"TicketRequest {n} {m}"));
        GameEventManager.AddPlayerStateChangeEvent(s => Events.Add($"PlayerState {s}"));
        GameEventManager.AddEnableLoadingEvent((on, type) => Events.Add($"Loading {on}"));
        CloudEventManager.AddLogCustomEvent((name, stats) => Analytics.Add((name, stats)));
    }
}
