using System.IO.Compression;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;

namespace backend.content;

/// <summary>The map content packages: one zip per map folder of the assets ("map1", "map2", ...), built at start.</summary>
public sealed partial class ContentPackages
{
    private readonly Dictionary<string, string> packages = new(StringComparer.Ordinal);

    private ContentPackages() { }

    /// <summary>Zips every "assets/maps/mapN" folder into the output folder, replacing older packages.</summary>
    public static ContentPackages Build(string assetsDirectory, string outputDirectory, ILogger logger)
    {
        var result = new ContentPackages();
        string mapsDirectory = Path.Combine(assetsDirectory, "maps");
        if (!Directory.Exists(mapsDirectory))
        {
            logger.LogWarning("No map assets at {Directory}: no content package is served.", mapsDirectory);
            return result;
        }
        Directory.CreateDirectory(outputDirectory);
        foreach (string folder in Directory.EnumerateDirectories(mapsDirectory).Order(StringComparer.Ordinal))
        {
            string key = Path.GetFileName(folder);
            if (!IsValidKey(key))
                continue;
            string target = Path.Combine(outputDirectory, key + ".zip");
            string[] files = Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal).ToArray();
            if (!IsUpToDate(target, folder, files))
            {
                string temporary = target + ".tmp";
                File.Delete(temporary);
                using (var zip = ZipFile.Open(temporary, ZipArchiveMode.Create))
                {
                    foreach (string file in files)
                        zip.CreateEntryFromFile(file, Path.GetFileName(file), CompressionLevel.Optimal);
                }
                File.Move(temporary, target, overwrite: true);
            }
            result.packages[key] = target;
        }
        logger.LogInformation("Content packages: {Keys}", string.Join(", ", result.packages.Keys));
        return result;
    }

    public IReadOnlyCollection<string> Keys => packages.Keys;

    /// <summary>A package built after every file of its folder changed, with the same entries, is kept as it is.</summary>
    private static bool IsUpToDate(string target, string folder, string[] files)
    {
        if (!File.Exists(target))
            return false;
        DateTime built = File.GetLastWriteTimeUtc(target);
        if (Directory.GetLastWriteTimeUtc(folder) > built || files.Any(f => File.GetLastWriteTimeUtc(f) > built))
            return false;
        try
        {
            using var zip = ZipFile.OpenRead(target);
            return zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal).SequenceEqual(files.Select(Path.GetFileName)!);
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>The zip file of the key, when the key is well formed and was built.</summary>
    public bool TryGet(string key, out string file) =>
        packages.TryGetValue(key, out file!) && IsValidKey(key);

    public static bool IsValidKey(string key) => KeyPattern().IsMatch(key);

    [GeneratedRegex("^map[1-9][0-9]{0,3}$")]
    private static partial Regex KeyPattern();
}
