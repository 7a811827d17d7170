namespace veltrane.tambola;

/// <summary>The table of all maps, with accessors that read the entry of the profile's current map.</summary>
public sealed class MapHelper
{
    public MapHelper()
    {
    }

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

    public MapItem? GetMapItem(int map) => map >= 1 && map <= mapItems.Count ? mapItems[map - 1] : null;

    private MapItem? Current => GetMapItem(PlayerProfile.Instance.CurrentMap);
}
