using System.Text.Json;
using engine;
using helper.firebase;
using veltrane.encryption;

namespace veltrane.tambola.achievements;

/// <summary>Keeps each day's quest progress in the preferences, as encrypted JSON under the key of the day.</summary>
public static class QuestStore
{
    public const string KEY_PREFIX = "daily_quest_";

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = false };

    public static string KeyOf(long dayNumber) => KEY_PREFIX + dayNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The stored progress of the day; a new day's quest when nothing is stored, and also when what is stored cannot be
    /// decrypted or read or has arrays of the wrong length (logged), so a damaged value never stops the game.
    /// </summary>
    public static Quest Load(Preferences prefs, long dayNumber, string password, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var stored = prefs.GetString(KeyOf(dayNumber));
        if (string.IsNullOrEmpty(stored)) return new Quest();
        if (!EncryptionHelper.TryDecrypt(stored, password, out var json))
        {
            log?.Warning($"The quests of day {dayNumber} could not be decrypted; the day starts afresh");
            return new Quest();
        }

        try
        {
            var quest = JsonSerializer.Deserialize<Quest>(json, Options);
            if (quest is { Quests.Length: QuestData.QUESTS, Collected.Length: QuestData.QUESTS }) return quest;
            log?.Warning($"The quests of day {dayNumber} are incomplete; the day starts afresh");
        }
        catch (JsonException e)
        {
            log?.Warning($"The quests of day {dayNumber} could not be read ({e.Message}); the day starts afresh");
        }

        return new Quest();
    }

    /// <summary>Stores the day's progress (members "Quests", "Collected", "AllQuestCollected", encrypted) and writes the preferences.</summary>
    public static void Save(Preferences prefs, long dayNumber, Quest quest, string password)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(quest);
        prefs.SetString(KeyOf(dayNumber), EncryptionHelper.Encrypt(JsonSerializer.Serialize(quest, Options), password));
        prefs.Save();
    }

    /// <summary>The password of the stored quests: a setting, whose default is the one every stored quest uses.</summary>
    public static string Password => GameSecrets.Current.DailyQuestPassword;
}
