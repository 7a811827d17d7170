/*
 * Takes the keyboard script from the repository, proves from its parsed steps that it holds no
 * mouse step, then plays the same text against a real backend. The outcome is judged from the
 * match the observer recorded and from the live profile.
 */
using engine.automation;
using veltrane.tambola;

namespace EndToEnd;

[Collection(EndToEndCollection.Name)]
public sealed class KeyboardMatchTests
{
    /// <summary>
    /// An allow-list: a step kind not named here fails the test, so a new kind has to be admitted
    /// on purpose.
    /// </summary>
    private static readonly AutomationStepKind[] KeyboardOnly =
    [
        AutomationStepKind.Key, AutomationStepKind.Wait, AutomationStepKind.WaitScene, AutomationStepKind.WaitObject,
        AutomationStepKind.RepeatUntil, AutomationStepKind.End, AutomationStepKind.Timeout, AutomationStepKind.Screenshot,
        AutomationStepKind.Quit,
    ];

    [Fact]
    public async Task The_keyboard_script_buys_daubs_every_call_claims_and_collects_without_the_mouse()
    {
        var text = File.ReadAllText(Path.Combine(RepositoryPaths.Root, "scripts", "keyboard-match.txt"));
        var steps = AutomationScript.Parse(text, "keyboard-match.txt").Steps;
        Assert.All(steps, s => Assert.Contains(s.Kind, KeyboardOnly));

        await using var client = await LevelClient.StartAsync();
        var observer = client.Observer;
        var player = client.Play(text);
        Assert.True(client.RunUntil(() => player.IsFinished, 150), player.Message + " | " + observer.Describe());
        Assert.True(player.ExitCode == 0, player.Message + " | " + observer.Describe());

        var match = Assert.Single(observer.Matches);
        Assert.Equal(2, match.Tickets.Count);
        // One bingo per ticket, ranked in the order the results arrived; the fast matches have no
        // computer players to take a rank.
        Assert.Equal([1, 2], match.Ranks);
        Assert.Equal(0, match.RefusedClaims);
        Assert.True(match.RefusedDaubs.Count == 0, observer.Describe());
        for (var ticket = 0; ticket < match.Tickets.Count; ticket++)
        {
            // With a claim sent after 12 balls, a grace of 1 checks the first 11.
            var missed = match.Undaubed(ticket, grace: 1);
            Assert.True(missed.Count == 0, $"ticket {ticket} missed [{string.Join(", ", missed)}] | {match.Describe()}");
        }

        // The rewards were collected and the player is back in the lobby for the next match.
        Assert.Equal(2, observer.Count(PlayerState.Ready));
        Assert.Equal(1, PlayerProfile.Instance.MatchesPlayed);
    }
}
