using veltrane.tambola;

namespace EndToEnd;

/// <summary>
/// Watches a playing client from the hubs, as a spectator: per match the tickets dealt, the balls announced, each daub
/// and claim paired with its answer; the player's states and the loading overlay. It raises nothing.
/// </summary>
public sealed class MatchObserver : IDisposable
{
    private readonly Queue<(int Ticket, string Letter, int Number, bool ByPowerup)> daubsAwaiting = new();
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
        ServerEventManager.AddMatchStateChangeEvent(OnMatchState);
    }

    /// <summary>The room's match states as the client announced them.</summary>
    public List<MatchState> MatchStates { get; } = [];

    /// <summary>Every match the player was dealt into, in order.</summary>
    public List<MatchRecord> Matches { get; } = [];

    public MatchRecord? Current => Matches.Count > 0 ? Matches[^1] : null;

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
        ServerEventManager.RemoveMatchStateChangeEvent(OnMatchState);
    }

    private void OnMatchState(MatchState state, int count)
    {
        if (MatchStates.Count == 0 || MatchStates[^1] != state)
        {
            MatchStates.Add(state);
        }
    }

    public string Describe() =>
        string.Join("; ", Matches.Select((m, i) => $"match {i + 1}: {m.Describe()}")) +
        $"; states [{string.Join(", ", States)}], match states [{string.Join(", ", MatchStates)}], loading [{string.Join(", ", Loading)}]";

    private void OnTickets(List<Ticket> tickets)
    {
        // A resumed match hands the same tickets again; it is still the same match.
        var numbers = tickets.Select(t => Ticket.Columns.ToDictionary(c => c, c => t.Content[c].ToArray())).ToList();
        if (Current is { } current && !current.IsOver && current.SameTickets(numbers))
        {
            return;
        }

        Matches.Add(new MatchRecord(numbers));
    }

    private void OnBall(string letter, int number)
    {
        // Balls after the player's match ended, or of a match they have no tickets in, belong to no record.
        if (Current is { IsOver: false } match)
        {
            match.Balls.Add(number);
        }

        OnBallAnnounced?.Invoke(number);
    }

    private void OnStrikeRequest(int ticket, string letter, int number, bool isRandomDaub) => daubsAwaiting.Enqueue((ticket, letter, number, isRandomDaub));

    // The server answers in order on one connection: each answer belongs to the oldest daub still waiting.
    private void OnStrikeResult(bool success, bool isBingoHintActive)
    {
        if (daubsAwaiting.TryDequeue(out var daub) && Current is { } match)
        {
            var cell = (daub.Ticket, daub.Letter, daub.Number);
            (success ? match.AcceptedDaubs : daub.ByPowerup ? match.RefusedPowerupDaubs : match.RefusedDaubs).Add(cell);
        }
    }

    private void OnBingoRequest(int ticket, bool isInstantBingo)
    {
        claimsAwaiting.Enqueue(ticket);
        Current?.ClaimedAtBall.TryAdd(ticket, Current.Balls.Count);
    }

    private void OnBingoResult(bool success, int rank)
    {
        claimsAwaiting.TryDequeue(out _);
        if (Current is not { } match)
        {
            return;
        }

        if (success)
        {
            match.Ranks.Add(rank);
        }
        else
        {
            match.RefusedClaims++;
        }
    }

    private void OnPlayerState(PlayerState state)
    {
        States.Add(state);
        if (state == PlayerState.NoMoreMove && Current is { } match)
        {
            match.IsOver = true;
        }
    }

    private void OnLoading(bool enable, LoadingType type) => Loading.Add(enable);
}

/// <summary>What one match looked like from the client.</summary>
public sealed class MatchRecord(List<Dictionary<string, int[]>> tickets)
{
    /// <summary>Each ticket's numbers by column letter, as dealt (-1 for the free cell).</summary>
    public List<Dictionary<string, int[]>> Tickets { get; } = tickets;

    public List<int> Balls { get; } = [];

    public List<(int Ticket, string Letter, int Number)> AcceptedDaubs { get; } = [];

    /// <summary>The player's own taps the server refused.</summary>
    public List<(int Ticket, string Letter, int Number)> RefusedDaubs { get; } = [];

    /// <summary>Daubs a powerup made (random-daub flag) that the server refused.</summary>
    public List<(int Ticket, string Letter, int Number)> RefusedPowerupDaubs { get; } = [];

    /// <summary>How many balls had been announced when each ticket's first claim went out.</summary>
    public Dictionary<int, int> ClaimedAtBall { get; } = [];

    public List<int> Ranks { get; } = [];

    public int RefusedClaims { get; set; }

    /// <summary>The player reached NoMoreMove in this match.</summary>
    public bool IsOver { get; set; }

    public bool SameTickets(List<Dictionary<string, int[]>> other) =>
        other.Count == Tickets.Count && other.Zip(Tickets).All(p => Ticket.Columns.All(c => p.First[c].SequenceEqual(p.Second[c])));

    /// <summary>
    /// The called numbers a ticket showed that were never daubed, up to its claim (or the match's end), leaving out
    /// the newest <paramref name="grace"/> balls, which a player may still have been reaching for.
    /// </summary>
    public List<int> Undaubed(int ticket, int grace)
    {
        var upTo = Math.Max(0, (ClaimedAtBall.TryGetValue(ticket, out var at) ? at : Balls.Count) - grace);
        var onTicket = Tickets[ticket].Values.SelectMany(v => v).Where(n => n > 0).ToHashSet();
        var daubed = AcceptedDaubs.Where(d => d.Ticket == ticket).Select(d => d.Number).ToHashSet();
        return Balls.Take(upTo).Where(n => onTicket.Contains(n) && !daubed.Contains(n)).ToList();
    }

    public string Describe() =>
        $"{Tickets.Count} tickets, {Balls.Count} balls, daubs {AcceptedDaubs.Count} accepted / {RefusedDaubs.Count} refused / {RefusedPowerupDaubs.Count} powerup daubs refused, " +
        $"claims at [{string.Join(", ", ClaimedAtBall.Select(c => $"{c.Key}@{c.Value}"))}], ranks [{string.Join(", ", Ranks)}], refused claims {RefusedClaims}, over {IsOver}";
}
