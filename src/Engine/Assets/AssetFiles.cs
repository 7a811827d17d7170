using System.Numerics;
using engine.rendering;

namespace engine.assets;

/// <summary>
/// Where a running game's files are: the installed assets folder and the data directory (downloaded content). Turns
/// sprite and sound keys into files, refusing keys that would leave their folder, and knows a sprite's native size.
/// </summary>
public sealed class AssetFiles
{
    private readonly Dictionary<string, Vector2> sizes = new(StringComparer.Ordinal);

    public AssetFiles(string? assetsRoot, string? dataRoot)
    {
        AssetsRoot = assetsRoot is null ? null : Path.GetFullPath(assetsRoot);
        DataRoot = dataRoot is null ? null : Path.GetFullPath(dataRoot);
    }

    /// <summary>The installed assets folder; null when the host has none (a bare test).</summary>
    public string? AssetsRoot { get; }

    /// <summary>The persistent data directory, where keys starting with "data:" live.</summary>
    public string? DataRoot { get; }

    /// <summary>The files of a game: set by the host, else the data directory alone.</summary>
    public static AssetFiles Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var files = context.GetService<AssetFiles>();
        if (files is null)
        {
            files = new AssetFiles(null, context.Platform.PersistentDataPath);
            context.SetService(files);
        }

        return files;
    }

    /// <summary>The file of a key: "data:" keys below the data directory, others below the assets folder.</summary>
    public bool TryResolve(string? key, out string path)
    {
        path = string.Empty;
        if (string.IsNullOrEmpty(key))
        {
            return false;
        }

        return key.StartsWith(SpriteRef.DataPrefix, StringComparison.Ordinal)
            ? TryResolveUnder(DataRoot, key[SpriteRef.DataPrefix.Length..], out path)
            : TryResolveUnder(AssetsRoot, key, out path);
    }

    /// <summary>
    /// A file below <paramref name="root"/>, or false when the relative path is empty, rooted or climbs out of it
    /// (so a name taken from downloaded content can never point elsewhere on the disk).
    /// </summary>
    public static bool TryResolveUnder(string? root, string? relativePath, out string path)
    {
        path = string.Empty;
        if (root is null || string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath))
        {
            return false;
        }

        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relativePath));
        var rootWithSeparator = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            return false;
        }

        path = full;
        return true;
    }

    /// <summary>The pixel size of a sprite's whole picture; false when its file is missing or not a PNG.</summary>
    public bool TryGetPixelSize(SpriteRef sprite, out Vector2 size)
    {
        size = Vector2.Zero;
        if (sprite.IsNone)
        {
            return false;
        }

        if (sizes.TryGetValue(sprite.Key, out size))
        {
            return size != Vector2.Zero;
        }

        if (TryResolve(sprite.Key, out var path) && PngHeader.TryReadSize(path, out var width, out var height))
        {
            size = new Vector2(width, height);
        }

        // Missing files are remembered too, so a broken key costs one look.
        sizes[sprite.Key] = size;
        return size != Vector2.Zero;
    }

    /// <summary>Forgets the sizes read, after content in the data directory was replaced.</summary>
    public void ForgetSizes() => sizes.Clear();
}
