/*
 * Drives TYClient through a full session against a real server: connect, log in, buy tickets, drop
 * the connection and take the seat again. Its events are gathered in one list, and each step waits
 * for the event or variable that the next one depends on. The order matters, because resuming
 * needs the player id from the first login and the secret the client holds.
 */
using backend.tests.support;
using ty;
using ty.core;
using ty.entities;
using ty.entities.requests;
using ty.entities.serialize;

namespace backend.tests.game;

/// <summary>The game's own network client against the server: login, tickets, then a reconnect that resumes the seat.</summary>
public sealed class NetClientTests
{
    /// <summary>
    /// The test has to call Update itself, as a game would do each frame. If the condition never
    /// holds, the token makes Task.Delay throw, so the test fails and does not hang.
    /// </summary>
    private static async Task PumpUntilAsync(TYClient client, Func<bool> condition)
    {
        using var cts = new CancellationTokenSource(TestGameClient.Patience);
        while (!condition())
        {
            client.Update();
            await Task.Delay(1, cts.Token);
        }
    }

    [Fact]
    public async Task The_network_client_logs_in_receives_tickets_and_resumes_after_a_reconnect()
    {
        await using var backend = await GameBackend.StartAsync(o => o.BallIntervalMs = 50);
        var client = new TYClient();
        var events = new List<BaseEvent>();
        // Only these names are recorded; waiting for an event missing from the list would run
        // until patience is exhausted.
        foreach (string name in new[] { "connection", "connectionResume", "connectionLost", "login", "loginResume", "loginError", "roomVariablesUpdate", "userVariablesUpdate", "extensionResponse" })
            client.AddEventLsitener(name, events.Add);
        // Counts cover the whole test, so a wait for exactly 1 relies on that event not having
        // come earlier.
        int Count(string type) => events.Count(e => e.Type == type);

        client.Connect("127.0.0.1", backend.Host.GameEndPoint.Port);
        await PumpUntilAsync(client, () => Count("connection") == 1);
        client.Send(new LoginRequest(new TYPlayer("Net", 7, 2, "", "1.0", "Linux", false, false)));
        await PumpUntilAsync(client, () => Count("login") == 1);
        Assert.True(client.ExtensionRoomId > 0);
        // Kept from before the reconnect, because the retry login must name the old seat and the
        // id must be unchanged afterwards.
        int player = client.ConnectionId;

        client.Send(new CustomRequest("BuyTicket", new TYObject("TicketCount", 2).Also(o => o.AddValue("TicketMode", 0))));
        // Tickets and the running state come in separate updates, so both are awaited.
        await PumpUntilAsync(client, () => client.ContainsPlayerVariable("TicketList") && client.GetRoomVariable("MatchState")?.GetInt() == 3);
        Assert.Equal(2, client.GetPlayerVariable("TicketList")!.GetObjectArray()!.Count);
        // Two balls must have been called before the connection drops, or the check for at least
        // two missed balls would prove nothing.
        await PumpUntilAsync(client, () => events.Count(e => e.Type == "extensionResponse" && e.Params?.GetValue("cmd")?.GetString() == "BingoBall") >= 2);

        client.ReConnect();
        await PumpUntilAsync(client, () => Count("connectionResume") == 1);
        Assert.NotNull(client.ResumeSecret);
        client.Send(new LoginRetryRequest(player, client.ResumeSecret));
        await PumpUntilAsync(client, () => Count("loginResume") == 1);
        Assert.Equal(player, client.ConnectionId);
        var status = new TYObject("PlayerState", 2);
        // Reporting ball index 0 although more were called makes the client appear to be behind,
        // and the server answers with MissedBalls.
        status.AddValue("LastBallIndex", 0);
        client.Send(new CustomRequest("CurrentStatus", status));
        // Other room updates can arrive as well, so the answer is recognised by the variable
        // "Reconnect" among those changed.
        await PumpUntilAsync(client, () => events.Any(e => e.Type == "roomVariablesUpdate"
            && e.Params!.GetValue("changedVars")!.GetArray()!.Any(v => v.Name == "Reconnect")));
        Assert.True(client.GetRoomVariable("MissedBalls")!.GetIntArray()!.Count >= 2);
        client.Disconnect();
    }
}
