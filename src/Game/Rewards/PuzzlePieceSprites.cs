using System.Numerics;
using engine.rendering;

namespace veltrane.tambola;

/// <summary>Where a map's puzzle pieces sit in its content: one strip, a column per piece, unlocked on top and locked below.</summary>
/// <remarks>The layout is the one tools/generate_map_assets.py writes (Pieces.png with Pieces.atlas.json).</remarks>
public static class PuzzlePieceSprites
{
    /// <summary>The side of one piece in the strip, its natural size on screen.</summary>
    public const float PIECE_SIZE = 128f;

    public static SpriteRef Texture(int map) => $"maps/map{map}/Pieces.png";

    /// <summary>The map's picture, shown whole once its puzzle is complete.</summary>
    public static SpriteRef Picture(int map) => $"maps/map{map}/LevelBackground.png";

    public static Rect Source(int index, int totalPieces, bool unlocked)
    {
        var columns = Math.Max(1, totalPieces);
        return new Rect((float)index / columns, unlocked ? 0f : 0.5f, 1f / columns, 0.5f);
    }

    public static Vector2 NaturalSize => new(PIECE_SIZE, PIECE_SIZE);

    /// <summary>Shows piece <paramref name="index"/> of the current map on an image.</summary>
    public static void Show(engine.ui.Image image, int index, bool unlocked)
    {
        var profile = PlayerProfile.Instance;
        var map = profile.CurrentMap;
        image.Sprite = Texture(map);
        image.SourceRect = Source(index, profile.mapHelper?.GetTotalPuzzlePieceOfMap(map) ?? 1, unlocked);
    }
}
