using veltrane.tambola;

namespace EndToEnd;

/// <summary>
/// Watches a playing client from the hubs, as a spectator: the tickets dealt, the balls announced, each daub and claim
/// paired with its answer, the player's states and the loading overlay. It raises nothing.
/// </summary>
public sealed class MatchObserver : IDisposable
{
    private readonly Queue<(int Ticket, string Letter, int Number)> daubsAwaiting = new();
    private readonly Queue<int> claimsAwaiting = new();

    public MatchObserver()
    {
        ServerEventManager.AddTicketRecievedEvent(OnTickets);
        ServerEventManager.AddBingoBallAppearEvent(OnBall);
        ServerEventManager.AddStrikeRequestEvent(OnStrikeRequest);
        ServerEventManager.AddStrikeResultEvent(OnStrikeResult);
        ServerEventManager.AddBingoHitRequestEvent(OnBingoRequest);
        ServerEventManager.AddBingoHitResultEvent(OnBingoResult);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerState);
        GameEventManager.AddEnableLoadingEvent(OnLoading);
    }

    /// <summary>The tickets of every match, in the order they were dealt.</summary>
    public List<List<Ticket>> Deals { get; } = [];

    /// <summary>Balls announced in the current match (cleared when tickets are dealt).</summary>
    public List<int> Balls { get; } = [];

    public List<(int Ticket, string Letter, int Number)> AcceptedDaubs { get; } = [];

    public List<(int Ticket, string Letter, int Number)> RefusedDaubs { get; } = [];

    /// <summary>The rank of every accepted claim; a refused claim is counted apart.</summary>
    public List<int> Ranks { get; } = [];

    public int RefusedClaims { get; private set; }

    public List<PlayerState> States { get; } = [];

    public List<bool> Loading { get; } = [];

    /// <summary>Called on the main thread at every ball, after the recording; a test may cut the line from here.</summary>
    public Action<int>? OnBallAnnounced { get; set; }

    public int Count(PlayerState state) => States.Count(s => s == state);

    public void Dispose()
    {
        ServerEventManager.RemoveTicketRecievedEvent(OnTickets);
        ServerEventManager.RemoveBingoBallAppearEvent(OnBall);
        ServerEventManager.RemoveStrikeRequestEvent(OnStrikeRequest);
        ServerEventManager.RemoveStrikeResultEvent(OnStrikeResult);
        ServerEventManager.RemoveBingoHitRequestEvent(OnBingoRequest);
        ServerEventManager.RemoveBingoHitResultEvent(OnBingoResult);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerState);
        GameEventManager.RemoveEnableLoadingEvent(OnLoading);
    }

    public string Describe() =>
        $"deals {Deals.Count}, balls {Balls.Count}, daubs {AcceptedDaubs.Count} accepted / {RefusedDaubs.Count} refused, " +
        $"ranks [{string.Join(", ", Ranks)}], refused claims {RefusedClaims}, states [{string.Join(", ", States)}], loading [{string.Join(", ", Loading)}]";

    private void OnTickets(List<Ticket> tickets)
    {
        Deals.Add([.. tickets]);
        Balls.Clear();
    }

    private void OnBall(string letter, int number)
    {
        Balls.Add(number);
        OnBallAnnounced?.Invoke(number);
    }

    private void OnStrikeRequest(int ticket, string letter, int number, bool isRandomDaub) => daubsAwaiting.Enqueue((ticket, letter, number));

    // The server answers in order on one connection: each answer belongs to the oldest daub still waiting.
    private void OnStrikeResult(bool success, bool isBingoHintActive)
    {
        if (daubsAwaiting.TryDequeue(out var daub))
        {
            (success ? AcceptedDaubs : RefusedDaubs).Add(daub);
        }
    }

    private void OnBingoRequest(int ticket, bool isInstantBingo) => claimsAwaiting.Enqueue(ticket);

    private void OnBingoResult(bool success, int rank)
    {
        claimsAwaiting.TryDequeue(out _);
        if (success)
        {
            Ranks.Add(rank);
        }
        else
        {
            RefusedClaims++;
        }
    }

    private void OnPlayerState(PlayerState state) => States.Add(state);

    private void OnLoading(bool enable, LoadingType type) => Loading.Add(enable);
}
