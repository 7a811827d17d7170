using System.Text.Json;

namespace veltrane.tambola;

/// <summary>The shop's entries by tab, read from the data asset shop.json: bingo credit packs (tab 1) and powerup packs (tab 2).</summary>
public sealed class ShopCatalogue
{
    public const string FILE_NAME = "shop.json";

    public ShopItem[] BingoCreditPacks { get; set; } = [];

    public ShopItem[] PowerupPacks { get; set; } = [];

    /// <summary>Parses the asset; entries with no title, a negative price or nothing in them are refused with the reason.</summary>
    public static bool TryParse(string json, out ShopCatalogue catalogue, out string? error)
    {
        catalogue = new ShopCatalogue();
        ShopCatalogue? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<ShopCatalogue>(json, DataAssetJson.Options);
        }
        catch (JsonException e)
        {
            error = "shop data is not valid JSON: " + e.Message;
            return false;
        }

        if (parsed is null)
        {
            error = "shop data is empty";
            return false;
        }

        foreach (var item in parsed.BingoCreditPacks.Concat(parsed.PowerupPacks))
        {
            item.Powerups ??= [0, 0, 0];
            if (string.IsNullOrWhiteSpace(item.Title) || !float.IsFinite(item.Price) || item.Price < 0f || item.BingoCredits < 0
                || item.Powerups.Length != 3 || item.Powerups.Any(n => n < 0) || (item.BingoCredits == 0 && !item.HasPowerups))
            {
                error = $"shop entry \"{item.Title}\" needs a title, a price of 0 or more, and credits or powerups (three tier counts, none negative)";
                return false;
            }
        }

        catalogue = parsed;
        error = null;
        return true;
    }

    /// <summary>Reads the asset file; a missing or damaged file gives an empty shop and the reason.</summary>
    public static bool TryLoad(string path, out ShopCatalogue catalogue, out string? error)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            catalogue = new ShopCatalogue();
            error = $"shop data could not be read from {path}: {e.Message}";
            return false;
        }

        return TryParse(json, out catalogue, out error);
    }
}
