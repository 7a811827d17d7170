namespace helper.network;

/// <summary>The desktop web client, on one shared HttpClient; requests run in the background and are polled.</summary>
public sealed class DesktopHttpService : IHttpService, IDisposable
{
    /// <summary>Largest body kept in memory; larger answers fail rather than exhaust memory.</summary>
    public const long DEFAULT_MAX_MEMORY_BODY = 32L * 1024 * 1024;

    private readonly HttpClient client;
    private readonly bool ownsClient;

    public DesktopHttpService()
        : this(new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) }), ownsClient: true)
    {
    }

    public DesktopHttpService(HttpClient client, bool ownsClient = false)
    {
        this.client = client;
        this.ownsClient = ownsClient;
        // Each request carries its own time-out.
        if (ownsClient) client.Timeout = Timeout.InfiniteTimeSpan;
    }

    public long MaxMemoryBody { get; init; } = DEFAULT_MAX_MEMORY_BODY;

    public IHttpRequest Get(string url, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers = null) =>
        DesktopHttpRequest.Start(client, HttpMethod.Get, url, timeout, headers, filePath: null, MaxMemoryBody);

    public IHttpRequest Head(string url, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers = null) =>
        DesktopHttpRequest.Start(client, HttpMethod.Head, url, timeout, headers, filePath: null, MaxMemoryBody);

    public IHttpRequest Download(string url, string filePath, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        return DesktopHttpRequest.Start(client, HttpMethod.Get, url, timeout, headers, filePath, MaxMemoryBody);
    }

    public void Dispose()
    {
        if (ownsClient) client.Dispose();
    }
}
