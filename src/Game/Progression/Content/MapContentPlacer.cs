using engine.assets;
using engine.rendering;

namespace veltrane.tambola;

/// <summary>
/// Puts a map package's assets on its <see cref="MapItem"/>: the sound is the music, a picture whose name starts with
/// "Level" the background, and atlas pictures "n_Unlocked" and "n_Locked" puzzle piece n.
/// </summary>
public static class MapContentPlacer
{
    /// <summary>Pieces of a map's puzzle: 6 on the first two maps, 12 on every later one.</summary>
    public static int PieceCount(int mapIndex) => mapIndex <= 2 ? 6 : 12;

    /// <summary>Empties both piece arrays to the map's size; done once per load, before any package is placed.</summary>
    public static void ResetPieces(MapItem map)
    {
        ArgumentNullException.ThrowIfNull(map);
        map.UnlockedPieces = new AtlasSprite?[PieceCount(map.MapIndex)];
        map.LockedPieces = new AtlasSprite?[PieceCount(map.MapIndex)];
    }

    /// <summary>Places one package's assets; pictures that break the naming rules are skipped and returned as problems.</summary>
    public static List<string> Place(MapItem map, ContentPackage package, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(package);
        var problems = new List<string>();
        foreach (var asset in package.Assets)
        {
            if (asset.IsAudio)
            {
                map.BGM = asset.Clip;
            }
            else if (asset.IsPicture)
            {
                if (asset.Name.StartsWith("Level", StringComparison.Ordinal))
                {
                    map.Background = asset.Picture;
                    map.BackgroundSource = Rect.Unit;
                }
            }
            else if (asset.Atlas is { } atlas)
            {
                log?.Invoke("Atlas sprites count: " + atlas.Sprites.Count);
                foreach (var sprite in atlas.Sprites)
                {
                    log?.Invoke("==> " + sprite.Name);
                    var problem = PlaceSprite(map, sprite);
                    if (problem is not null) problems.Add(problem);
                }
            }
        }

        return problems;
    }

    private static string? PlaceSprite(MapItem map, AtlasSprite sprite)
    {
        var name = sprite.Name;
        if (name.StartsWith("Level", StringComparison.Ordinal))
        {
            map.Background = sprite.Texture;
            map.BackgroundSource = sprite.Source;
            return null;
        }

        var unlocked = name.Contains("_Unlocked", StringComparison.Ordinal);
        if (!unlocked && !name.Contains("_Locked", StringComparison.Ordinal)) return null;
        var underscore = name.IndexOf('_');
        var target = unlocked ? map.UnlockedPieces : map.LockedPieces;
        if (!int.TryParse(name.AsSpan(0, underscore), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number)
            || number < 1 || number > target.Length)
        {
            return $"the picture \"{name}\" names no piece of map {map.MapIndex} (1 to {target.Length})";
        }

        target[number - 1] = sprite;
        return null;
    }
}
