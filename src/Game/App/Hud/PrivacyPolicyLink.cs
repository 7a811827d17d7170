using engine;
using helper.network;

namespace veltrane.tambola;

/// <summary>
/// The privacy page the settings and the HUD open. The address comes from remote configuration, so only an https page
/// or the game's own services are opened; anything else falls back to the game's own page.
/// </summary>
public static class PrivacyPolicyLink
{
    /// <summary>The address to open for <paramref name="configured"/>.</summary>
    public static string Resolve(string? configured)
    {
        var fallback = RemoteConfigData.DefaultPrivacyPolicyUrl();
        if (!UrlPolicy.IsOpenable(configured, out var uri) || uri is null) return fallback;
        if (uri.Scheme == Uri.UriSchemeHttps) return uri.AbsoluteUri;
        return IsOwnService(uri) ? uri.AbsoluteUri : fallback;
    }

    /// <summary>Opens the resolved privacy page in the browser; a refusal is logged.</summary>
    public static void Open(IPlatform platform, Log log)
    {
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(log);
        var url = Resolve(RemoteConfigData.PrivacyPolicyUrl);
        var fallback = RemoteConfigData.DefaultPrivacyPolicyUrl();
        if (url == fallback && RemoteConfigData.PrivacyPolicyUrl != fallback) log.Warning("The configured privacy page is not https nor the game's own; opening " + url);
        if (!platform.OpenUrl(url)) log.Warning("The privacy page could not be opened: " + url);
    }

    private static bool IsOwnService(Uri uri) =>
        Uri.TryCreate(ServiceEndpoints.BaseUrl, UriKind.Absolute, out var own)
        && uri.Scheme == own.Scheme
        && string.Equals(uri.Host, own.Host, StringComparison.OrdinalIgnoreCase)
        && uri.Port == own.Port;
}
