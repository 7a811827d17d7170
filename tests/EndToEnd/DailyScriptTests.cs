/*
 * Plays the daily script through a ScriptRun, then judges it by what was stored: the save record
 * for the calendar gift, the preferences for the free spin and the quest.
 */
using engine;
using veltrane.tambola;
using veltrane.tambola.achievements;

namespace EndToEnd;

[Collection(EndToEndCollection.Name)]
public sealed class DailyScriptTests : IDisposable
{
    private readonly ScriptRun run = new("daily");

    [Fact]
    public void After_the_tutorial_the_calendar_gift_the_free_spin_and_the_first_quest_are_claimed_and_kept()
    {
        var code = run.Play("daily.txt");

        Assert.True(code == 0, run.Error.ToString());
        var record = run.ReadSave();
        var data = run.Data;
        Assert.True(record.DailyBonusCollected![0], "the first day's gift is not in the save");
        // Opened anew from its path in the run's data directory, so the spin and quest checks rest
        // on what was stored there, not on the game's own instance.
        var prefs = new Preferences(Path.Combine(data, Preferences.FileName), new Log());
        Assert.True(prefs.HasKey(SpinWheelActivity.NEXT_SPIN_TIME_UTC), "the free spin was not spent");
        var today = DayNumber.FromDate(DateTime.Now);
        var quest = QuestStore.Load(prefs, today, QuestStore.Password);
        Assert.True(quest.Collected[(int)QuestType.TICKETS_PLAYED], "the first quest is not stored as collected");
    }

    public void Dispose() => run.Dispose();
}
