namespace veltrane.tambola;

/// <summary>A downloaded content package: its key and the assets it holds.</summary>
public sealed record ContentPackage(string Key, IReadOnlyList<ContentAsset> Assets);
