/*
 * Plays bingo through a TestGameClient for tests that need a finished ticket or a charged meter.
 * Both players walk the client's list of balls with an index of their own, starting at the first
 * ball called, and wait for a BingoBall command only when they have caught up with the list.
 */
namespace backend.tests.support;

/// <summary>Plays a ticket as an honest client would: daub every called number on it and claim once a pattern is complete.</summary>
public static class Play
{
    public static async Task<(bool Result, int Rank)> UntilBingoAsync(TestGameClient client, int ticket = 0)
    {
        var columns = client.Tickets[ticket];
        // Having -1 in the set from the start makes a cell that holds -1 count as marked without a
        // strike.
        var daubed = new HashSet<int> { -1 };
        int seen = 0;
        while (true)
        {
            if (seen == client.Balls.Count)
                await client.CommandAsync("BingoBall");
            int number = client.Balls[seen++];
            if (!columns.Any(c => c.Contains(number)))
                continue;
            Assert.True(await client.StrikeAsync(ticket, number));
            daubed.Add(number);
            if (HasPattern(columns, daubed))
                return await client.ClaimAsync(ticket);
        }
    }

    /// <summary>Daubs called numbers on the client's tickets as they come until three were accepted: the powerup meter is full.</summary>
    public static async Task ChargeMeterAsync(TestGameClient client)
    {
        // Keyed by ticket and number: 7 on tickets 0 and 1 counts as two daubs. The inner loop
        // checks the count as well, so it stops at exactly three.
        var daubed = new HashSet<(int, int)>();
        int seen = 0;
        while (daubed.Count < 3)
        {
            if (seen == client.Balls.Count)
                await client.CommandAsync("BingoBall");
            int number = client.Balls[seen++];
            for (int t = 0; t < client.Tickets.Count && daubed.Count < 3; t++)
            {
                if (client.Tickets[t].Any(c => c.Contains(number)) && daubed.Add((t, number)))
                    Assert.True(await client.StrikeAsync(t, number));
            }
        }
    }

    /// <summary>
    /// Expects five columns of at least five cells, addressed as columns[column][row]. Tests 13
    /// patterns: five rows, five columns, two diagonals and the four corners.
    /// </summary>
    public static bool HasPattern(List<int>[] columns, HashSet<int> daubed)
    {
        bool Marked(int c, int r) => daubed.Contains(columns[c][r]);
        var lines = new List<(int C, int R)[]>();
        for (int i = 0; i < 5; i++)
        {
            // Fixes the row and runs over the columns; the next line does the reverse.
            lines.Add(Enumerable.Range(0, 5).Select(j => (j, i)).ToArray());
            lines.Add(Enumerable.Range(0, 5).Select(j => (i, j)).ToArray());
        }
        lines.Add(Enumerable.Range(0, 5).Select(j => (j, j)).ToArray());
        lines.Add(Enumerable.Range(0, 5).Select(j => (j, 4 - j)).ToArray());
        lines.Add([(0, 0), (4, 0), (0, 4), (4, 4)]);
        return lines.Any(line => line.All(p => Marked(p.C, p.R)));
    }
}
