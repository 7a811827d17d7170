namespace engine;

/// <summary>What the game asks of the device: data directory, version, platform name, reachability, opening links and quitting.</summary>
public interface IPlatform
{
    /// <summary>The per-user directory where saves and settings live; it exists once the platform is created.</summary>
    string PersistentDataPath { get; }

    string ApplicationVersion { get; }

    /// <summary>The name of the running platform, as reported to the game server.</summary>
    string PlatformName { get; }

    NetworkReachability InternetReachability { get; }

    /// <summary>Opens an http or https address in the browser; false (and nothing opened) for anything else.</summary>
    bool OpenUrl(string url);

    /// <summary>Asks the host to close the application after the current frame.</summary>
    void Quit();

    bool QuitRequested { get; }
}
