/*
 * Plays two matches end to end: a scripted player drives the client's screen while an observer
 * records states, tickets, ranks, claims and daubs. RunUntil advances the client until its
 * condition holds, first for the player to finish and then for the lobby state that follows, and
 * only then is the observer's record checked.
 */
using veltrane.tambola;

namespace EndToEnd;

[Collection(EndToEndCollection.Name)]
public sealed class WholeMatchTests
{
    [Fact]
    public async Task Two_whole_matches_are_played_through_the_screen_from_the_lobby_to_the_rank_and_into_the_next_one()
    {
        await using var client = await LevelClient.StartAsync();
        var observer = client.Observer;
        var player = client.Play(PlayScript.Matches(2));

        Assert.True(client.RunUntil(() => player.IsFinished, 150), player.Message + " | " + observer.Describe());
        Assert.True(player.ExitCode == 0, player.Message + " | " + observer.Describe());
        // The player may finish before the client is back at Ready, so the run goes on until the
        // third one; the exact counts below depend on that wait.
        Assert.True(client.RunUntil(() => observer.Count(PlayerState.Ready) == 3, 30), observer.Describe());

        Assert.Equal(2, observer.Matches.Count);
        foreach (var match in observer.Matches)
        {
            Assert.Equal(2, match.Tickets.Count);
            Assert.True(match.IsOver, observer.Describe());

            // Both bingos on offer are ours, one per ticket, claimed when the hint showed and never refused.
            Assert.Equal([1, 2], match.Ranks);
            Assert.Equal(0, match.RefusedClaims);
            // The message says for each refused tap whether its number had been called, which
            // separates a wrong tap from a wrong refusal.
            Assert.True(match.RefusedDaubs.Count == 0, $"refused taps [{string.Join(", ", match.RefusedDaubs.Select(d => $"{d} {(match.Balls.Contains(d.Number) ? "called" : "not called")}"))}] | {observer.Describe()}");
            for (var ticket = 0; ticket < match.Tickets.Count; ticket++)
            {
                var missed = match.Undaubed(ticket, grace: 1);
                Assert.True(missed.Count == 0, $"ticket {ticket} missed [{string.Join(", ", missed)}] | {match.Describe()} | balls [{string.Join(", ", match.Balls)}] | daubs [{string.Join(", ", match.AcceptedDaubs)}]");
            }
        }

        // Join, then each match's end: NoMoreMove, the payout and Ready again for the next one.
        Assert.Equal(2, observer.Count(PlayerState.NoMoreMove));
        Assert.Equal(3, observer.Count(PlayerState.Ready));
        Assert.DoesNotContain(PlayerState.BackToMap, observer.States);
        // The profile is a process-wide instance, so an exact 2 holds only when it starts from
        // zero matches.
        Assert.Equal(2, PlayerProfile.Instance.MatchesPlayed);
    }
}
