using System.Buffers.Binary;
using System.Numerics;

namespace engine.rendering;

/// <summary>
/// The pixel size of sprite files, read from their PNG headers without decoding them, so that layout and 9-slice
/// panels work the same headless and in the window. Each file is read once.
/// </summary>
public sealed class SpriteSizes
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private readonly Dictionary<string, Vector2> known = new(StringComparer.Ordinal);

    /// <param name="assetsRoot">The assets folder sprite keys are relative to.</param>
    public SpriteSizes(string assetsRoot)
    {
        AssetsRoot = Path.GetFullPath(assetsRoot);
    }

    public string AssetsRoot { get; }

    /// <summary>The nearest "assets" folder with sprites above the running program (a run from the repository's build output).</summary>
    public static SpriteSizes FindDefault()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "sprites")))
            {
                return new SpriteSizes(candidate);
            }
        }

        return new SpriteSizes(Path.Combine(AppContext.BaseDirectory, "assets"));
    }

    /// <summary>The sprite's width and height in pixels; false for no sprite, a missing file or one that is not a PNG.</summary>
    public bool TryGetSize(SpriteRef sprite, out Vector2 size)
    {
        size = default;
        if (sprite.IsNone || sprite.IsData)
        {
            return false;
        }

        if (known.TryGetValue(sprite.Key, out size))
        {
            return size != Vector2.Zero;
        }

        size = Read(sprite.Key);
        known[sprite.Key] = size;
        return size != Vector2.Zero;
    }

    private Vector2 Read(string key)
    {
        var path = Path.GetFullPath(Path.Combine(AssetsRoot, key));
        if (!path.StartsWith(AssetsRoot, StringComparison.Ordinal) || !File.Exists(path))
        {
            return Vector2.Zero;
        }

        Span<byte> header = stackalloc byte[24];
        using var file = File.OpenRead(path);
        if (file.Read(header) < header.Length || !header[..8].SequenceEqual(PngSignature))
        {
            return Vector2.Zero;
        }

        // The IHDR chunk comes first: width and height as big-endian integers.
        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        return width > 0 && height > 0 ? new Vector2(width, height) : Vector2.Zero;
    }
}
