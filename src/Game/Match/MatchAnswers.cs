namespace veltrane.tambola;

/// <summary>
/// Pairs the server's daub and claim answers with the requests that asked for them. Answers carry no request
/// identity, but the server answers in order on one connection, so each answer belongs to the oldest request still
/// waiting for that kind of answer; a request whose answer nobody needs (a powerup's own daub) still takes its turn.
/// </summary>
public sealed class MatchAnswers
{
    private readonly Queue<BingoElement?> strikes = new();
    private readonly Queue<TicketItem> claims = new();
    private bool listening;

    /// <summary>Strike requests sent and not yet answered.</summary>
    public int PendingStrikes => strikes.Count;

    public int PendingClaims => claims.Count;

    /// <summary>Starts taking answers from the server hub.</summary>
    public void Listen()
    {
        if (listening)
        {
            return;
        }

        listening = true;
        ServerEventManager.AddStrikeResultEvent(OnStrikeResult);
        ServerEventManager.AddBingoHitResultEvent(OnBingoHitResult);
    }

    public void StopListening()
    {
        if (!listening)
        {
            return;
        }

        listening = false;
        ServerEventManager.RemoveStrikeResultEvent(OnStrikeResult);
        ServerEventManager.RemoveBingoHitResultEvent(OnBingoHitResult);
    }

    /// <summary>Sends a strike request whose answer goes to <paramref name="cell"/>, or to no one when it is null.</summary>
    public void RequestStrike(BingoElement? cell, int ticketIndex, string suite, int number, bool isRandomDaub)
    {
        // Queued first: a server double may answer inside the trigger.
        strikes.Enqueue(cell);
        ServerEventManager.TriggerStrikeRequestEvent(ticketIndex, suite, number, isRandomDaub);
    }

    /// <summary>Sends a bingo claim whose answer goes to <paramref name="ticket"/>.</summary>
    public void RequestBingo(TicketItem ticket, bool isInstantBingo)
    {
        claims.Enqueue(ticket);
        ServerEventManager.TriggerBingoHitRequestEvent(ticket.Index, isInstantBingo);
    }

    /// <summary>Forgets every waiting request (the match is over).</summary>
    public void Clear()
    {
        strikes.Clear();
        claims.Clear();
    }

    private void OnStrikeResult(bool success, bool isBingoHintActive)
    {
        if (!strikes.TryDequeue(out var cell))
        {
            return;
        }

        if (cell is { IsDestroyed: false })
        {
            cell.OnStrikeResult(success, isBingoHintActive);
        }
    }

    private void OnBingoHitResult(bool success, int rank)
    {
        if (claims.TryDequeue(out var ticket) && !ticket.IsDestroyed)
        {
            ticket.OnBingoHitResult(success, rank);
        }
    }
}
