/*
 * Holds the map table and looks maps up by their number, which starts at 1. TryLoad hands out a
 * parsed table only after Validate has confirmed that list order matches MapIndex, which is what
 * lets lookups index the list directly. The current-map accessors ask PlayerProfile for the map
 * number on each read and fall back to zeros when it is outside the table.
 */
using System.Text.Json;

namespace veltrane.tambola;

/// <summary>The table of all maps, with accessors that read the entry of the profile's current map.</summary>
public sealed class MapHelper
{
    /// <summary>The map table's file name under the data folder.</summary>
    public const string FILE_NAME = "maps.json";

    public MapHelper()
    {
    }

    /// <summary>
    /// Copies the list without validating it, so the items must already be in MapIndex order from
    /// 1.
    /// </summary>
    public MapHelper(IEnumerable<MapItem> items)
    {
        mapItems = items.ToList();
    }

#pragma warning disable IDE1006 // the table keeps its data-asset name
    public List<MapItem> mapItems { get; set; } = [];
#pragma warning restore IDE1006

    public int TicketCost => Current?.TicketCost ?? 0;

    public int[] MapCompletedRewards => Current?.LevelCompleteReward ?? [0, 0, 0];

    public int[] PowerupRewards => Current?.PowerupRewards ?? [0, 0, 0];

    public int TotalPuzzlePiece => Current?.TotalPuzzlePiece ?? 0;

    public int GetTotalPuzzlePieceOfMap(int map) => map >= 1 && map <= mapItems.Count ? mapItems[map - 1].TotalPuzzlePiece : 0;

    /// <summary>
    /// With 12 maps, 1 reads index 0 and 12 reads index 11, while 0 and 13 give null.
    /// </summary>
    public MapItem? GetMapItem(int map) => map >= 1 && map <= mapItems.Count ? mapItems[map - 1] : null;

    /// <summary>Reads the map table; a missing or damaged file gives an empty table and the reason.</summary>
    public static bool TryLoad(string path, out MapHelper maps, out string? error)
    {
        // Assigned first, so a failed load still leaves the caller an empty table.
        maps = new MapHelper();
        try
        {
            var parsed = JsonSerializer.Deserialize<MapHelper>(File.ReadAllText(path), DataAssetJson.Options);
            error = parsed is null ? "the map table is empty" : parsed.Validate();
            if (error is not null) return false;
            maps = parsed!;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            error = $"the map table could not be read from {path}: {e.Message}";
            return false;
        }
    }

    private string? Validate()
    {
        if (mapItems is null || mapItems.Count == 0) return "the map table has no maps";
        for (var i = 0; i < mapItems.Count; i++)
        {
            var map = mapItems[i];
            if (map is null || map.MapIndex != i + 1) return $"map entry {i} must have MapIndex {i + 1}";
            if (map.TotalPuzzlePiece <= 0) return $"map {i + 1} needs puzzle pieces";
            // A null in the file replaces the property's initial array, so it becomes zeros here.
            map.LevelCompleteReward ??= [0, 0, 0];
            map.PowerupRewards ??= [0, 0, 0];
        }
        return null;
    }

    private MapItem? Current => GetMapItem(PlayerProfile.Instance.CurrentMap);
}
