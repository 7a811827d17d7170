using System.Numerics;
using System.Text.Json;
using engine.rendering;

namespace engine.assets;

/// <summary>
/// A texture holding several named pictures, read from its description file: {"texture": "Pieces.png", "sprites":
/// [{"name", "x", "y", "width", "height"}]} with pixel rectangles, y from the top. The texture is next to the file.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, AtlasSprite> byName = new(StringComparer.Ordinal);

    private SpriteAtlas(SpriteRef texture, List<AtlasSprite> sprites)
    {
        Texture = texture;
        Sprites = sprites;
        foreach (var sprite in sprites)
        {
            byName[sprite.Name] = sprite;
        }
    }

    public SpriteRef Texture { get; }

    /// <summary>The pictures in the order the description lists them.</summary>
    public IReadOnlyList<AtlasSprite> Sprites { get; }

    public bool TryGet(string name, out AtlasSprite sprite) => byName.TryGetValue(name, out sprite!);

    /// <summary>
    /// Reads a description whose key is <paramref name="descriptionKey"/> ("data:content/map3/Pieces.atlas.json");
    /// its texture's key is formed next to it. Refuses texture names that leave the folder and rectangles outside
    /// the texture, saying why.
    /// </summary>
    public static bool TryLoad(AssetFiles files, string descriptionKey, out SpriteAtlas? atlas, out string? error)
    {
        ArgumentNullException.ThrowIfNull(files);
        atlas = null;
        if (!files.TryResolve(descriptionKey, out var path))
        {
            error = $"the atlas \"{descriptionKey}\" is not a file of the game";
            return false;
        }

        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the atlas \"{descriptionKey}\" cannot be read: {e.Message}";
            return false;
        }

        var slash = descriptionKey.LastIndexOf('/');
        var folderKey = slash < 0 ? (descriptionKey.StartsWith(SpriteRef.DataPrefix, StringComparison.Ordinal) ? SpriteRef.DataPrefix : string.Empty) : descriptionKey[..(slash + 1)];
        return TryParse(json, folderKey, files, out atlas, out error);
    }

    /// <summary>Parses a description; <paramref name="folderKey"/> is the key prefix of its folder ("data:content/map3/").</summary>
    public static bool TryParse(string json, string folderKey, AssetFiles files, out SpriteAtlas? atlas, out string? error)
    {
        ArgumentNullException.ThrowIfNull(files);
        atlas = null;
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("texture", out var textureElement) || textureElement.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("sprites", out var spritesElement) || spritesElement.ValueKind != JsonValueKind.Array)
            {
                error = "an atlas needs a \"texture\" name and a \"sprites\" list";
                return false;
            }

            var textureName = textureElement.GetString()!;
            // Only a plain file name beside the description: no folders, so nothing can point outside.
            if (textureName.Length == 0 || textureName.Contains('/') || textureName.Contains('\\') || textureName is "." or "..")
            {
                error = $"the atlas texture \"{textureName}\" must be a file beside its description";
                return false;
            }

            var texture = new SpriteRef(folderKey + textureName);
            if (!files.TryGetPixelSize(texture, out var textureSize))
            {
                error = $"the atlas texture \"{texture.Key}\" is missing or not a PNG";
                return false;
            }

            var sprites = new List<AtlasSprite>();
            foreach (var item in spritesElement.EnumerateArray())
            {
                var name = item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : string.Empty;
                if (name.Length == 0 || !TryInt(item, "x", out var x) || !TryInt(item, "y", out var y)
                    || !TryInt(item, "width", out var width) || !TryInt(item, "height", out var height))
                {
                    error = "every atlas sprite needs a name, x, y, width and height";
                    return false;
                }

                if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > textureSize.X || y + height > textureSize.Y)
                {
                    error = $"the atlas sprite \"{name}\" lies outside its {textureSize.X}x{textureSize.Y} texture";
                    return false;
                }

                var source = new Rect(x / textureSize.X, y / textureSize.Y, width / textureSize.X, height / textureSize.Y);
                sprites.Add(new AtlasSprite(name, texture, source, new Vector2(width, height)));
            }

            atlas = new SpriteAtlas(texture, sprites);
            error = null;
            return true;
        }
        catch (JsonException e)
        {
            error = "the atlas is not valid JSON: " + e.Message;
            return false;
        }
    }

    private static bool TryInt(JsonElement item, string name, out int value)
    {
        value = 0;
        return item.TryGetProperty(name, out var element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }
}
