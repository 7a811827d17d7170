/*
 * Carries a match from server pushes to hub events and from hub requests back to the server. Room
 * updates compare the pushed state with lastMatchState, fetch tickets, raise the state event and
 * end play, while extension commands pass through HandleCommand to announce balls, winners and
 * results. Two pieces of state tie the paths together: isPlaying says whether the player holds
 * tickets in a live match, and ballsRecieved holds the numbers already announced. Strikes and
 * claims are noted in unanswered as sent or lost, so that AnswerLostRequests can refuse the lost
 * ones in turn. Most handlers need the client that InitServer creates.
 */
using System.Collections;
using engine;
using helper.firebase;
using ty.core;
using ty.entities.requests;
using ty.entities.serialize;

namespace veltrane.tambola;

// The match: pushed variables, game commands, the match screen's requests and the player's state.
public sealed partial class TYController
{
    /// <summary>
    /// Handles one batch of room variables. The order matters: the draw witness and the tickets
    /// come before the state event, missed balls come after it, and lastMatchState changes last.
    /// </summary>
    private void OnRoomVariablesUpdate(BaseEvent e)
    {
        var client = tYClient!;
        if (!client.ContainsRoomVariable(ServerKeys.MATCH_STATE))
        {
            Log.Warning("A room update arrived before the room had a match state: ignored");
            return;
        }
        var state = (MatchState)client.GetRoomVariable(ServerKeys.MATCH_STATE)!.GetInt();
        var changed = e.Params?.GetValue(TYEvents.CHANGED_VARS)?.GetArray() ?? [];
        var reconnect = Changes(changed, ServerKeys.RECONNECT);
        // The count is read only when this update names WAIT_COUNT; otherwise it is 0. The
        // end-of-play check further down uses this same value.
        var count = Changes(changed, ServerKeys.WAIT_COUNT) ? WaitCount() : 0;
        // Runs before FetchTickets, so a commitment in this update reaches fairDraw ahead of the
        // tickets dealt with it.
        WitnessFairDraw(changed, state);

        if (reconnect)
        {
            Log.Info($"Catch-up after the resume: {state}, last known {lastMatchState}");
            // Moves the link from CatchingUp to Seated before any event below is raised, and stops
            // the reconnection deadline.
            ResumeCompleted(hideLoading: true);
            // The match began during the absence. The missed Start is raised here once the tickets
            // are read, and the common call below then raises Running, so listeners get both in
            // order. The "or" joins the two patterns, so both are tests of lastMatchState.
            if (state == MatchState.Running && lastMatchState is MatchState.Init or MatchState.Countdown)
            {
                FetchTickets();
                ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Start, count);
            }
            else if (state is MatchState.Init or MatchState.Countdown && lastMatchState == MatchState.Running)
            {
                // The match ended during the absence, so the missed End is raised before the new
                // Init or Countdown. The player still counts as playing at that moment, so
                // OnMatchStateChange leaves the balls alone; EndPlay then raises NoMoreMove, whose
                // handler clears them.
                ServerEventManager.TriggerMatchStateChangeEvent(MatchState.End, count);
                EndPlay();
            }
            else if (state == MatchState.Start)
            {
                FetchTickets();
            }
        }
        else if (state == MatchState.Start)
        {
            FetchTickets();
        }

        ServerEventManager.TriggerMatchStateChangeEvent(state, count);

        if (count == 0 && state == MatchState.Running && isPlaying)
        {
            EndPlay();
        }
        else if (state == MatchState.End && isPlaying)
        {
            EndPlay();
        }

        if (reconnect && state == MatchState.Running)
        {
            var missed = client.GetRoomVariable(ServerKeys.MISSED_BALLS)?.GetIntArray();
            if (missed is { Count: > 0 })
            {
                // The loop walks a copy, so nothing a ball listener does to the stored list can
                // disturb it. AnnounceBall drops known numbers: with 5 and 12 announced, a missed
                // list of 5, 12, 30 announces only 30.
                foreach (var number in missed.ToArray())
                {
                    AnnounceBall(number);
                }
            }
        }
        // Set last because the catch-up branches above need the state from before this update.
        lastMatchState = state;
    }

    /// <summary>
    /// Tickets are fetched only if this very update names the variable and its value is true; a
    /// flag left over from earlier does not count.
    /// </summary>
    private void OnUserVariablesUpdate(BaseEvent e)
    {
        var changed = e.Params?.GetValue(TYEvents.CHANGED_VARS)?.GetArray() ?? [];
        if (Changes(changed, ServerKeys.START_GAME_IMMEDIATELY)
            && tYClient!.GetPlayerVariable(ServerKeys.START_GAME_IMMEDIATELY)?.GetBool() == true)
        {
            FetchTickets();
        }
    }

    /// <summary>
    /// Checks the envelope, then leaves the arguments to HandleCommand. A missing or mistyped
    /// argument throws there and ends in the catch below, so the command is logged and dropped and
    /// the next one is handled normally.
    /// </summary>
    private void OnExtensionResponse(BaseEvent e)
    {
        var body = e.Params;
        if (body is null)
        {
            Log.Error("A game command arrived without a body");
            LogEvent("error_server_event_params");
            return;
        }
        if (body.GetValue(TYEvents.CMD) is not { Type: VariableType.STRING } cmdValue)
        {
            Log.Error("A game command arrived without \"cmd\"");
            LogEvent("error_server_event_cmd");
            return;
        }
        var cmd = cmdValue.GetString() ?? string.Empty;
        try
        {
            HandleCommand(cmd, body);
        }
        catch (Exception failure)
        {
            // One bad command, or a failing listener of its event, must not stop the match.
            Log.Error($"The game command \"{cmd}\" failed", failure);
            LogEvent("error_server_event_" + cmd);
        }
    }

    private void HandleCommand(string cmd, TYObject body)
    {
        switch (cmd)
        {
            case ServerKeys.BINGO_BALL:
                AnnounceBall(RequireInt(body, ServerKeys.BINGO_NUMBER));
                break;
            case ServerKeys.BINGO_REMAINING:
                var winner = new MatchPlayer(
                    string.Empty,
                    RequireString(body, ServerKeys.USER_NAME),
                    0,
                    RequireInt(body, ServerKeys.AVATAR_ID),
                    RequireString(body, ServerKeys.FB_ID),
                    RequireInt(body, ServerKeys.RANK));
                ServerEventManager.TriggerMatchBingoUpdateEvent(winner);
                break;
            case ServerKeys.STRIKE_RESULT:
                // Arguments are read before anything is counted, so a malformed result leaves
                // unanswered untouched. Lost requests that are due are refused first: with two
                // due, listeners get two refusals and then this result, which keeps answers in
                // request order. The claim case below follows the same steps.
                var struck = RequireBool(body, ServerKeys.RESULT);
                AnswerLostRequests();
                unanswered.StrikeAnswered();
                ServerEventManager.TriggerStrikeResultEvent(struck, false);
                break;
            case ServerKeys.BINGO_RESULT:
                var won = RequireBool(body, ServerKeys.RESULT);
                var rank = RequireInt(body, ServerKeys.RANK);
                AnswerLostRequests();
                unanswered.ClaimAnswered();
                ServerEventManager.TriggerBingoHitResultEvent(won, rank);
                break;
            case ServerKeys.NO_MORE_MOVE:
                EndPlay();
                break;
            default:
                Log.Debug($"Game command \"{cmd}\" ignored");
                break;
        }
    }

    /// <summary>A ball not yet announced in this match is announced and remembered.</summary>
    private void AnnounceBall(int number)
    {
        // A ball can arrive both as a command and in the catch-up list. A duplicate would also
        // distort ballsRecieved.Count, which OnLoginResume sends to the server as the last ball
        // index.
        if (ballsRecieved.Contains(number)) return;
        ballsRecieved.Add(number);
        fairDraw.SawBall(number);
        ServerEventManager.TriggerBingoBallAppearEvent(BallLetter.Of(number), number);
    }

    /// <summary>The player has no more moves in this match (only while holding tickets).</summary>
    private void EndPlay()
    {
        // The flag drops before the event is raised, so a second cause, such as an End update
        // after NO_MORE_MOVE, does not raise NoMoreMove again.
        if (!isPlaying) return;
        isPlaying = false;
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.NoMoreMove);
    }

    private void FetchTickets()
    {
        var client = tYClient!;
        // The presence of the variable alone decides isPlaying. An empty or null list therefore
        // still counts as playing, but raises no ticket event.
        isPlaying = client.ContainsPlayerVariable(ServerKeys.TICKET_LIST);
        var wire = isPlaying ? client.GetPlayerVariable(ServerKeys.TICKET_LIST)?.GetObjectArray() : null;
        if (wire is not { Count: > 0 }) return;
        var tickets = TicketListReader.Read(wire);
        fairDraw.SawTickets(client.ConnectionId, tickets);
        Log.Info($"{tickets.Count} tickets dealt");
        ServerEventManager.TriggerTicketRecievedEvent(tickets);
    }

    private int WaitCount() => tYClient?.GetRoomVariable(ServerKeys.WAIT_COUNT)?.GetInt() ?? 0;

    /// <summary>
    /// Tells whether the update names the variable, not whether its value differs from the previous
    /// one.
    /// </summary>
    private static bool Changes(List<TYVariable> changed, string name)
    {
        foreach (var variable in changed)
        {
            if (variable.Name == name) return true;
        }
        return false;
    }

    private void OnCurrentMatchStateRequest()
    {
        // Always answers the request: with no client or no state variable it reports the state
        // numbered 0. Unlike ReannounceMatchState, it leaves lastMatchState alone.
        var state = tYClient?.GetRoomVariable(ServerKeys.MATCH_STATE);
        ServerEventManager.TriggerMatchStateChangeEvent((MatchState)(state?.GetInt() ?? 0), WaitCount());
    }

    private void OnMatchStateChange(MatchState state, int count)
    {
        // Clears the balls for a player without tickets. A ticket holder's are cleared through
        // EndPlay and the NoMoreMove handler instead.
        if (state == MatchState.End && !isPlaying)
        {
            ballsRecieved.Clear();
        }
    }

    private void OnPlayerStateChange(PlayerState state)
    {
        playerState = state;
        if (state == PlayerState.NoMoreMove)
        {
            ballsRecieved.Clear();
            isPlaying = false;
            // Drops the finished match's player variables, which FetchTickets would otherwise
            // consult for TICKET_LIST.
            tYClient?.ResetPlayerVaraibles();
        }
        else if (state == PlayerState.Ready)
        {
            StartCoroutine(ReannounceMatchState());
        }
    }

    /// <summary>Tells a player who has just joined or finished collecting rewards where the room's match is.</summary>
    private IEnumerator ReannounceMatchState()
    {
        // Waiting for the end of the frame lets the rest of this frame's work finish before the
        // state is raised again.
        yield return new WaitForEndOfFrame();
        var state = tYClient?.GetRoomVariable(ServerKeys.MATCH_STATE);
        if (state is null) yield break;
        var matchState = (MatchState)state.GetInt();
        ServerEventManager.TriggerMatchStateChangeEvent(matchState, WaitCount());
        lastMatchState = matchState;
    }

    private void OnCreateCustomRoom(bool isEasy)
    {
        // Cleared before the request goes out, so only a login that arrives afterwards, through
        // OnLogin, satisfies RoomCheck.
        isRoomJoined = false;
        Send(new CreateRoomRequest(PlayerRecord(tutorial: true)));
        ServerEventManager.TriggerServerConnectEvent(ServerStatus.ROOM_JOIN_REQUEST);
        StartCoroutine(RoomCheck());
    }

    private IEnumerator RoomCheck()
    {
        // Counts scaled game time and looks once: a room joined after 4 seconds still lets the
        // wait run to 10, then ends it quietly.
        yield return new WaitForSeconds(ROOM_CHECK_SECONDS);
        if (isRoomJoined) yield break;
        ServerEventManager.TriggerServerConnectEvent(ServerStatus.ROOM_UNAVAILABLE);
        LogEvent("sr_room_unavl");
        BackToMap(MatchInteruptionType.SERVER_ERROR);
    }

    private void OnTicketRequest(int count, TicketMode ticketMode)
    {
        // Purchases go through Send directly, without the seat check, and are not tracked in
        // unanswered.
        fairDraw.Bought(ticketMode);
        var body = new TYObject();
        body.AddValue(ServerKeys.TICKET_COUNT, count);
        body.AddValue(ServerKeys.TICKET_MODE, (int)ticketMode);
        Send(new CustomRequest(ServerKeys.BUY_TICKET, body));
    }

    private void OnStrikeRequest(int index, string suite, int num, bool isRandomDaub)
    {
        var element = new TYObject();
        element.AddValue(ServerKeys.BINGO_NUMBER, num);
        element.AddValue(ServerKeys.BINGO_SUITE, suite);
        var body = new TYObject();
        body.AddValue(ServerKeys.TICKET_INDEX, index);
        body.AddValue(ServerKeys.RANDOM_DAUB, isRandomDaub);
        body.AddValue(ServerKeys.STRIKE_ELEMENT, element);
        // Each strike is noted exactly once, as sent or as lost. A lost one is later answered as
        // refused by AnswerLostRequests, so the screen is not left waiting for it.
        if (SendGameRequest(new CustomRequest(ServerKeys.STRIKE, body))) unanswered.StrikeSent();
        else unanswered.StrikeLost();
    }

    private void OnBingoHitRequest(int ticketIndex, bool isInstantBingo)
    {
        var body = new TYObject();
        body.AddValue(ServerKeys.TICKET_INDEX, ticketIndex);
        body.AddValue(ServerKeys.INSTANT_BINGO, isInstantBingo);
        if (SendGameRequest(new CustomRequest(ServerKeys.BINGO, body))) unanswered.ClaimSent();
        else unanswered.ClaimLost();
    }

    /// <summary>Sends a request that the server answers; false when it cannot reach a seat (it is lost, as the protocol has it).</summary>
    private bool SendGameRequest(IRequest request)
    {
        if (!CanSendGameRequests)
        {
            Log.Info($"\"{request.RequestEvent}\" made while not in the room: lost");
            return false;
        }
        return Send(request);
    }

    /// <summary>
    /// True means the client took the request, not that the server received it. A missing client or
    /// an IndexOutOfRangeException while encoding gives false; other exceptions reach the caller.
    /// </summary>
    private bool Send(IRequest request)
    {
        if (tYClient is null)
        {
            Log.Warning($"\"{request.RequestEvent}\" before InitServer: not sent");
            return false;
        }
        try
        {
            tYClient.Send(request);
            return true;
        }
        catch (IndexOutOfRangeException failure)
        {
            Log.Error($"\"{request.RequestEvent}\" could not be encoded: {failure.Message}");
            return false;
        }
    }

    /// <summary>Answers as refused, in their turn, the requests the server will not answer, so waiters stay paired with their answers.</summary>
    private void AnswerLostRequests()
    {
        // Both counts are taken before any event is raised, so requests made by listeners cannot
        // change these loops. Two strikes and one claim give two strike refusals, then one claim
        // refusal with rank 0.
        var strikes = unanswered.TakeDueStrikes();
        var claims = unanswered.TakeDueClaims();
        if (strikes + claims == 0) return;
        Log.Info($"{strikes} strikes and {claims} claims got no answer from the server: answered as refused");
        for (var i = 0; i < strikes; i++) ServerEventManager.TriggerStrikeResultEvent(false, false);
        for (var i = 0; i < claims; i++) ServerEventManager.TriggerBingoHitResultEvent(false, 0);
    }

    /// <summary>
    /// The wire type must match exactly; nothing is converted. The exception stops the command
    /// before its event is raised.
    /// </summary>
    private static int RequireInt(TYObject body, string key) =>
        body.GetValue(key) is { Type: VariableType.INTEGER } value ? value.GetInt() : throw MissingArgument(key);

    private static bool RequireBool(TYObject body, string key) =>
        body.GetValue(key) is { Type: VariableType.BOOLEAN } value ? value.GetBool() : throw MissingArgument(key);

    /// <summary>
    /// A missing key throws, but a string value that is null becomes an empty string.
    /// </summary>
    private static string RequireString(TYObject body, string key) =>
        body.GetValue(key) is { Type: VariableType.STRING } value ? value.GetString() ?? string.Empty : throw MissingArgument(key);

    private static InvalidDataException MissingArgument(string key) => new($"missing or mistyped \"{key}\"");
}
