/*
 * Fetches map packages and turns the unpacked files into assets. GetDownloadSize and
 * DownloadDependencies each return a ContentOperation whose callback is polled: false means still
 * busy, true means it has ended in success or failure. The size request comes first, because the
 * size it records in serverSizes is what lets DownloadDependencies load a kept copy without the
 * network. Otherwise the package is downloaded to an archive, unpacked on a worker task, loaded,
 * and only then given a marker file holding the archive's size. Later size checks compare that
 * marker with the server's figure.
 */
using System.Globalization;
using engine.assets;
using engine.audio;
using engine.rendering;
using helper.network;

namespace veltrane.tambola;

/// <summary>
/// Map packages from the backend ("/content/{key}.zip"), unpacked into "content/{key}" of the data directory and
/// kept there: a package whose size on the server matches the kept one is not downloaded again.
/// </summary>
public sealed class HttpContentCatalogue : IContentCatalogue
{
    public const string CONTENT_FOLDER = "content";
    public static readonly TimeSpan SizeTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan DownloadTimeout = TimeSpan.FromMinutes(5);

    private readonly IHttpService http;
    private readonly AssetFiles files;
    private readonly Func<string> baseUrl;
    /// <summary>
    /// Filled only by GetDownloadSize. A key with no entry here is downloaded even if a kept copy
    /// exists.
    /// </summary>
    private readonly Dictionary<string, long> serverSizes = new(StringComparer.Ordinal);
    /// <summary>
    /// The last unpack started per key. An entry outlives a cancelled operation, which is how the
    /// next operation for that key finds work still running.
    /// </summary>
    private readonly Dictionary<string, Task<(bool Ok, string? Error)>> unpacks = new(StringComparer.Ordinal);

    /// <summary>
    /// The base address is a function called for each request, so a changed address applies from
    /// the next request on.
    /// </summary>
    public HttpContentCatalogue(IHttpService http, AssetFiles files, Func<string>? baseUrl = null)
    {
        this.http = http ?? throw new ArgumentNullException(nameof(http));
        this.files = files ?? throw new ArgumentNullException(nameof(files));
        this.baseUrl = baseUrl ?? (() => ServiceEndpoints.BaseUrl);
    }

    private string DataRoot => files.DataRoot ?? throw new InvalidOperationException("the game has no data directory for content");

    public ContentOperation<long> GetDownloadSize(string key)
    {
        if (!IsValidKey(key)) return ContentOperation<long>.Failed($"\"{key}\" is not a content key");
        var request = http.Head(PackageUrl(key), SizeTimeout);
        return new ContentOperation<long>(op =>
        {
            if (!request.IsDone) return false;
            using (request)
            {
                if (!request.IsSuccess)
                {
                    op.Fail($"the size of {key} is unknown: {request.Error ?? "status " + request.StatusCode}");
                    return true;
                }

                // A negative length, meaning no usable size, is treated as 0.
                var size = Math.Max(request.ContentLength, 0);
                serverSizes[key] = size;
                // Zero is reserved for "nothing to download", so an unknown size is reported as 1.
                // With a marker of 5000, a server size of 5000 gives 0, 6000 gives 6000, and a
                // missing length gives 1.
                op.Succeed(IsCurrent(key, size) ? 0 : Math.Max(size, 1));
                return true;
            }
        });
    }

    public ContentOperation<IReadOnlyList<ContentPackage>> DownloadDependencies(string key)
    {
        if (!IsValidKey(key)) return ContentOperation<IReadOnlyList<ContentPackage>>.Failed($"\"{key}\" is not a content key");
        if (serverSizes.TryGetValue(key, out var known) && IsCurrent(key, known))
        {
            if (TryLoadPackage(key, out var kept, out _))
            {
                return ContentOperation<IReadOnlyList<ContentPackage>>.Completed([kept!]);
            }

            // A kept copy that no longer loads is dropped and fetched again.
            Forget(key);
        }

        Directory.CreateDirectory(ContentRoot);
        // The archive lies beside the package folder, not in it, so LoadPackage does not list it
        // among the package's files.
        var archive = Path.Combine(ContentRoot, key + ".zip.part");
        // A cancelled load of the same key may still be unpacking from the same archive into the same folder: wait for it.
        unpacks.TryGetValue(key, out var previous);
        // Created on a later poll and shared with the cancel callback, which finds null if the
        // operation is cancelled before the download starts.
        IHttpRequest? download = null;
        var cancelled = new CancellationTokenSource();
        Task<(bool Ok, string? Error)>? unpacking = null;
        return new ContentOperation<IReadOnlyList<ContentPackage>>(op =>
        {
            if (previous is { IsCompleted: false }) return false;
            download ??= http.Download(PackageUrl(key), archive, DownloadTimeout);
            if (unpacking is null)
            {
                // Progress follows the download alone; unpacking does not move it further.
                op.PercentComplete = download.Progress;
                if (!download.IsDone) return false;
                using (download)
                {
                    if (!download.IsSuccess)
                    {
                        op.Fail($"the package {key} did not download: {download.Error ?? "status " + download.StatusCode}");
                        return true;
                    }
                }

                // Unpacking reads and writes files: off the main thread, polled like the download.
                var folder = PackageFolder(key);
                var token = cancelled.Token;
                // Tuple items are evaluated left to right, so TryUnpack has set error before the
                // second item reads it.
                unpacking = Task.Run(() => (ContentPackageUnpacker.TryUnpack(archive, folder, out var error, token), error));
                unpacks[key] = unpacking;
                return false;
            }

            if (!unpacking.IsCompleted) return false;
            unpacks.Remove(key);
            var (ok, error) = unpacking.Result;
            // Read before the archive is deleted, since this length becomes the marker that
            // IsCurrent compares with the server's size.
            var size = new FileInfo(archive).Length;
            TryDelete(archive);
            if (!ok)
            {
                op.Fail($"the package {key} was refused: {error}");
                return true;
            }

            files.ForgetSizes();
            if (!TryLoadPackage(key, out var package, out var damaged))
            {
                Forget(key);
                op.Fail($"the package {key} was refused: {damaged}");
                return true;
            }

            // Marked as kept only once it loads, so a damaged copy is never taken for a good one.
            File.WriteAllText(MarkerPath(key), size.ToString(CultureInfo.InvariantCulture));
            op.Succeed([package!]);
            return true;
        }, () =>
        {
            // Stops an unpack through its token but leaves its entry in unpacks, so a following
            // load of the key can still wait for it to end.
            cancelled.Cancel();
            download?.Dispose();
        });
    }

    /// <summary>
    /// Turns a damaged atlas, a missing data directory or a file error into a message; other
    /// exceptions pass through. On success only package is set, on failure only error.
    /// </summary>
    private bool TryLoadPackage(string key, out ContentPackage? package, out string? error)
    {
        try
        {
            package = LoadPackage(key);
            error = null;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            package = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Drops a kept package: its marker first, so a half-removed folder is never taken for a kept one.</summary>
    private void Forget(string key)
    {
        try
        {
            File.Delete(MarkerPath(key));
            if (Directory.Exists(PackageFolder(key))) Directory.Delete(PackageFolder(key), recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The marker is what counts: without it the copy is downloaded again over whatever stays.
        }

        // Runs even when the deletion failed, because some of the files may already be gone.
        files.ForgetSizes();
    }

    /// <summary>The assets of a kept package: its sounds, its atlases and the pictures that are not an atlas's texture.</summary>
    public ContentPackage LoadPackage(string key)
    {
        var folder = PackageFolder(key);
        // An asset key rather than a disk path, so it uses forward slashes on every platform.
        var keyPrefix = $"{CONTENT_FOLDER}/{key}/";
        var assets = new List<ContentAsset>();
        var textures = new HashSet<string>(StringComparer.Ordinal);
        // A missing folder gives a package with no assets, not an error. Ordinal sorting fixes the
        // order, which matters because MapContentPlacer lets a later sound replace an earlier one.
        var names = Directory.Exists(folder) ? Directory.GetFiles(folder).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList() : [];
        foreach (var name in names.Where(n => n.EndsWith(".atlas.json", StringComparison.OrdinalIgnoreCase)))
        {
            if (SpriteAtlas.TryLoad(files, SpriteRef.DataPrefix + keyPrefix + name, out var atlas, out var error))
            {
                // Cuts the whole double extension: "pieces.atlas.json" becomes "pieces", where
                // GetFileNameWithoutExtension would leave "pieces.atlas".
                assets.Add(new ContentAsset(name[..^".atlas.json".Length], Atlas: atlas));
                // Collected before the second loop, which needs the full set to avoid listing an
                // atlas's texture again as a separate picture.
                textures.Add(atlas!.Texture.Key);
            }
            else
            {
                throw new InvalidOperationException($"the atlas {name} of {key} is damaged: {error}");
            }
        }

        foreach (var name in names)
        {
            // Only the extension is lowercased. The stem keeps its case, since MapContentPlacer
            // matches "Level" case-sensitively.
            var extension = Path.GetExtension(name).ToLowerInvariant();
            var stem = Path.GetFileNameWithoutExtension(name);
            if (extension is ".wav" or ".ogg" or ".mp3")
            {
                assets.Add(new ContentAsset(stem, Clip: AudioClip.FromDataFile(keyPrefix + name)));
            }
            else if (extension == ".png" && !textures.Contains(SpriteRef.DataPrefix + keyPrefix + name))
            {
                assets.Add(new ContentAsset(stem, Picture: SpriteRef.FromDataFile(keyPrefix + name)));
            }
        }

        return new ContentPackage(key, assets);
    }

    /// <summary>Keys are plain names ("map3"), so a key can never become a path.</summary>
    public static bool IsValidKey(string? key) => !string.IsNullOrEmpty(key) && key.Length <= 64 && key.All(char.IsAsciiLetterOrDigit);

    private string ContentRoot => Path.Combine(DataRoot, CONTENT_FOLDER);

    private string PackageFolder(string key) => Path.Combine(ContentRoot, key);

    /// <summary>
    /// Valid keys contain no dot, so a marker's name cannot clash with another key's folder.
    /// </summary>
    private string MarkerPath(string key) => Path.Combine(ContentRoot, key + ".package");

    private string PackageUrl(string key) => $"{baseUrl().TrimEnd('/')}/content/{key}.zip";

    /// <summary>
    /// The folder, the marker and an equal size are all required; a marker that is not a number
    /// counts as not current, which leads to a new download.
    /// </summary>
    private bool IsCurrent(string key, long serverSize)
    {
        try
        {
            return Directory.Exists(PackageFolder(key)) && File.Exists(MarkerPath(key))
                && long.TryParse(File.ReadAllText(MarkerPath(key)).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kept)
                && kept == serverSize;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// A locked archive does not fail the load; the next download of the key writes to the same
    /// path.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
    }
}
