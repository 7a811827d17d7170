/*
 * Passes messages between the match screen and the server side through static listener lists, so
 * that neither needs a reference to the other. Each message has an Add, a Remove and a Trigger
 * method over one list, and the trigger hands its arguments to Raise without checking or storing
 * them. Components such as AnimationController and BingoBallController add their handlers in Start
 * and remove the same ones in OnDestroy. The lists are all created from one hub, which is how a
 * single Clear can empty them together.
 */
namespace veltrane.tambola;

/// <summary>The hub between the match screen and the server controller: requests out, answers and pushes in.</summary>
public static class ServerEventManager
{
    /// <summary>
    /// Must stay above the lists: static field initializers run in textual order, so a list
    /// declared earlier would call Create on a null hub.
    /// </summary>
    private static readonly EventHub hub = new(nameof(ServerEventManager));
    private static readonly EventListeners<Action<ServerStatus>> serverConnect = hub.Create<Action<ServerStatus>>();
    private static readonly EventListeners<Action<bool, string>> joinRoom = hub.Create<Action<bool, string>>();
    private static readonly EventListeners<Action<bool>> createCustomRoom = hub.Create<Action<bool>>();
    private static readonly EventListeners<Action<int, TicketMode>> ticketRequest = hub.Create<Action<int, TicketMode>>();
    private static readonly EventListeners<Action<List<Ticket>>> ticketRecieved = hub.Create<Action<List<Ticket>>>();
    private static readonly EventListeners<Action<MatchState, int>> matchStateChange = hub.Create<Action<MatchState, int>>();
    private static readonly EventListeners<Action> currentMatchStateRequest = hub.Create<Action>();
    /// <summary>
    /// Listeners get index, suite, number and the random daub flag by position. Index and number
    /// are both int, so swapping them still compiles.
    /// </summary>
    private static readonly EventListeners<Action<int, string, int, bool>> strikeRequest = hub.Create<Action<int, string, int, bool>>();
    private static readonly EventListeners<Action<bool, bool>> strikeResult = hub.Create<Action<bool, bool>>();
    private static readonly EventListeners<Action<string, int>> bingoBallAppear = hub.Create<Action<string, int>>();
    private static readonly EventListeners<Action<int, bool>> bingoHitRequest = hub.Create<Action<int, bool>>();
    private static readonly EventListeners<Action<bool, int>> bingoHitResult = hub.Create<Action<bool, int>>();
    private static readonly EventListeners<Action<MatchPlayer>> matchBingoUpdate = hub.Create<Action<MatchPlayer>>();

    // Connection progress.
    public static void AddServerConnectEvent(Action<ServerStatus> listener) => serverConnect.Add(listener);

    /// <summary>
    /// Pass the same method of the same instance that was added, since delegates compare by target
    /// and method; a lambda written out again is a different delegate. The lists are static and
    /// outlive any component, so a handler has to be removed when its owner goes.
    /// </summary>
    public static void RemoveServerConnectEvent(Action<ServerStatus> listener) => serverConnect.Remove(listener);

    public static void TriggerServerConnectEvent(ServerStatus status) => serverConnect.Raise(status);

    // The room was joined.
    public static void AddJoinRoomEvent(Action<bool, string> listener) => joinRoom.Add(listener);

    public static void RemoveJoinRoomEvent(Action<bool, string> listener) => joinRoom.Remove(listener);

    /// <summary>
    /// The room name is passed on even when result is false, so a listener has to look at result
    /// first.
    /// </summary>
    public static void TriggerJoinRoomEvent(bool result, string roomName) => joinRoom.Raise(result, roomName);

    // The tutorial room is wanted.
    public static void AddCreateCustomRoomEvent(Action<bool> listener) => createCustomRoom.Add(listener);

    public static void RemoveCreateCustomRoomEvent(Action<bool> listener) => createCustomRoom.Remove(listener);

    /// <summary>
    /// Raises the list that AddCreateCustomRoomEvent fills, although this name ends in Request
    /// rather than Event.
    /// </summary>
    public static void TriggerCreateCustomRoomRequest(bool isEasy) => createCustomRoom.Raise(isEasy);

    // Tickets are bought.
    public static void AddTicketRequestEvent(Action<int, TicketMode> listener) => ticketRequest.Add(listener);

    public static void RemoveTicketRequestEvent(Action<int, TicketMode> listener) => ticketRequest.Remove(listener);

    /// <summary>
    /// AnimationController also listens here and sets its double XP flag from the mode alone, so
    /// the latest request decides the flag, before any tickets are dealt.
    /// </summary>
    public static void TriggerTicketRequestEvent(int count, TicketMode ticketMode) => ticketRequest.Raise(count, ticketMode);

    // The server dealt the tickets.
    public static void AddTicketRecievedEvent(Action<List<Ticket>> listener) => ticketRecieved.Add(listener);

    public static void RemoveTicketRecievedEvent(Action<List<Ticket>> listener) => ticketRecieved.Remove(listener);

    /// <summary>
    /// Hands over the list object itself, with no copy made here, so a caller that later changes it
    /// may change what listeners have kept.
    /// </summary>
    public static void TriggerTicketRecievedEvent(List<Ticket> ticketList) => ticketRecieved.Raise(ticketList);

    // The room's match state (and wait count, or 0).
    public static void AddMatchStateChangeEvent(Action<MatchState, int> listener) => matchStateChange.Add(listener);

    public static void RemoveMatchStateChangeEvent(Action<MatchState, int> listener) => matchStateChange.Remove(listener);

    /// <summary>
    /// Init and End make BingoBallController reset: it fades out its shown balls, empties its queue
    /// and hides the strip. Raise a new match's balls after its Init, or those still queued are
    /// lost.
    /// </summary>
    public static void TriggerMatchStateChangeEvent(MatchState state, int count) => matchStateChange.Raise(state, count);

    // The current match state should be announced again.
    public static void AddCurrentMatchStateRequestEvent(Action listener) => currentMatchStateRequest.Add(listener);

    public static void RemoveCurrentMatchStateRequestEvent(Action listener) => currentMatchStateRequest.Remove(listener);

    /// <summary>
    /// Carries no data and returns nothing; a state announced in reply goes through
    /// TriggerMatchStateChangeEvent to all its listeners, so they must cope with hearing the same
    /// state twice.
    /// </summary>
    public static void TriggerCurrentMatchStateRequestEvent() => currentMatchStateRequest.Raise();

    // A cell asks to be struck.
    public static void AddStrikeRequestEvent(Action<int, string, int, bool> listener) => strikeRequest.Add(listener);

    public static void RemoveStrikeRequestEvent(Action<int, string, int, bool> listener) => strikeRequest.Remove(listener);

    public static void TriggerStrikeRequestEvent(int index, string suite, int num, bool isRandomDaub) => strikeRequest.Raise(index, suite, num, isRandomDaub);

    // The server's answer to the oldest open strike.
    public static void AddStrikeResultEvent(Action<bool, bool> listener) => strikeResult.Add(listener);

    public static void RemoveStrikeResultEvent(Action<bool, bool> listener) => strikeResult.Remove(listener);

    /// <summary>
    /// Names neither ticket nor number, so answers have to be raised in the order of the requests.
    /// After strikes on 5 and then 9, the first result belongs to 5.
    /// </summary>
    public static void TriggerStrikeResultEvent(bool success, bool isBingoHintActive) => strikeResult.Raise(success, isBingoHintActive);

    // A ball was called.
    public static void AddBingoBallAppearEvent(Action<string, int> listener) => bingoBallAppear.Add(listener);

    public static void RemoveBingoBallAppearEvent(Action<string, int> listener) => bingoBallAppear.Remove(listener);

    /// <summary>
    /// BingoBallController queues the call and shows at most one per LateUpdate, so three balls
    /// raised in one frame appear over three frames, in order.
    /// </summary>
    public static void TriggerBingoBallAppearEvent(string suite, int num) => bingoBallAppear.Raise(suite, num);

    // A ticket claims bingo.
    public static void AddBingoHitRequestEvent(Action<int, bool> listener) => bingoHitRequest.Add(listener);

    public static void RemoveBingoHitRequestEvent(Action<int, bool> listener) => bingoHitRequest.Remove(listener);

    public static void TriggerBingoHitRequestEvent(int ticketIndex, bool isIntantBingo) => bingoHitRequest.Raise(ticketIndex, isIntantBingo);

    // The server's answer to a bingo claim.
    public static void AddBingoHitResultEvent(Action<bool, int> listener) => bingoHitResult.Add(listener);

    public static void RemoveBingoHitResultEvent(Action<bool, int> listener) => bingoHitResult.Remove(listener);

    /// <summary>
    /// Gives no ticket index, so a listener that needs the ticket must remember it from the claim.
    /// </summary>
    public static void TriggerBingoHitResultEvent(bool success, int rank) => bingoHitResult.Raise(success, rank);

    // Another bingo in the room.
    public static void AddMatchBingoUpdateEvent(Action<MatchPlayer> listener) => matchBingoUpdate.Add(listener);

    public static void RemoveMatchBingoUpdateEvent(Action<MatchPlayer> listener) => matchBingoUpdate.Remove(listener);

    public static void TriggerMatchBingoUpdateEvent(MatchPlayer player) => matchBingoUpdate.Raise(player);

    /// <summary>Drops every listener, so each test starts from an empty hub.</summary>
    internal static void ResetForTests() => hub.Clear();
}
