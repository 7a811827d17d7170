namespace engine;

/// <summary>Platform services for tests and the headless host: a given data directory, recorded links and quit requests.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly List<string> openedUrls = new();

    public HeadlessPlatform(string dataDirectory, string applicationVersion = "1.0.0", string platformName = "Linux")
    {
        PersistentDataPath = Path.GetFullPath(dataDirectory);
        OwnerOnly.CreateDirectory(PersistentDataPath);
        ApplicationVersion = applicationVersion;
        PlatformName = platformName;
    }

    public string PersistentDataPath { get; }

    public string ApplicationVersion { get; set; }

    public string PlatformName { get; set; }

    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public bool QuitRequested { get; private set; }

    /// <summary>The addresses the game asked to open, in order (only the ones that passed the http/https check).</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsOpenable(url, out var uri))
        {
            return false;
        }

        openedUrls.Add(uri!.AbsoluteUri);
        return true;
    }

    public void Quit() => QuitRequested = true;

    public void ResetQuit() => QuitRequested = false;
}
