using desktop;
using engine;
using helper.firebase;
using veltrane.encryption;
using veltrane.tambola;
using veltrane.tambola.achievements;

namespace EndToEnd;

[Collection(EndToEndCollection.Name)]
public sealed class DailyScriptTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("bingo-daily-").FullName;

    [Fact]
    public void After_the_tutorial_the_calendar_gift_the_free_spin_and_the_first_quest_are_claimed_and_kept()
    {
        LevelClient.ResetProcessState();
        var script = Path.Combine(RepositoryPaths.Root, "scripts", "daily.txt");
        var settings = Path.Combine(RepositoryPaths.Root, "scripts", "fast-match.settings.json");
        var data = Path.Combine(directory, "data");
        var error = new StringWriter();

        var code = DesktopApp.Run(["--headless", "--data-dir", data, "--backend-settings", settings, "--script", script], new StringWriter(), error);

        Assert.True(code == 0, error.ToString());
        var record = ReadSave(data);
        Assert.True(record.DailyBonusCollected![0], "the first day's gift is not in the save");
        var prefs = new Preferences(Path.Combine(data, Preferences.FileName), new Log());
        Assert.True(prefs.HasKey(SpinWheelActivity.NEXT_SPIN_TIME_UTC), "the free spin was not spent");
        var today = DayNumber.FromDate(DateTime.Now);
        var quest = QuestStore.Load(prefs, today, QuestStore.Password);
        Assert.True(quest.Collected[(int)QuestType.TICKETS_PLAYED], "the first quest is not stored as collected");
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
