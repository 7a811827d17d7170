/*
 * Holds the exact strings that name things in match messages, grouped by where they occur: room
 * variables, player variables, incoming game commands, and outgoing requests with their body keys.
 * The values are the contract with the server, so a constant may be renamed freely but its text
 * must change on both sides together.
 */
namespace veltrane.tambola;

/// <summary>The names the match protocol uses: room and player variables, game commands, requests and their argument keys.</summary>
public static class ServerKeys
{
    // Room variables.
    public const string MATCH_STATE = "MatchState";
    public const string WAIT_COUNT = "WaitCount";
    public const string RECONNECT = "Reconnect";
    public const string MISSED_BALLS = "MissedBalls";
    public const string FAIR_MATCH = "FairMatch";
    public const string FAIR_COMMITMENT = "FairCommitment";
    public const string FAIR_SEED = "FairSeed";

    // Player variables.
    public const string TICKET_LIST = "TicketList";
    public const string START_GAME_IMMEDIATELY = "StartGameImmediately";

    // Game commands of "extensionResponse" and their arguments.
    public const string BINGO_BALL = "BingoBall";
    public const string BINGO_REMAINING = "BingoRemaining";
    /// <summary>
    /// Names the incoming command; the outgoing request is STRIKE, and the two texts are not
    /// interchangeable.
    /// </summary>
    public const string STRIKE_RESULT = "StrikeResult";
    public const string BINGO_RESULT = "BingoResult";
    public const string NO_MORE_MOVE = "NoMoreMove";
    public const string BINGO_NUMBER = "BingoNumber";
    public const string USER_NAME = "UserName";
    public const string AVATAR_ID = "AvatarId";
    public const string FB_ID = "FbId";
    public const string RANK = "Rank";
    public const string RESULT = "Result";

    // Requests and their body keys.
    public const string CURRENT_STATUS = "CurrentStatus";
    public const string PLAYER_STATE = "PlayerState";
    public const string LAST_BALL_INDEX = "LastBallIndex";
    public const string BUY_TICKET = "BuyTicket";
    public const string TICKET_COUNT = "TicketCount";
    public const string TICKET_MODE = "TicketMode";
    public const string STRIKE = "Strike";
    public const string TICKET_INDEX = "TicketIndex";
    public const string RANDOM_DAUB = "RandomDaub";
    public const string STRIKE_ELEMENT = "StrikeElement";
    public const string BINGO_SUITE = "BingoSuite";
    /// <summary>
    /// Compare this as a whole string: "Bingo" is also the start of "BingoBall", "BingoResult",
    /// "BingoNumber" and others, so a prefix test would match those too.
    /// </summary>
    public const string BINGO = "Bingo";
    public const string INSTANT_BINGO = "InstantBingo";
}
