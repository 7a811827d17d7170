/*
 * Turns a sprite key into a drawable entry by checking the last key asked for, then a dictionary,
 * and only then the disk. A loaded image ends up either in the shared atlas or, when the atlas
 * says it does not fit, in a texture this cache owns. Failures are stored as the shared missing
 * entry, so callers get an entry instead of null and the file is not tried again. Disposal unloads
 * only the owned textures and leaves the atlas alone.
 */
using engine.raylib.assets;
using engine.raylib.atlas;
using engine.rendering;
using Raylib_cs;

namespace engine.raylib.sprites;

/// <summary>Loads PNG sprites by asset key on first use and packs them into the atlas; each key is read once, a missing one is reported once.</summary>
public sealed class SpriteCache : IDisposable
{
    private readonly AssetLocator assets;
    private readonly TextureAtlas atlas;
    private readonly Action<string> warn;
    private readonly Dictionary<string, SpriteEntry> entries = new(StringComparer.Ordinal);
    private readonly List<Texture2D> ownTextures = [];
    private string? lastKey;
    private SpriteEntry? lastEntry;

    public SpriteCache(AssetLocator assets, TextureAtlas atlas, Action<string>? warn = null)
    {
        this.assets = assets;
        this.atlas = atlas;
        this.warn = warn ?? (_ => { });
    }

    /// <summary>The sprite for <paramref name="sprite"/>, loading it now if needed. Large sprites get their own texture, which needs the GL context.</summary>
    public SpriteEntry Get(SpriteRef sprite)
    {
        if (sprite.IsNone)
        {
            return SpriteEntry.Missing;
        }

        // Compares references, not characters, to skip hashing; an equal key in another string
        // object still finds its entry in the dictionary below.
        if (ReferenceEquals(sprite.Key, lastKey) && lastEntry is not null)
        {
            return lastEntry;
        }

        if (!entries.TryGetValue(sprite.Key, out var entry))
        {
            entry = Load(sprite.Key);
            entries[sprite.Key] = entry;
        }

        lastKey = sprite.Key;
        lastEntry = entry;
        return entry;
    }

    public void Dispose()
    {
        foreach (var texture in ownTextures)
        {
            Raylib.UnloadTexture(texture);
        }

        // Forget the entries too, since some hold textures that were just unloaded.
        ownTextures.Clear();
        entries.Clear();
        lastEntry = null;
        lastKey = null;
    }

    private unsafe SpriteEntry Load(string key)
    {
        if (!assets.TryResolve(key, out var path) || !File.Exists(path))
        {
            warn($"Sprite \"{key}\" not found under {assets.Root}; it is not drawn.");
            return SpriteEntry.Missing;
        }

        var image = Raylib.LoadImage(path);
        if (image.Data is null || image.Width <= 0 || image.Height <= 0)
        {
            warn($"Sprite \"{key}\" is not a readable image; it is not drawn.");
            return SpriteEntry.Missing;
        }

        try
        {
            // The atlas copy below counts four bytes per pixel, so other formats are converted
            // first.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            if (!atlas.Fits(image.Width, image.Height))
            {
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                ownTextures.Add(texture);
                return new SpriteEntry(new AtlasRegion(-1, 0, 0, image.Width, image.Height), texture);
            }

            // A 16x16 image gives 1024 bytes. The span views native memory that the finally block
            // frees, so it must not be used after this call.
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            return new SpriteEntry(atlas.AddRgba(image.Width, image.Height, pixels), null);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
