namespace veltrane.tambola;

/// <summary>The remote content catalogue: map packages addressed by key ("map3"), downloaded once and kept.</summary>
public interface IContentCatalogue
{
    /// <summary>Bytes still to download for a key: 0 when the kept copy is current.</summary>
    ContentOperation<long> GetDownloadSize(string key);

    /// <summary>Downloads a key's package if needed (progress as a fraction) and completes with the packages it is made of.</summary>
    ContentOperation<IReadOnlyList<ContentPackage>> DownloadDependencies(string key);
}
