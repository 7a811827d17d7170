namespace veltrane.tambola;

/// <summary>
/// The strikes and claims that still owe an answer, in the order they were made, so that every request gets
/// exactly one answer and in its turn.
/// </summary>
/// <remarks>
/// Answers carry no request identity: whoever waits pairs each answer with its oldest open request. That
/// pairing only holds while every request is answered in order. A request that never reached a seat on the
/// server, or that was in flight when its connection died, gets no answer from the server, so the link
/// answers it itself as refused once every request before it has been answered.
/// </remarks>
public sealed class UnansweredRequests
{
    private readonly RequestQueue strikes = new();
    private readonly RequestQueue claims = new();

    /// <summary>Strikes made and not yet answered, lost ones included.</summary>
    public int OpenStrikes => strikes.Count;

    public int OpenClaims => claims.Count;

    public void StrikeSent() => strikes.Add(lost: false);

    public void StrikeLost() => strikes.Add(lost: true);

    public void ClaimSent() => claims.Add(lost: false);

    public void ClaimLost() => claims.Add(lost: true);

    /// <summary>The server answered the oldest strike it was sent.</summary>
    public void StrikeAnswered() => strikes.Answered();

    public void ClaimAnswered() => claims.Answered();

    /// <summary>The connection died: nothing sent on it will be answered.</summary>
    public void ConnectionLost()
    {
        strikes.LoseAll();
        claims.LoseAll();
    }

    /// <summary>Takes the lost strikes that are next in turn; the caller answers each as refused.</summary>
    public int TakeDueStrikes() => strikes.TakeDueLost();

    public int TakeDueClaims() => claims.TakeDueLost();

    private sealed class RequestQueue
    {
        // True for a request the server will never answer.
        private readonly Queue<bool> open = new();

        public int Count => open.Count;

        public void Add(bool lost) => open.Enqueue(lost);

        public void Answered()
        {
            // Lost requests ahead of it were taken before; an answer nobody asked for is ignored.
            if (open.Count > 0 && !open.Peek()) open.Dequeue();
        }

        public void LoseAll()
        {
            var count = open.Count;
            open.Clear();
            for (var i = 0; i < count; i++) open.Enqueue(true);
        }

        public int TakeDueLost()
        {
            var due = 0;
            while (open.Count > 0 && open.Peek())
            {
                open.Dequeue();
                due++;
            }
            return due;
        }
    }
}
