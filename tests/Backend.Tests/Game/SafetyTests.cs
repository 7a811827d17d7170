/*
 * Feeds the real server bad logins, requests out of turn, silent or half-sent connections and
 * malformed frames, and checks which of them cost the sender its connection. A bad login record or
 * a game request before login leaves the connection usable, while broken frames, missed time-outs
 * and invalid requests after login close it. Where a second player is connected, that player must
 * still be answered afterwards, which shows that the closure stays confined to one connection. The
 * first column of both data tables serves only as the failure message.
 */
using System.Buffers.Binary;
using backend.tests.support;
using Microsoft.Extensions.Logging;
using ty.core;
using ty.entities.serialize;
using static backend.tests.support.TestGameClient;

namespace backend.tests.game;

public sealed class SafetyTests
{
    public static TheoryData<string, TYObject> BadLogins => new()
    {
        { "missing name", Body(("serial", 1), ("avatarid", 0), ("fbid", ""), ("version", "1.0"), ("platform", "Linux")) },
        { "empty name", PlayerRecord("   ") },
        { "overlong name", PlayerRecord(new string('x', 33)) },
        { "old version", PlayerRecord(version: "0.9") },
        { "garbage version", PlayerRecord(version: "banana") },
        { "serial as text", Body(("name", "Ann"), ("serial", "1"), ("avatarid", 0), ("fbid", ""), ("version", "1.0"), ("platform", "Linux")) },
        { "empty record", new TYObject() },
    };

    [Theory]
    [MemberData(nameof(BadLogins))]
    public async Task A_bad_login_record_is_answered_with_loginError_and_the_connection_stays_usable(string why, TYObject record)
    {
        // The minimum is set here because the table's "0.9" counts as old only against it.
        await using var backend = await GameBackend.StartAsync(o => o.MinClientVersion = "1.0");
        var client = await backend.ConnectAsync();
        await client.SendAsync("login", record);
        // Waiting for either answer makes a wrongly accepted record fail at once with its case
        // name, not by running out of time.
        var answer = await client.NextAsync(e => e.EventName is "login" or "loginError");
        Assert.True(answer.EventName == "loginError", why);
        Assert.False(string.IsNullOrEmpty(answer.Body.GetValue("reason")!.GetString()));
        // A good login on the same connection is the proof that the refusal did not close or block
        // it.
        await client.LoginAsync();
    }

    [Fact]
    public async Task Game_requests_before_login_are_ignored_without_closing_the_connection()
    {
        await using var backend = await GameBackend.StartAsync();
        var client = await backend.ConnectAsync();
        await client.BuyAsync(1);
        await client.SendAsync("Bingo", Body(("TicketIndex", 0), ("InstantBingo", true)));
        await client.LoginAsync();
        // Bought tickets have been dealt by state 2, so an empty list here means the early
        // purchase was dropped and is not merely pending.
        await client.StateAsync(2);
        Assert.Empty(client.Tickets);
        Assert.DoesNotContain(client.Received, e => IsCommand(e, "BingoResult"));
    }

    [Fact]
    public async Task A_connection_that_never_logs_in_is_closed_and_a_logged_in_one_is_not()
    {
        // The long countdown keeps a match from starting meanwhile: 100 steps of 250 ms last 25
        // seconds, far beyond the one-second login time-out.
        await using var backend = await GameBackend.StartAsync(o => { o.LoginTimeoutSeconds = 1; o.CountdownSeconds = 100; });
        var ann = await backend.ConnectAsync();
        await ann.LoginAsync();
        await ann.StateAsync(1);
        var idle = await backend.ConnectAsync();
        Assert.True(await idle.ClosedByServerAsync());
        // Ann's timer, started first, has fired too: she is still answered.
        Assert.Equal((false, 0), await ann.ClaimAsync(0));
    }

    [Fact]
    public async Task A_frame_left_half_sent_closes_its_connection_while_a_frame_sent_in_two_parts_is_read()
    {
        await using var backend = await GameBackend.StartAsync(o => { o.PartialFrameTimeoutSeconds = 1; o.CountdownSeconds = 100; });
        var ann = await backend.ConnectAsync();
        var stalled = await backend.ConnectAsync();
        await ann.LoginAsync("Ann");
        await stalled.LoginAsync("Stalled");
        // One frame serves both clients: the stalled one sends only its first half, Ann sends all
        // of it in two pieces.
        byte[] claim = Frame(MessageEnvelope.EncodeRequest(ann.RoomId, "Bingo", Body(("TicketIndex", 0), ("InstantBingo", false))));

        await stalled.SendBytesAsync(claim[..(claim.Length / 2)]);
        // Three bytes end inside the four-byte length header, so the server has to keep even an
        // incomplete header between reads. The 300 ms pause stays below the one-second time-out.
        await ann.SendBytesAsync(claim[..3]);
        await Task.Delay(300);
        await ann.SendBytesAsync(claim[3..]);
        // Ann holds no ticket, so the claim is refused, but getting a result at all shows that the
        // two pieces were joined into one request.
        Assert.False((await ann.CommandAsync("BingoResult")).Body.GetValue("Result")!.GetBool());

        Assert.True(await stalled.ClosedByServerAsync());
        // Ann, quiet between frames for longer than the time-out, is still served.
        await Task.Delay(1500);
        Assert.Equal((false, 0), await ann.ClaimAsync(0));
    }

    [Fact]
    public async Task A_flood_of_malformed_frames_logs_a_bounded_line_a_second_and_not_one_per_frame()
    {
        var log = new RecordingLoggerProvider();
        await using var backend = await GameBackend.StartAsync(o => o.LoggerFactory = LoggerFactory.Create(b => b.AddProvider(log)));
        // 16,000 bytes is below the 16,385 that BadInput uses as an oversized length, so the frame
        // is meant to be refused for its content and not its size.
        byte[] garbage = Frame([.. Enumerable.Repeat((byte)0xAB, 16_000)]);
        for (int i = 0; i < 30; i++)
        {
            var bad = await backend.ConnectAsync();
            await bad.SendBytesAsync(garbage);
            // Waiting for each close before the next connection means that no frame is still
            // unread when the warnings are counted.
            Assert.True(await bad.ClosedByServerAsync());
        }
        string[] warnings = log.Lines(LogLevel.Warning);
        // Thirty bad frames may leave at most five warnings, but at least one, so the flood is
        // neither logged frame by frame nor passed over in silence.
        Assert.InRange(warnings.Length, 1, 5);
        // A full hex dump of the payload would take 32,000 characters, so the quoted bytes have to
        // be cut short; the next check wants some of them still shown.
        Assert.All(warnings, w => Assert.True(w.Length < 400, w));
        Assert.Contains(warnings, w => w.Contains("ABABAB", StringComparison.Ordinal));
    }

    private static byte[] Frame(byte[] payload) => MessageFraming.Frame(payload);

    /// <summary>
    /// Apart from the bare header, the entries go through Frame, so their length prefix fits what
    /// follows. The truncated body loses two bytes before it is framed, which leaves the message
    /// short and not the frame. The flood is 400 purchase requests sent as one block.
    /// </summary>
    public static TheoryData<string, byte[]> BadInput
    {
        get
        {
            var oversized = new byte[4];
            // Only the header is sent, announcing 16,385 bytes, one more than 16 KiB; no body
            // follows it.
            BinaryPrimitives.WriteInt32BigEndian(oversized, 16385);
            return new()
            {
                { "oversized frame header", oversized },
                { "truncated body", Frame(MessageEnvelope.EncodeRequest(1, "BuyTicket", Body(("TicketCount", 1)))[..^2]) },
                { "invalid UTF-8 name", Frame([1, 0, 0, 0, 3, 0, 0xC3, 0x28]) },
                { "unknown request", Frame(MessageEnvelope.EncodeRequest(1, "DropTable", null)) },
                { "ticket index out of range", Frame(MessageEnvelope.EncodeRequest(1, "Bingo", Body(("TicketIndex", 99), ("InstantBingo", true)))) },
                { "strike without its element", Frame(MessageEnvelope.EncodeRequest(1, "Strike", Body(("TicketIndex", 0), ("RandomDaub", false)))) },
                { "negative ball index", Frame(MessageEnvelope.EncodeRequest(1, "CurrentStatus", Body(("PlayerState", 2), ("LastBallIndex", -4)))) },
                { "flood", Enumerable.Range(0, 400).SelectMany(_ => Frame(MessageEnvelope.EncodeRequest(1, "BuyTicket", Body(("TicketCount", 9), ("TicketMode", 0))))).ToArray() },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BadInput))]
    public async Task Bad_input_closes_only_the_offending_connection(string why, byte[] bytes)
    {
        await using var backend = await GameBackend.StartAsync(o => { o.CountdownSeconds = 4; o.BallIntervalMs = 60; });
        var ann = await backend.ConnectAsync();
        var bad = await backend.ConnectAsync();
        await ann.LoginAsync("Ann");
        await bad.LoginAsync("Mallory");
        // Ann buys before the bad bytes go out, so her purchase has to survive the other
        // connection's closure.
        await ann.BuyAsync(1);

        await bad.SendBytesAsync(bytes);
        Assert.True(await bad.ClosedByServerAsync(), why);

        // The room and the other player carry on untouched.
        await ann.StateAsync(3);
        // An instant bingo is granted only after accepted daubs have charged the meter. The win
        // below therefore shows that ball calls, strikes and claims all still work in the room.
        await Play.ChargeMeterAsync(ann);
        Assert.Equal((true, 1), await ann.ClaimAsync(0, instant: true));
    }
}
