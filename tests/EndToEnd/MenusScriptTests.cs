using desktop;
using helper.firebase;
using veltrane.encryption;
using veltrane.tambola;

namespace EndToEnd;

[Collection(EndToEndCollection.Name)]
public sealed class MenusScriptTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("bingo-menus-").FullName;

    [Fact]
    public void Every_menu_is_visited_the_early_leave_is_refunded_and_the_sound_settings_are_shown_again_after_a_restart()
    {
        LevelClient.ResetProcessState();
        var settings = Path.Combine(RepositoryPaths.Root, "scripts", "fast-match.settings.json");
        var data = Path.Combine(directory, "data");
        var output = new StringWriter();
        var error = new StringWriter();

        var first = DesktopApp.Run(["--headless", "--scene", "Level", "--data-dir", data, "--backend-settings", settings, "--script", Script("menus.txt")], output, error);
        Assert.True(first == 0, error + Environment.NewLine + output);
        var record = ReadSave(data);
        // The first match's two tickets were refunded once; one 30-gem powerup pack was bought (the wheel may add gems).
        Assert.Single(File.ReadAllLines(Path.Combine(data, "bingo.log")), line => line.Contains("Refunded 20 credits", StringComparison.Ordinal));
        Assert.InRange(record.Gems, 970, 980);
        Assert.InRange(record.Powerups!.Sum(), 18, 40);
        Assert.Equal(3, record.AvatarId);

        LevelClient.ResetProcessState();
        var second = DesktopApp.Run(["--headless", "--scene", "Map", "--data-dir", data, "--backend-settings", settings, "--script", Script("menus-again.txt")], output, error);
        Assert.True(second == 0, error + Environment.NewLine + output);
    }

    private static string Script(string name) => Path.Combine(RepositoryPaths.Root, "scripts", name);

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
