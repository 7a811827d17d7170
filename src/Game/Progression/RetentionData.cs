using System.Text.Json;
using System.Text.Json.Serialization;
using engine;
using engine.assets;
using veltrane.tambola.achievements;

namespace veltrane.tambola;

/// <summary>
/// The designer data of the features that bring the player back (assets/data): the daily gifts, the spin wheel, the
/// achievements and the daily quests, read once per process.
/// </summary>
public sealed class RetentionData
{
    public const string DAILY_BONUS_FILE = "daily_bonus.json";
    public const string SPIN_WHEEL_FILE = "spin_wheel.json";
    public const string ACHIEVEMENTS_FILE = "achievements.json";
    public const string QUESTS_FILE = "quests.json";

    private static RetentionData? loaded;

    public DailyBonusData DailyBonus { get; init; } = new();

    public SpinWheelData SpinWheel { get; init; } = new();

    /// <summary>The eleven achievements, in type order.</summary>
    public List<AchievementItem> Achievements { get; init; } = [];

    public QuestData Quests { get; init; } = new();

    /// <summary>The data of the installed assets, read on first use; a file that cannot be read is logged and its feature gets empty data.</summary>
    public static RetentionData Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (loaded is not null) return loaded;
        var folder = Path.Combine(AssetFiles.Of(context).AssetsRoot ?? FindAssetsRoot(), "data");
        loaded = Load(folder, message => context.Log.Error(message));
        return loaded;
    }

    /// <summary>Reads the four files of <paramref name="folder"/>; each fault is reported and leaves that feature empty.</summary>
    public static RetentionData Load(string folder, Action<string> reportError)
    {
        ArgumentNullException.ThrowIfNull(reportError);
        var daily = Read<DailyBonusData>(Path.Combine(folder, DAILY_BONUS_FILE), d => d.Validate(), reportError) ?? new DailyBonusData();
        var wheel = Read<SpinWheelData>(Path.Combine(folder, SPIN_WHEEL_FILE), w => w.Validate(), reportError) ?? new SpinWheelData();
        var achievements = Read<List<AchievementItem>>(Path.Combine(folder, ACHIEVEMENTS_FILE), ValidateAchievements, reportError) ?? [];
        var quests = Read<QuestData>(Path.Combine(folder, QUESTS_FILE), q => q.Validate(), reportError) ?? new QuestData();
        return new RetentionData { DailyBonus = daily, SpinWheel = wheel, Achievements = achievements, Quests = quests };
    }

    internal static string? ValidateAchievements(List<AchievementItem> items)
    {
        if (items.Count != UserData.AchievementCount) return $"there must be {UserData.AchievementCount} achievements, there are {items.Count}";
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is null || (int)items[i].Type != i) return $"achievement {i} must be of type {(AchievementType)i}";
            if (items[i].FirstTarget <= 0) return $"achievement {(AchievementType)i} needs a positive first target";
            if (items[i].MultiPlier is not { Length: > 0 } || items[i].MultiPlier.Any(f => f < 1)) return $"achievement {(AchievementType)i} needs target factors of 1 or more";
            if (items[i].RewardMultiplier is not { Length: > 0 } || items[i].RewardMultiplier.Any(f => f < 1)) return $"achievement {(AchievementType)i} needs reward factors of 1 or more";
        }

        return null;
    }

    private static T? Read<T>(string path, Func<T, string?> validate, Action<string> reportError)
        where T : class
    {
        try
        {
            var parsed = JsonSerializer.Deserialize<T>(File.ReadAllText(path), DataAssetJson.Options);
            var error = parsed is null ? "it is empty" : validate(parsed);
            if (error is null) return parsed;
            reportError($"{Path.GetFileName(path)} is refused: {error}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            reportError($"{Path.GetFileName(path)} could not be read: {e.Message}");
        }

        return null;
    }

    // Without a host that says where the assets are: the nearest "assets" folder with data above the program.
    private static string FindAssetsRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "data"))) return candidate;
        }

        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
