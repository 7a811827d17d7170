/*
 * Plays two scripts in turn on one ScriptRun: the first starts in the level and is checked by its
 * save and log, the second starts at the map and is judged by its exit code.
 */
namespace EndToEnd;

[Collection(EndToEndCollection.Name)]
public sealed class MenusScriptTests : IDisposable
{
    private readonly ScriptRun run = new("menus");

    [Fact]
    public void Every_menu_is_visited_the_early_leave_is_refunded_and_the_sound_settings_are_shown_again_after_a_restart()
    {
        var first = run.Play("menus.txt", "--scene", "Level");
        Assert.True(first == 0, run.Error + Environment.NewLine + run.Output);
        // Read before the second script runs, so these are the values the first one left.
        var record = run.ReadSave();
        // The first match's two tickets were refunded once; one 30-gem powerup pack was bought (the wheel may add gems).
        Assert.Single(File.ReadAllLines(Path.Combine(run.Data, "bingo.log")), line => line.Contains("Refunded 20 credits", StringComparison.Ordinal));
        Assert.InRange(record.Gems, 970, 980);
        Assert.InRange(record.Powerups!.Sum(), 18, 40);
        Assert.Equal(3, record.AvatarId);

        var second = run.Play("menus-again.txt", "--scene", "Map");
        Assert.True(second == 0, run.Error + Environment.NewLine + run.Output);
    }

    public void Dispose() => run.Dispose();
}
