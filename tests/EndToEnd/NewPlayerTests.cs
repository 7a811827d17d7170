using desktop;
using helper.firebase;
using veltrane.encryption;
using veltrane.tambola;

namespace EndToEnd;

[Collection(EndToEndCollection.Name)]
public sealed class NewPlayerTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("bingo-new-player-").FullName;

    [Fact]
    public void A_new_guest_plays_the_tutorial_match_then_a_public_one_and_the_save_says_so()
    {
        LevelClient.ResetProcessState();
        var script = Path.Combine(RepositoryPaths.Root, "scripts", "new-player.txt");
        var settings = Path.Combine(RepositoryPaths.Root, "scripts", "fast-match.settings.json");
        var data = Path.Combine(directory, "data");
        var output = new StringWriter();
        var error = new StringWriter();

        var code = DesktopApp.Run(["--headless", "--data-dir", data, "--backend-settings", settings, "--script", script], output, error);

        Assert.True(code == 0, error.ToString());
        Assert.False(PlayerProfile.Instance.IsTutorial);
        var record = ReadSave(data);
        Assert.Equal("Robin", record.UserName);
        Assert.Equal(2, record.AvatarId);
        Assert.Equal(2, record.MatchesPlayed);
        Assert.True(record.XP > 0, "the matches gave no XP");
        Assert.True(record.TicketsPlayed >= 4, $"{record.TicketsPlayed} tickets played");
        Assert.True(File.Exists(Path.Combine(data, "content", "map1", "Pieces.atlas.json")), "map 1's package was not kept");
    }

    private static UserData ReadSave(string data)
    {
        var text = File.ReadAllText(Path.Combine(data, SaveFileStore.FILE_NAME));
        Assert.True(EncryptionHelper.TryDecrypt(text, GameSecrets.Current.SaveFilePassword, out var json), "the save could not be opened");
        Assert.True(UserDataJson.TryDeserialize(json, out var record, out var problem), problem);
        return record;
    }

    public void Dispose()
    {
        LevelClient.ResetProcessState();
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
