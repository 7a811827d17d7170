/*
 * Plays one match in the headless client and checks its draw in three places: the verdict raised
 * as an event, the label on the game-over screen, and a Python script given the backend's address
 * and the verdict's room and match. The script runs before the client is disposed, since that
 * stops the backend too.
 */
using System.Diagnostics;
using veltrane.tambola;

namespace EndToEnd;

[Collection(EndToEndCollection.Name)]
public sealed class FairDrawTests
{
    [Fact]
    public async Task A_played_match_is_verified_on_the_game_over_screen_and_by_the_standalone_checker()
    {
        var verdicts = new List<FairDrawVerdict>();
        await using var client = await LevelClient.StartAsync();
        // StartAsync clears the event hubs, so the handler is added only after it.
        FairDrawEventManager.AddFairDrawCheckedEvent(verdicts.Add);
        var player = client.Play(PlayScript.Matches(1));

        Assert.True(client.RunUntil(() => player.IsFinished, 120), player.Message + " | " + client.Observer.Describe());
        // Pending verdicts are passed over here and in the pick below; the first settled one is
        // judged.
        Assert.True(client.RunUntil(() => verdicts.Any(v => v.Outcome != FairDrawOutcome.Pending), 30), string.Join("; ", verdicts));
        var verdict = verdicts.First(v => v.Outcome != FairDrawOutcome.Pending);
        Assert.Equal(FairDrawOutcome.Verified, verdict.Outcome);
        Assert.Equal("Draw verified", client.FindOne("Level/GameOver/Screen/Main/Board/FairDraw/Label")?.GetComponent<engine.ui.Text>()?.Value);

        var checker = Process.Start(new ProcessStartInfo("python3",
            [Path.Combine(RepositoryPaths.Root, "tools", "check_fair_draw.py"), client.Backend.ServicesUrl.ToString(), $"{verdict.Room}", $"{verdict.Match}"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var output = await checker.StandardOutput.ReadToEndAsync() + await checker.StandardError.ReadToEndAsync();
        await checker.WaitForExitAsync();
        Assert.True(checker.ExitCode == 0, output);
        Assert.Contains("VERIFIED", output);
    }
}
