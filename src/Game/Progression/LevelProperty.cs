using engine.rendering;

namespace veltrane.tambola;

/// <summary>What the map scene hands to the level scene: the map being played, and one popup picture per map.</summary>
public sealed class LevelProperty
{
    /// <summary>The one record both scenes share for the life of the process.</summary>
    public static LevelProperty Shared { get; private set; } = new();

    /// <summary>The map being played; set just before the level scene is loaded.</summary>
    public MapItem? MapItem { get; set; }

#pragma warning disable IDE1006 // the data asset's field name
    /// <summary>Entry MapIndex − 1 is that map's popup picture.</summary>
    public List<SpriteRef> popupBackgrounds { get; set; } = [];
#pragma warning restore IDE1006

    public SpriteRef MapPopupSprite => MapItem is null ? SpriteRef.None : GetPopupBackground(MapItem.MapIndex);

    public SpriteRef GetPopupBackground(int mapIndex) =>
        mapIndex >= 1 && mapIndex <= popupBackgrounds.Count ? popupBackgrounds[mapIndex - 1] : SpriteRef.None;

    internal static void ResetForTests() => Shared = new LevelProperty();
}
