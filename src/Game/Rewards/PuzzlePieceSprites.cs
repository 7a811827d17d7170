using System.Numerics;
using engine.rendering;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The current map's puzzle pictures: its pieces, locked or unlocked.</summary>
/// <remarks>
/// The pieces come from the map's content when it has been loaded; otherwise from the installed strip that
/// tools/generate_map_assets.py writes (Pieces.png: a column per piece, unlocked on top and locked below).
/// </remarks>
public static class PuzzlePieceSprites
{
    /// <summary>The side of one piece in the strip, its natural size on screen.</summary>
    public const float PIECE_SIZE = 128f;

    public static Vector2 NaturalSize => new(PIECE_SIZE, PIECE_SIZE);

    /// <summary>The map being played: the level's shared record when it is for the current map, else the map table's entry.</summary>
    public static MapItem? CurrentMapItem()
    {
        var profile = PlayerProfile.Instance;
        var shared = LevelProperty.Shared.MapItem;
        return shared is not null && shared.MapIndex == profile.CurrentMap ? shared : profile.mapHelper?.GetMapItem(profile.CurrentMap);
    }

    /// <summary>Shows piece <paramref name="index"/> of the current map on an image.</summary>
    public static void Show(Image image, int index, bool unlocked)
    {
        var item = CurrentMapItem();
        var pieces = unlocked ? item?.UnlockedPieces : item?.LockedPieces;
        if (pieces is not null && index >= 0 && index < pieces.Length && pieces[index] is { } sprite)
        {
            image.SetSprite(sprite);
            return;
        }

        var map = PlayerProfile.Instance.CurrentMap;
        var columns = Math.Max(1, item?.TotalPuzzlePiece ?? 1);
        image.Sprite = $"maps/map{map}/Pieces.png";
        image.SourceRect = new Rect((float)index / columns, unlocked ? 0f : 0.5f, 1f / columns, 0.5f);
    }
}
