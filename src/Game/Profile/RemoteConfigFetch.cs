namespace veltrane.tambola;

/// <summary>One running fetch of remote configuration, polled once per frame until it has a response.</summary>
public sealed class RemoteConfigFetch : IDisposable
{
    private readonly Func<RemoteConfigResponse?> poll;
    private readonly Action? release;
    private RemoteConfigResponse? response;

    /// <param name="poll">Returns the response once it is known, null while it is not.</param>
    /// <param name="release">Frees what the fetch holds; called once.</param>
    public RemoteConfigFetch(Func<RemoteConfigResponse?> poll, Action? release = null)
    {
        this.poll = poll;
        this.release = release;
    }

    public static RemoteConfigFetch Completed(RemoteConfigResponse response) => new(() => response);

    public bool IsDone => Response is not null;

    /// <summary>The response, or null while the fetch runs.</summary>
    public RemoteConfigResponse? Response
    {
        get
        {
            if (response is null && !disposed) response = poll();
            return response;
        }
    }

    private bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        release?.Invoke();
    }
}
