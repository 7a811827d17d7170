/*
 * Plays the new-player script in one run, then checks the live profile, the save record and the
 * map package in the data directory.
 */
using veltrane.tambola;

namespace EndToEnd;

[Collection(EndToEndCollection.Name)]
public sealed class NewPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and disposes it afterwards, so a run is not
    /// shared between tests.
    /// </summary>
    private readonly ScriptRun run = new("new-player");

    [Fact]
    public void A_new_guest_plays_the_tutorial_match_then_a_public_one_and_the_save_says_so()
    {
        var code = run.Play("new-player.txt");

        Assert.True(code == 0, run.Error.ToString());
        Assert.False(PlayerProfile.Instance.IsTutorial);
        var record = run.ReadSave();
        Assert.Equal("Robin", record.UserName);
        Assert.Equal(2, record.AvatarId);
        Assert.Equal(2, record.MatchesPlayed);
        Assert.True(record.XP > 0, "the matches gave no XP");
        Assert.True(record.TicketsPlayed >= 4, $"{record.TicketsPlayed} tickets played");
        Assert.True(File.Exists(Path.Combine(run.Data, "content", "map1", "Pieces.atlas.json")), "map 1's package was not kept");
    }

    public void Dispose() => run.Dispose();
}
