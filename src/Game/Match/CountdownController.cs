using System.Collections;
using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The lobby's status line: countdown to the start, balls left before a late player joins, bingos left in the running match.</summary>
public sealed class CountdownController : Component
{
    /// <summary>Balls a player entering a started match waits before joining.</summary>
    public const int BALLS_TO_JOIN = 5;

    public const float BINGO_COUNT_GAP = 0.3f;

    private static readonly WaitForSeconds Gap = new(BINGO_COUNT_GAP);
    private readonly Queue<int> bingoQueue = new();
    private MatchState roomState = MatchState.Init;

    public Text? labelMessageHeader { get; set; }

    public Text? labelMessage { get; set; }

    /// <summary>Headings 0 (idle and countdown), 1 (waiting to join) and 2 (bingos left).</summary>
    public string[] strMessageHeader { get; set; } = ["NEXT MATCH", "JOINING IN", "MATCH IN PLAY"];

    /// <summary>The idle message.</summary>
    public string strMessage { get; set; } = "Buy your tickets!";

    /// <summary>For a player holding tickets for the next match while one is still played.</summary>
    public string strNextAfterThis { get; set; } = "After this match";

    /// <summary>For a player holding tickets between the end of one match and the next countdown.</summary>
    public string strNextSoon { get; set; } = "Starting soon";

    /// <summary>The player bought tickets and waits for the next match to deal them.</summary>
    public bool ticketsBought { get; private set; }

    public bool waitingToJoin { get; private set; }

    public int ballRemainingToJoin { get; private set; }

    public int totalBingosForMatch { get; private set; }

    public override void Start()
    {
        ServerEventManager.AddMatchStateChangeEvent(OnMatchStateChange);
        ServerEventManager.AddBingoBallAppearEvent(OnBingoBallAppear);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        Show(0, strMessage);

        // The room's state was announced before this line existed: ask for it again.
        ServerEventManager.TriggerCurrentMatchStateRequestEvent();
    }

    public override void OnDestroy()
    {
        ServerEventManager.RemoveMatchStateChangeEvent(OnMatchStateChange);
        ServerEventManager.RemoveBingoBallAppearEvent(OnBingoBallAppear);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
    }

    public void OnMatchStateChange(MatchState state, int count)
    {
        roomState = state;
        switch (state)
        {
            case MatchState.Countdown:
                Show(0, Wording.Count(count, "Second", "Seconds"));
                break;
            case MatchState.Start:
                ballRemainingToJoin = BALLS_TO_JOIN;
                waitingToJoin = true;
                break;
            case MatchState.Running when ticketsBought:
                totalBingosForMatch = count;
                Show(0, strNextAfterThis);
                break;
            case MatchState.Running when count > 0:
                totalBingosForMatch = count;
                if (waitingToJoin)
                {
                    break;
                }

                bingoQueue.Enqueue(count);
                if (bingoQueue.Count == 1)
                {
                    // The heading and its count change together; the sequence then paces the later counts.
                    Show(2, Wording.Count(count, "Bingo", "Bingos"));
                    StartCoroutine(ShowBingoCounts());
                }

                break;
            case MatchState.Init:
            case MatchState.End:
            case MatchState.Running:
                Show(0, ticketsBought ? strNextSoon : strMessage);
                break;
        }
    }

    public void OnBingoBallAppear(string letter, int number)
    {
        if (!waitingToJoin)
        {
            return;
        }

        if (ballRemainingToJoin > 0)
        {
            Show(1, Wording.Count(ballRemainingToJoin, "Ball", "Balls"));
            ballRemainingToJoin--;
        }
        else
        {
            waitingToJoin = false;
            Show(2, Wording.Count(totalBingosForMatch, "Bingo", "Bingos"));
        }
    }

    public void OnPlayerStateChange(PlayerState state)
    {
        if (state == PlayerState.Play)
        {
            GameObject.Destroy(GameObject);
        }
        else if (state == PlayerState.Waiting)
        {
            ticketsBought = true;
            // Bought while a match runs (or between two): say when these tickets play, not what the running match has left.
            if (roomState == MatchState.Running && !waitingToJoin)
            {
                bingoQueue.Clear();
                Show(0, strNextAfterThis);
            }
            else if (roomState is MatchState.Init or MatchState.End)
            {
                Show(0, strNextSoon);
            }
        }
    }

    private IEnumerator ShowBingoCounts()
    {
        while (bingoQueue.Count > 0)
        {
            yield return Gap;
            var count = bingoQueue.Dequeue();
            if (!ticketsBought && labelMessage is not null) labelMessage.Value = Wording.Count(count, "Bingo", "Bingos");
        }
    }

    private void Show(int header, string message)
    {
        SetHeader(header);
        if (labelMessage is not null) labelMessage.Value = message;
    }

    private void SetHeader(int header)
    {
        if (labelMessageHeader is not null && header < strMessageHeader.Length) labelMessageHeader.Value = strMessageHeader[header];
    }
}
