using engine;
using veltrane.tambola;

namespace EndToEnd;

[Collection(EndToEndCollection.Name)]
public sealed class DroppedConnectionTests
{
    [Fact]
    public async Task A_connection_the_server_drops_mid_match_is_resumed_by_itself_with_the_missed_balls_and_every_accepted_daub_kept()
    {
        await using var client = await LevelClient.StartAsync(throughProxy: true);
        var proxy = client.Proxy!;
        var observer = client.Observer;
        List<(int Ticket, string Letter, int Number)>? daubsBeforeDrop = null;
        var ballsBeforeDrop = 0;
        var loadingBeforeDrop = 0;
        observer.OnBallAnnounced = _ =>
        {
            if (daubsBeforeDrop is null && observer.Current is { Balls.Count: >= 8, AcceptedDaubs.Count: >= 2 } match)
            {
                daubsBeforeDrop = [.. match.AcceptedDaubs];
                ballsBeforeDrop = match.Balls.Count;
                loadingBeforeDrop = observer.Loading.Count;

                // The server side goes; the way back reaches it only after a few more balls were called.
                proxy.UpstreamDelay = TimeSpan.FromMilliseconds(900);
                proxy.DropAll();
            }
        };
        var player = client.Play(PlayScript.Matches(1));

        // The reconnection covers the screen with the loading overlay and takes it away once the match is resumed.
        bool Resumed() => daubsBeforeDrop is not null && observer.Loading.Skip(loadingBeforeDrop).SkipWhile(on => !on).Any(on => !on);
        Assert.True(client.RunUntil(Resumed, 40), observer.Describe());
        var match = observer.Current!;
        var resumedWith = match.Balls.Count;

        // Still the one match, seated again on a second connection, with every daub the server accepted on screen.
        Assert.Single(observer.Matches);
        Assert.Equal(2, proxy.Accepted);
        foreach (var (ticket, letter, number) in daubsBeforeDrop!)
        {
            // Found by its place on the ticket: a resumed ticket list may show a struck number as a marked cell.
            var row = Array.IndexOf(match.Tickets[ticket][letter], number);
            var cell = client.FindCell(ticket, letter, row);

            // The daub mark lives in the ticket's marks layer, which the cell knows.
            Assert.True(cell?.GetComponent<BingoElement>()?.Daub is { GameObject.ActiveInHierarchy: true }, $"{ticket}_{letter}_{number} (row {row}) lost its daub: {cell?.Name ?? "no cell"}");
        }

        Assert.True(client.RunUntil(() => player.IsFinished, 60), player.Message + " | " + observer.Describe());
        Assert.True(player.ExitCode == 0, player.Message + " | " + observer.Describe());

        // The balls called while the line was down came in the catch-up, each once, and were daubed like the others.
        Assert.True(resumedWith - ballsBeforeDrop >= 2, $"{resumedWith - ballsBeforeDrop} balls caught up | {observer.Describe()}");
        Assert.Equal(match.Balls.Count, match.Balls.Distinct().Count());
        Assert.True(match.Ranks.SequenceEqual([1, 2]), match.Describe());
        Assert.True(match.RefusedDaubs.Count == 0, $"refused [{string.Join(", ", match.RefusedDaubs)}] | {match.Describe()}");
        for (var ticket = 0; ticket < match.Tickets.Count; ticket++)
        {
            var missed = match.Undaubed(ticket, grace: 1);
            Assert.True(missed.Count == 0, $"ticket {ticket} missed [{string.Join(", ", missed)}] | {match.Describe()}");
        }

        Assert.DoesNotContain(PlayerState.BackToMap, observer.States);
    }
}
