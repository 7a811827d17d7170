using System.Text.Json;

namespace veltrane.tambola;

/// <summary>The defaults of a new player (balances, powerups, XP step, map unlock levels), read from a data asset.</summary>
public sealed class GameInitData
{
    /// <summary>The asset's file name under the data folder.</summary>
    public const string FILE_NAME = "game_init.json";

    public int Gems { get; set; } = 1000;

    public int BingoCredits { get; set; } = 240;

    /// <summary>Starting count of each powerup type, by the type's value.</summary>
    public int[] Powerups { get; set; } = [];

    /// <summary>The step of the XP curve.</summary>
    public int XPPointFrequency { get; set; } = 50;

    /// <summary>Entry i is the level at which map i + 1 unlocks; map 1 is open from the start.</summary>
    public int[] MapUnlockedAtLevel { get; set; } = [];

    /// <summary>Reads the asset's JSON; on any fault gives the built-in defaults and says why.</summary>
    public static bool TryParse(string json, out GameInitData data, out string? error)
    {
        try
        {
            var parsed = JsonSerializer.Deserialize<GameInitData>(json, DataAssetJson.Options);
            if (parsed is null)
            {
                data = new GameInitData();
                error = "game init data is empty";
                return false;
            }
            parsed.Powerups ??= [];
            parsed.MapUnlockedAtLevel ??= [];
            error = parsed.Validate();
            data = error is null ? parsed : new GameInitData();
            return error is null;
        }
        catch (JsonException e)
        {
            data = new GameInitData();
            error = "game init data is not valid JSON: " + e.Message;
            return false;
        }
    }

    /// <summary>Reads the asset file; a missing or damaged file gives the built-in defaults and the reason.</summary>
    public static bool TryLoad(string path, out GameInitData data, out string? error)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            data = new GameInitData();
            error = $"game init data could not be read from {path}: {e.Message}";
            return false;
        }
        return TryParse(json, out data, out error);
    }

    private string? Validate()
    {
        if (Gems < 0 || BingoCredits < 0) return "game init data has a negative balance";
        if (XPPointFrequency <= 0) return "game init data needs a positive XPPointFrequency";
        if (Powerups.Any(count => count < 0)) return "game init data has a negative powerup count";
        if (MapUnlockedAtLevel.Any(level => level < 1)) return "game init data has a map unlock level below 1";
        return null;
    }
}
