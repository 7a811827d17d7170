using System.IO.Compression;
using engine.assets;

namespace veltrane.tambola;

/// <summary>
/// Unpacks a downloaded package into its folder of the data directory, all or nothing: a damaged archive, or an entry
/// whose path would leave the folder, is refused and the folder's previous content stays.
/// </summary>
public static class ContentPackageUnpacker
{
    /// <summary>The most a package may unpack to; a larger one is refused rather than filling the disk.</summary>
    public const long MAX_UNPACKED_BYTES = 256L * 1024 * 1024;

    public static bool TryUnpack(string archivePath, string folder, out string? error, CancellationToken cancel = default)
    {
        var fresh = folder + ".new";
        var old = folder + ".old";
        try
        {
            DeleteFolder(fresh);
            Directory.CreateDirectory(fresh);
            using (var archive = ZipFile.OpenRead(archivePath))
            {
                long total = 0;
                foreach (var entry in archive.Entries)
                {
                    if (cancel.IsCancellationRequested)
                    {
                        error = "cancelled";
                        DeleteFolder(fresh);
                        return false;
                    }

                    var name = entry.FullName.Replace('\\', '/');
                    if (name.EndsWith('/')) continue;
                    if (!AssetFiles.TryResolveUnder(fresh, name, out var target))
                    {
                        error = $"the package holds \"{entry.FullName}\", a path outside its folder";
                        DeleteFolder(fresh);
                        return false;
                    }

                    total += entry.Length;
                    if (total > MAX_UNPACKED_BYTES)
                    {
                        error = "the package unpacks to more than " + MAX_UNPACKED_BYTES + " bytes";
                        DeleteFolder(fresh);
                        return false;
                    }

                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    entry.ExtractToFile(target, overwrite: true);
                }
            }

            // Swap in the new content only now that all of it is on disk.
            DeleteFolder(old);
            if (Directory.Exists(folder)) Directory.Move(folder, old);
            Directory.Move(fresh, folder);
            DeleteFolder(old);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = "the package could not be unpacked: " + e.Message;
            TryRestore(folder, old);
            DeleteFolder(fresh);
            return false;
        }
    }

    private static void TryRestore(string folder, string old)
    {
        try
        {
            if (!Directory.Exists(folder) && Directory.Exists(old)) Directory.Move(old, folder);
        }
        catch (IOException)
        {
        }
    }

    private static void DeleteFolder(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }
}
