/*
 * Plays a match over the game connection and checks that its draw can be recomputed from the seed.
 * The countdown carries only a hash of the seed, the end of the match reveals the seed, and the
 * test then derives the balls and tickets again with FairDraw. The same data must be available
 * over HTTP, and the next match must carry a different commitment. A tutorial match carries none.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using backend.tests.support;
using ty.fair;
using static backend.tests.support.TestGameClient;

namespace backend.tests.game;

public sealed class FairDrawTests
{
    [Fact]
    public async Task A_match_commits_before_any_purchase_and_its_reveal_accounts_for_every_ball_and_ticket()
    {
        await using var backend = await GameBackend.StartAsync(o =>
        {
            o.EnableHttp = true;
            // Port 0 lets the system pick a free port; the real address is read back from
            // ServicesUrl below.
            o.HttpPort = 0;
            o.MaxBingos = 1;
            o.BallIntervalMs = 5;
        });
        var ann = await backend.ConnectAsync();
        await ann.LoginAsync();
        var countdown = await ann.StateAsync(1);
        string commitment = Changed(countdown)["FairCommitment"].GetString()!;
        int match = Changed(countdown)["FairMatch"].GetInt();
        // 64 hex digits are the 32 bytes of a SHA-256 hash, in lower case because it is compared
        // as text further down.
        Assert.Matches("^[0-9a-f]{64}$", commitment);
        // Anyone holding the seed could work out the balls and tickets, so it must not appear
        // while tickets are still on sale.
        Assert.DoesNotContain("FairSeed", Changed(countdown).Keys);
        await ann.BuyAsync(2, mode: 1);

        var end = await ann.StateAsync(4);
        string seedHex = Changed(end)["FairSeed"].GetString()!;
        Assert.Equal(commitment, Changed(end)["FairCommitment"].GetString());
        Assert.True(FairDraw.TryParseSeed(seedHex, out byte[] seed));
        Assert.Equal(commitment, Convert.ToHexStringLower(SHA256.HashData(seed)));
        // The match can stop before every number is called, so only that many balls from the start
        // of the derived order are compared.
        Assert.Equal(FairDraw.BallOrder(seed).Take(ann.Balls.Count), ann.Balls);
        for (int i = 0; i < ann.Tickets.Count; i++)
        {
            // A ticket depends on the seed, the player, its index and the mode, so the mode must
            // equal the one bought above.
            int[,] derived = FairDraw.Ticket(seed, ann.PlayerId, i, mode: 1);
            for (int c = 0; c < 5; c++)
                Assert.Equal(Enumerable.Range(0, 5).Select(r => derived[c, r]), ann.Tickets[i][c]);
        }

        using var http = new HttpClient { BaseAddress = backend.Host.ServicesUrl };
        var published = JsonNode.Parse(await http.GetStringAsync($"fair/{ann.RoomId}/{match}"))!;
        Assert.Equal(seedHex, (string?)published["seed"]);
        Assert.Equal(commitment, (string?)published["commitment"]);
        Assert.Equal(ann.Balls, published["calls"]!.AsArray().Select(n => (int)n!));
        // A match number far beyond those played must give 404, not an empty record.
        var unknown = await http.GetAsync($"fair/{ann.RoomId}/{match + 50}");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, unknown.StatusCode);

        // The next match commits to a fresh seed.
        var next = await ann.StateAsync(1);
        Assert.Equal(match + 1, Changed(next)["FairMatch"].GetInt());
        Assert.NotEqual(commitment, Changed(next)["FairCommitment"].GetString());
    }

    [Fact]
    public async Task The_tutorial_room_whose_balls_are_arranged_publishes_no_commitment()
    {
        await using var backend = await GameBackend.StartAsync();
        var ann = await backend.ConnectAsync();
        await ann.SendAsync("roomCreate", PlayerRecord(tutorial: true));
        var countdown = await ann.StateAsync(1);
        Assert.DoesNotContain("FairCommitment", Changed(countdown).Keys);
    }
}
