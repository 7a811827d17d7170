/*
 * Fetches a configuration document over HTTP without blocking and falls back to a copy on disk
 * when the answer is unusable. Fetch starts the request and returns an operation to poll; once the
 * request is done, Finish either stores and returns the fresh values or passes the failure to
 * FromCache. The response's origin tells fresh, kept and empty values apart, and its error may be
 * set even when the values are fresh.
 */
using helper.network;

namespace veltrane.tambola;

/// <summary>Remote configuration from one of the backend's configuration endpoints, with the last good answer kept in a file for the next start.</summary>
public sealed class HttpRemoteConfigSource : IRemoteConfigSource
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly IHttpService http;
    private readonly Func<string> url;
    private readonly string? cachePath;
    private readonly TimeSpan timeout;

    /// <param name="url">The endpoint, read at every fetch (the services address may change at start).</param>
    /// <param name="cachePath">Where the last fresh answer is kept; null keeps nothing.</param>
    public HttpRemoteConfigSource(IHttpService http, Func<string> url, string? cachePath, TimeSpan? timeout = null)
    {
        this.http = http;
        this.url = url;
        this.cachePath = cachePath;
        this.timeout = timeout ?? DefaultTimeout;
    }

    public RemoteConfigFetch Fetch()
    {
        var request = http.Get(url(), timeout);
        // Null means not ready yet. The fetch receives the request's disposal because Finish still
        // has to read the status and text.
        return new RemoteConfigFetch(() => request.IsDone ? Finish(request) : null, request.Dispose);
    }

    private RemoteConfigResponse Finish(IHttpRequest request)
    {
        string error;
        if (request.Status != HttpRequestStatus.Completed)
        {
            error = $"{request.Status}: {request.Error}";
        }
        else if (request.StatusCode != 200)
        {
            // Only 200 counts as an answer: a 204 or 304 also ends in the kept copy.
            error = $"status {request.StatusCode}";
        }
        else if (!RemoteConfigValues.TryParse(request.Text, out var values, out var parseError))
        {
            error = parseError!;
        }
        else
        {
            // Storing comes after parsing, so an unreadable body cannot replace the last good
            // copy. A failed write only fills the error; the values still count as Remote.
            var cacheError = Store(request.Text);
            return new RemoteConfigResponse(ConfigOrigin.Remote, values, cacheError);
        }
        return FromCache(error);
    }

    private RemoteConfigResponse FromCache(string fetchError)
    {
        if (cachePath is null || !File.Exists(cachePath)) return new RemoteConfigResponse(ConfigOrigin.Default, RemoteConfigValues.Empty, fetchError);
        try
        {
            if (RemoteConfigValues.TryParse(File.ReadAllText(cachePath), out var cached, out var parseError))
            {
                // The fetch error travels with the cached values, so the caller can log why they
                // are not fresh.
                return new RemoteConfigResponse(ConfigOrigin.Cached, cached, fetchError);
            }
            return new RemoteConfigResponse(ConfigOrigin.Default, RemoteConfigValues.Empty, $"{fetchError}; kept copy unreadable: {parseError}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new RemoteConfigResponse(ConfigOrigin.Default, RemoteConfigValues.Empty, $"{fetchError}; kept copy unreadable: {e.Message}");
        }
    }

    // Written to a temporary file first, so an interrupted write never leaves a torn copy.
    private string? Store(string json)
    {
        if (cachePath is null) return null;
        var temp = cachePath + ".tmp";
        try
        {
            // GetFullPath gives a bare file name a directory too, namely the current one.
            var directory = Path.GetDirectoryName(Path.GetFullPath(cachePath));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            File.WriteAllText(temp, json);
            // Without overwrite, the move would fail as soon as an earlier copy exists.
            File.Move(temp, cachePath, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not keep a copy: " + e.Message;
        }
    }
}
