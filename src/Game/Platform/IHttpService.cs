namespace helper.network;

/// <summary>The game's web client: starts GET, HEAD and file downloads that are polled once per frame.</summary>
public interface IHttpService
{
    /// <summary>Starts a GET whose body is kept in memory.</summary>
    IHttpRequest Get(string url, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers = null);

    /// <summary>Starts a HEAD, for the status code and the announced length.</summary>
    IHttpRequest Head(string url, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers = null);

    /// <summary>Starts a GET whose body goes to a file; the file appears only when the whole body arrived with a 2xx code.</summary>
    IHttpRequest Download(string url, string filePath, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers = null);
}
