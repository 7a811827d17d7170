namespace veltrane.tambola;

/// <summary>A hosted remote configuration service: each fetch ends with fresh values, the copy kept by an earlier run, or nothing.</summary>
public interface IRemoteConfigSource
{
    /// <summary>Starts a fetch, polled once per frame.</summary>
    RemoteConfigFetch Fetch();
}
