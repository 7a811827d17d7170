namespace veltrane.tambola;

/// <summary>Where a remote configuration result came from: nothing fetched, a copy kept by an earlier run, or a fresh fetch.</summary>
public enum ConfigOrigin
{
    Default = 0,
    Cached = 1,
    Remote = 2,
}
