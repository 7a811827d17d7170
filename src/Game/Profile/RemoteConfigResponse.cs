namespace veltrane.tambola;

/// <summary>The outcome of one remote configuration fetch: where the values came from, and the values.</summary>
public sealed record RemoteConfigResponse(ConfigOrigin Origin, RemoteConfigValues Values, string? Error = null);
