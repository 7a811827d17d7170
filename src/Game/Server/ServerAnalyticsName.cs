namespace veltrane.tambola;

/// <summary>Builds the connection analytics names, which carry booleans and the server address in their text.</summary>
public static class ServerAnalyticsName
{
    /// <summary>"True" or "False", as the names spell booleans.</summary>
    public static string Flag(bool value) => value ? "True" : "False";

    /// <summary>The address with every "." replaced by "_" (10.0.0.5 becomes 10_0_0_5).</summary>
    public static string Address(string? address) => (address ?? string.Empty).Replace('.', '_');

    /// <summary>prefix + internet + "_" + onceConnected + "_" + address, as "sr_fail_connect_" and "sr_cant_connect_" use.</summary>
    public static string Connection(string prefix, bool internet, bool onceConnected, string? address) =>
        prefix + Flag(internet) + "_" + Flag(onceConnected) + "_" + Address(address);
}
