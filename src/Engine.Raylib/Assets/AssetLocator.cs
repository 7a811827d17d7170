using engine.assets;
using engine.rendering;

namespace engine.raylib.assets;

/// <summary>
/// Turns asset keys ("sprites/ball.png", "fonts/DejaVuSans.ttf") into files under the assets folder, and "data:" keys
/// into files under the data directory (downloaded content), refusing keys that would leave their folder.
/// </summary>
public sealed class AssetLocator
{
    public AssetLocator(string root, string? dataRoot = null)
    {
        Root = Path.GetFullPath(root);
        DataRoot = dataRoot is null ? null : Path.GetFullPath(dataRoot);
    }

    /// <summary>The absolute assets folder.</summary>
    public string Root { get; }

    /// <summary>The data directory that "data:" keys name, or null when the game has none.</summary>
    public string? DataRoot { get; }

    /// <summary>The same assets with a data directory for "data:" keys.</summary>
    public AssetLocator WithDataRoot(string dataRoot) => new(Root, dataRoot);

    /// <summary>
    /// Finds the assets folder: next to the executable when it was copied there, else the nearest
    /// "assets" folder above it (a run from the repository's build output).
    /// </summary>
    public static AssetLocator FindDefault()
    {
        var start = AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "fonts")))
            {
                return new AssetLocator(candidate);
            }
        }

        return new AssetLocator(Path.Combine(start, "assets"));
    }

    /// <summary>The file for <paramref name="key"/>, or false when the key is empty, rooted or escapes its folder.</summary>
    public bool TryResolve(string? key, out string path)
    {
        if (key is not null && key.StartsWith(SpriteRef.DataPrefix, StringComparison.Ordinal))
        {
            return AssetFiles.TryResolveUnder(DataRoot, key[SpriteRef.DataPrefix.Length..], out path);
        }

        return AssetFiles.TryResolveUnder(Root, key, out path);
    }
}
