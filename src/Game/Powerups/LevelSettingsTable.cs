using System.Text.Json;

namespace veltrane.tambola;

/// <summary>The settings of every level, read from assets/data/levels.json.</summary>
public sealed class LevelSettingsTable
{
    public const string FILE_NAME = "levels.json";

    public List<LevelSettings> Levels { get; set; } = [];

    /// <summary>The settings of a map's level; the defaults when the table has none for it.</summary>
    public LevelSettings For(int mapIndex) => Levels.FirstOrDefault(l => l.MapIndex == mapIndex) ?? new LevelSettings { MapIndex = mapIndex };

    /// <summary>The table at <paramref name="path"/>, or an empty one (every level on the defaults) with the reason when it cannot be read.</summary>
    public static LevelSettingsTable Load(string? path, out string? error)
    {
        if (path is null)
        {
            error = $"the level table {FILE_NAME} is not installed: every level drops the default counts";
            return new LevelSettingsTable();
        }

        TryLoad(path, out var table, out error);
        return table;
    }

    /// <summary>Reads the table; a missing or damaged file gives an empty table (so every level takes the defaults) and the reason.</summary>
    public static bool TryLoad(string path, out LevelSettingsTable table, out string? error)
    {
        table = new LevelSettingsTable();
        try
        {
            var parsed = JsonSerializer.Deserialize<LevelSettingsTable>(File.ReadAllText(path), DataAssetJson.Options);
            error = parsed is null ? "the level table is empty" : parsed.Validate();
            if (error is not null)
            {
                return false;
            }

            table = parsed!;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            error = $"the level table could not be read from {path}: {e.Message}";
            return false;
        }
    }

    private string? Validate()
    {
        if (Levels is null)
        {
            return "the level table has no levels";
        }

        foreach (var level in Levels)
        {
            if (level is null || level.minDrop < 0 || level.maxDrop < level.minDrop)
            {
                return $"level {level?.MapIndex} needs 0 <= minDrop <= maxDrop";
            }
        }

        return null;
    }
}
