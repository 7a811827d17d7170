namespace veltrane.tambola;

/// <summary>One map of the level map: its number, ticket price, puzzle size and completion rewards.</summary>
/// <remarks>Pictures, music and effects are attached by the scenes that show the map.</remarks>
public sealed class MapItem
{
    public int MapIndex { get; set; }

    public int TicketCost { get; set; }

    /// <summary>Gems, bingo credits and XP paid when the map's puzzle is completed.</summary>
    public int[] LevelCompleteReward { get; set; } = [0, 0, 0];

    /// <summary>Powerup tier array paid with the map-completed reward.</summary>
    public int[] PowerupRewards { get; set; } = [2, 2, 1];

    public int TotalPuzzlePiece { get; set; } = 12;
}
