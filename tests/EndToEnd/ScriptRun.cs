using desktop;
using helper.firebase;
using veltrane.encryption;
using veltrane.tambola;

namespace EndToEnd;

/// <summary>
/// Runs the game headless on one of the repository's scripts with short matches, in a data folder of its own that is
/// removed afterwards; the process-wide state is reset before each run and at the end.
/// </summary>
public sealed class ScriptRun : IDisposable
{
    private readonly string directory;

    public ScriptRun(string name) => directory = Directory.CreateTempSubdirectory($"bingo-{name}-").FullName;

    public string Data => Path.Combine(directory, "data");

    public StringWriter Output { get; } = new();

    public StringWriter Error { get; } = new();

    /// <summary>Plays scripts/<paramref name="script"/>; <paramref name="options"/> go before the run's own.</summary>
    public int Play(string script, params string[] options)
    {
        LevelClient.ResetProcessState();
        string[] run = ["--headless", "--data-dir", Data, "--backend-settings", Path.Combine(RepositoryPaths.Root, "scripts", "fast-match.settings.json"),
            "--script", Path.Combine(RepositoryPaths.Root, "scripts", script)];
        return DesktopApp.Run([.. options, .. run], Output, Error);
    }

    /// <summary>What the run wrote to the save file.</summary>
    public UserData ReadSave()
    {
        var text = File.ReadAllText(Path.Combine(Data, SaveFileStore.FILE_NAME));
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
