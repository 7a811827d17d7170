/*
 * Drives the game server from a test through one TCP connection. ConnectAsync starts a background
 * loop that decodes frames into an unbounded channel; the test's own waits then take events out
 * one by one, and Apply records each and updates the state kept here. Properties such as RoomId,
 * Balls and Tickets therefore change only while a test is waiting, not when bytes arrive.
 * SendAsync stamps requests with the current RoomId, which is -1 until a login answer has been
 * applied. Waits consume events, so run them one at a time.
 */
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using ty.core;
using ty.entities.serialize;

namespace backend.tests.support;

/// <summary>A bare protocol client over loopback: sends requests, keeps every event it receives, waits for the ones a test expects.</summary>
public sealed class TestGameClient : IAsyncDisposable
{
    /// <summary>
    /// Upper limit for one whole wait, used by NextAsync when the caller gives no timeout of its
    /// own.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TcpClient tcp = new() { NoDelay = true };
    private readonly Channel<EventEnvelope> inbox = Channel.CreateUnbounded<EventEnvelope>();
    private NetworkStream stream = null!;
    private Task reader = Task.CompletedTask;

    public List<EventEnvelope> Received { get; } = [];
    public int RoomId { get; private set; } = -1;
    public int PlayerId { get; private set; }
    /// <summary>The resume secret of the last "login" answer.</summary>
    public string? ResumeSecret { get; private set; }
    public List<int> Balls { get; } = [];
    public List<List<int>[]> Tickets { get; } = [];
    public int MatchState { get; private set; } = -1;
    public int WaitCount { get; private set; }

    /// <param name="from">The loopback address to connect from (127.0.0.2 and up are separate sources); the system's choice by default.</param>
    public static async Task<TestGameClient> ConnectAsync(IPEndPoint server, IPAddress? from = null)
    {
        var client = new TestGameClient();
        if (from is not null)
            client.tcp.Client.Bind(new IPEndPoint(from, 0));
        await client.tcp.ConnectAsync(server);
        client.stream = client.tcp.GetStream();
        // The loop reads from the stream, so it starts only after the connection is made and the
        // stream is set.
        client.reader = Task.Run(client.ReadLoopAsync);
        return client;
    }

    /// <summary>
    /// Ends when ReadFrameAsync yields null or the connection fails in one of the listed ways.
    /// Either way the inbox is completed, so a wait ends as soon as the queued events are used up
    /// instead of running into its timeout.
    /// </summary>
    private async Task ReadLoopAsync()
    {
        try
        {
            while (await MessageFraming.ReadFrameAsync(stream) is byte[] payload)
                inbox.Writer.TryWrite(MessageEnvelope.DecodeEvent(payload));
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or EndOfStreamException or InvalidDataException)
        {
        }
        inbox.Writer.TryComplete();
    }

    public Task SendAsync(string request, TYObject? body = null) => SendRawAsync(MessageEnvelope.EncodeRequest(RoomId, request, body));

    /// <summary>
    /// Frames a payload that the caller encoded itself; SendBytesAsync goes one level lower and
    /// writes the bytes without framing, which allows a partial or malformed frame.
    /// </summary>
    public async Task SendRawAsync(byte[] payload) => await SendBytesAsync(MessageFraming.Frame(payload));

    public async Task SendBytesAsync(byte[] bytes)
    {
        await stream.WriteAsync(bytes);
        await stream.FlushAsync();
    }

    public static TYObject Body(params (string Key, object? Value)[] entries)
    {
        var body = new TYObject();
        foreach (var (key, value) in entries)
            body.AddValue(key, value);
        return body;
    }

    /// <summary>
    /// The tutorial key is added only when true; otherwise the record has no such key at all.
    /// </summary>
    public static TYObject PlayerRecord(string name = "Ann", string version = "1.0", bool tutorial = false) =>
        Body(("name", name), ("serial", 1), ("avatarid", 3), ("fbid", ""), ("version", version), ("platform", "Linux"))
            .Also(o => { if (tutorial) o.AddValue("tutorial", true); });

    public async Task<EventEnvelope> LoginAsync(string name = "Ann")
    {
        await SendAsync("login", PlayerRecord(name));
        return await NextAsync(e => e.EventName == "login");
    }

    /// <summary>Takes events until one matches; every event on the way is recorded and applied.</summary>
    public async Task<EventEnvelope> NextAsync(Func<EventEnvelope, bool> match, TimeSpan? timeout = null)
    {
        // The limit covers the whole search, not each event: a steady stream of events that do not
        // match still ends in a timeout.
        using var cts = new CancellationTokenSource(timeout ?? Patience);
        while (true)
        {
            EventEnvelope e;
            try
            {
                e = await inbox.Reader.ReadAsync(cts.Token);
            }
            catch (ChannelClosedException)
            {
                throw new InvalidOperationException("The server closed the connection while the test waited. Received: " + Describe());
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException("Expected event did not arrive. Received: " + Describe());
            }
            // Applied before the match is tested, so a condition over this client's properties, as
            // in UntilAsync, sees the event's effect.
            Apply(e);
            if (match(e))
                return e;
        }
    }

    /// <summary>Returns at once when the condition already holds, else takes events until it does.</summary>
    public async Task UntilAsync(Func<bool> condition)
    {
        // Events already taken are not replayed, so a condition that holds now must return here
        // rather than wait for another event.
        if (!condition())
            await NextAsync(_ => condition());
    }

    public Task<EventEnvelope> CommandAsync(string cmd) => NextAsync(e => IsCommand(e, cmd));

    /// <summary>
    /// Looks at update events still to be taken, not at the MatchState property, so a state reached
    /// during an earlier wait does not satisfy it; UntilAsync covers that case.
    /// </summary>
    public Task<EventEnvelope> StateAsync(int state) =>
        NextAsync(e => e.EventName == "roomVariablesUpdate" && Changed(e).TryGetValue("MatchState", out var v) && v.GetInt() == state);

    /// <summary>True once the server has closed this connection (waiting up to the patience).</summary>
    public async Task<bool> ClosedByServerAsync()
    {
        using var cts = new CancellationTokenSource(Patience);
        try
        {
            // WaitToReadAsync gives false only when the inbox is completed and empty, so leftover
            // events are applied before the close is reported.
            while (await inbox.Reader.WaitToReadAsync(cts.Token))
                Apply(await inbox.Reader.ReadAsync(cts.Token));
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private void Apply(EventEnvelope e)
    {
        Received.Add(e);
        switch (e.EventName)
        {
            case "login" or "loginResume":
                RoomId = e.Body.GetValue("extension_id")!.GetInt();
                PlayerId = e.Body.GetValue("player_id")!.GetInt();
                // A loginResume answer leaves the secret from the last login in place.
                if (e.EventName == "login")
                    ResumeSecret = e.Body.GetValue("resume_secret")?.GetString();
                break;
            case "roomVariablesUpdate":
                var vars = Changed(e);
                if (vars.TryGetValue("MatchState", out var state))
                    MatchState = state.GetInt();
                if (vars.TryGetValue("WaitCount", out var count))
                    WaitCount = count.GetInt();
                break;
            case "userVariablesUpdate":
                if (Changed(e).TryGetValue("TicketList", out var list))
                {
                    // The new list replaces the earlier tickets as a whole. Each ticket becomes
                    // five columns in B, I, N, G, O order, so Tickets[0][2] is the N column of the
                    // first ticket.
                    Tickets.Clear();
                    foreach (TYObject ticket in list.GetObjectArray()!)
                        Tickets.Add(new[] { "B", "I", "N", "G", "O" }.Select(k => ticket.GetValue(k)!.GetIntArray()!).ToArray());
                }
                break;
            case "extensionResponse" when IsCommand(e, "BingoBall"):
                Balls.Add(e.Body.GetValue("BingoNumber")!.GetInt());
                break;
        }
    }

    public static bool IsCommand(EventEnvelope e, string cmd) =>
        e.EventName == "extensionResponse" && e.Body.GetValue("cmd")?.GetString() == cmd;

    /// <summary>
    /// Keys the changed variables by name; an event without changedVars gives an empty dictionary,
    /// so callers can look up without a null check.
    /// </summary>
    public static Dictionary<string, TYVariable> Changed(EventEnvelope e) =>
        e.Body.GetValue("changedVars")?.GetArray()?.ToDictionary(v => v.Name!, v => v) ?? [];

    /// <summary>Sends "loginRetry" for the player (with the secret, when given) and returns the answer, "loginResume" or "loginError".</summary>
    public async Task<EventEnvelope> RetryAsync(int playerId, string? secret)
    {
        var body = Body(("oldPlayerId", playerId));
        if (secret is not null)
            body.AddValue("resumeSecret", secret);
        await SendAsync("loginRetry", body);
        return await NextAsync(e => e.EventName is "loginResume" or "loginError");
    }

    public Task BuyAsync(int count, int mode = 0) => SendAsync("BuyTicket", Body(("TicketCount", count), ("TicketMode", mode)));

    /// <summary>Ticket and number of every accepted daub sent with the random-daub flag.</summary>
    public HashSet<(int Ticket, int Number)> PowerDaubed { get; } = [];

    /// <summary>
    /// Sends one daub and takes the next StrikeResult as its answer, so strikes must be awaited one
    /// after another. Without a suite the letter is derived from the number; passing one lets a
    /// test send a mismatched pair, such as 7 with O.
    /// </summary>
    public async Task<bool> StrikeAsync(int ticket, int number, string? suite = null, bool randomDaub = false)
    {
        await SendAsync("Strike", Body(("TicketIndex", ticket), ("RandomDaub", randomDaub),
            ("StrikeElement", Body(("BingoNumber", number), ("BingoSuite", suite ?? Letter(number))))));
        bool accepted = (await CommandAsync("StrikeResult")).Body.GetValue("Result")!.GetBool();
        if (accepted && randomDaub)
            PowerDaubed.Add((ticket, number));
        return accepted;
    }

    public async Task<(bool Result, int Rank)> ClaimAsync(int ticket, bool instant = false)
    {
        await SendAsync("Bingo", Body(("TicketIndex", ticket), ("InstantBingo", instant)));
        var answer = await CommandAsync("BingoResult");
        return (answer.Body.GetValue("Result")!.GetBool(), answer.Body.GetValue("Rank")!.GetInt());
    }

    /// <summary>
    /// Fifteen numbers per letter, and the first bound that fits wins: 15 gives B, 16 gives I, 31
    /// gives N, and anything above 60 gives O.
    /// </summary>
    public static string Letter(int number) => number switch { <= 15 => "B", <= 30 => "I", <= 45 => "N", <= 60 => "G", _ => "O" };

    /// <summary>
    /// Names the last twelve events taken, for failure messages, showing the command instead of the
    /// generic extensionResponse.
    /// </summary>
    private string Describe() => string.Join(", ", Received.TakeLast(12).Select(e =>
        e.EventName == "extensionResponse" ? e.Body.GetValue("cmd")?.GetString() ?? "?" : e.EventName));

    public async ValueTask DisposeAsync()
    {
        // Closing the socket first breaks the loop's pending read; awaiting the reader before that
        // would hang until the server closed the connection.
        tcp.Dispose();
        await reader;
    }
}

/// <summary>Small fluent helper for building request bodies.</summary>
internal static class TYObjectExtensions
{
    public static TYObject Also(this TYObject o, Action<TYObject> change)
    {
        change(o);
        return o;
    }
}
