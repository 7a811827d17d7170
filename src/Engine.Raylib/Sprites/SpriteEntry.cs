using engine.raylib.atlas;
using Raylib_cs;

namespace engine.raylib.sprites;

/// <summary>A loaded sprite: its atlas region, or its own texture when it is too large for a page; missing when the file could not be read.</summary>
public sealed class SpriteEntry
{
    public static readonly SpriteEntry Missing = new(default, null);

    public SpriteEntry(AtlasRegion region, Texture2D? ownTexture)
    {
        Region = region;
        OwnTexture = ownTexture;
    }

    public AtlasRegion Region { get; }

    /// <summary>Set for sprites drawn from a texture of their own.</summary>
    public Texture2D? OwnTexture { get; }

    public bool IsMissing => ReferenceEquals(this, Missing);
}
