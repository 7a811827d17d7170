using System.Text.Json.Serialization;
using engine.assets;
using engine.audio;
using engine.rendering;

namespace veltrane.tambola;

/// <summary>One map of the level map: its number, ticket price, puzzle size and completion rewards.</summary>
/// <remarks>The music, background and puzzle pictures come from the map's content package when it is loaded.</remarks>
public sealed class MapItem
{
    public int MapIndex { get; set; }

    public int TicketCost { get; set; }

    /// <summary>Gems, bingo credits and XP paid when the map's puzzle is completed.</summary>
    public int[] LevelCompleteReward { get; set; } = [0, 0, 0];

    /// <summary>Powerup tier array paid with the map-completed reward.</summary>
    public int[] PowerupRewards { get; set; } = [2, 2, 1];

    public int TotalPuzzlePiece { get; set; } = 12;

    /// <summary>The effect over the level's background; none when absent.</summary>
    public MapParticles? BgParticles { get; set; }

    /// <summary>The map's music, from its package.</summary>
    [JsonIgnore]
    public AudioClip? BGM { get; set; }

    /// <summary>The level background picture, from its package.</summary>
    [JsonIgnore]
    public SpriteRef Background { get; set; }

    /// <summary>The part of <see cref="Background"/> that is the picture (all of it, unless it came from an atlas).</summary>
    [JsonIgnore]
    public Rect BackgroundSource { get; set; } = Rect.Unit;

    [JsonIgnore]
    public AtlasSprite?[] LockedPieces { get; set; } = [];

    [JsonIgnore]
    public AtlasSprite?[] UnlockedPieces { get; set; } = [];
}
