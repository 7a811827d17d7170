namespace veltrane.tambola;

/// <summary>Finds the installed game's files: the assets folder beside the program, or the nearest one above it.</summary>
public static class LevelAssets
{
    private static string? root;

    /// <summary>The assets folder; the host may set it, else it is searched for once.</summary>
    public static string Root
    {
        get => root ??= FindRoot();
        set => root = value;
    }

    /// <summary>The path of a file of assets/data, or null when it is not installed.</summary>
    public static string? DataFile(string name)
    {
        var path = Path.Combine(Root, "data", name);
        return File.Exists(path) ? path : null;
    }

    /// <summary>Whether an asset key (a path under assets/) names an installed file.</summary>
    public static bool Exists(string key) => File.Exists(Path.Combine(Root, key));

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "data")))
            {
                return candidate;
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
