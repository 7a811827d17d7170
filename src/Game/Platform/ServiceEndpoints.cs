namespace helper.network;

/// <summary>Where the backend's HTTP services are: one base address (a setting) and the paths the game uses on it.</summary>
public static class ServiceEndpoints
{
    /// <summary>The backend's default HTTP port on this machine.</summary>
    public const string DEFAULT_BASE_URL = "http://127.0.0.1:7780";

    private static string baseUrl = DEFAULT_BASE_URL;

    /// <summary>The services' base address without a trailing slash; the desktop host sets it at start.</summary>
    public static string BaseUrl
    {
        get => baseUrl;
        set
        {
            if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                throw new ArgumentException("the services address must be an absolute http or https address: " + value, nameof(value));
            }
            baseUrl = value.TrimEnd('/');
        }
    }

    /// <summary>The connectivity probe: answers 200 when the services are reachable.</summary>
    public static string HealthUrl => BaseUrl + "/health";

    public static string GameServicesConfigUrl => BaseUrl + "/config/game-services";

    public static string CloudConfigUrl => BaseUrl + "/config/cloud";

    /// <summary>The plain-text world time of one zone, e.g. Asia/Kolkata.</summary>
    public static string WorldTimeUrl(string zone) => $"{BaseUrl}/api/timezone/{zone}.txt";

    internal static void ResetForTests() => baseUrl = DEFAULT_BASE_URL;
}
