/*
 * Walks up from the folder of the running test to the first one that holds Bingo.slnx and builds
 * asset paths from there, whatever the depth of the output folder.
 */
namespace TestSupport;

/// <summary>Finds files of the checkout (assets, docs) from the test's output folder.</summary>
public static class RepositoryPaths
{
    /// <summary>
    /// Searched once, when the type is initialised; a failed search therefore reaches callers
    /// wrapped in a TypeInitializationException.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string Asset(params string[] parts) => Path.Combine([Root, "assets", .. parts]);

    private static string FindRoot()
    {
        // Parent is null above the drive root, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Bingo.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("the repository root (Bingo.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
