namespace engine.raylib.assets;

/// <summary>Turns asset keys ("sprites/ball.png", "fonts/DejaVuSans.ttf") into files under the assets folder, refusing keys that would leave it.</summary>
public sealed class AssetLocator
{
    public AssetLocator(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>The absolute assets folder.</summary>
    public string Root { get; }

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

    /// <summary>The file for <paramref name="key"/>, or false when the key is empty, rooted or escapes the assets folder.</summary>
    public bool TryResolve(string? key, out string path)
    {
        path = string.Empty;
        if (string.IsNullOrWhiteSpace(key) || Path.IsPathRooted(key))
        {
            return false;
        }

        var full = Path.GetFullPath(Path.Combine(Root, key));
        var rootWithSeparator = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            return false;
        }

        path = full;
        return true;
    }
}
