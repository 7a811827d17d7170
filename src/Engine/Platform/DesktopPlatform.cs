/*
 * Supplies the game's desktop services: a data folder, a version string, a platform name, link
 * opening and a quit flag. The constructor settles folder, version and name once, and creates the
 * folder before a caller can read its path. OpenUrl sends an address through UrlPolicy, builds a
 * start command with BrowserStartInfo and hands it to the launch delegate. Quit only raises a flag
 * for the host to poll.
 */
using System.Diagnostics;
using System.Reflection;

namespace engine;

/// <summary>The platform services of a desktop machine: XDG data directory, the system browser and a settable reachability flag.</summary>
public sealed class DesktopPlatform : IPlatform
{
    public const string ApplicationFolderName = "bingo";

    private readonly Log log;
    private readonly Action<ProcessStartInfo> launch;

    /// <param name="dataDirectory">Overrides the per-user data directory when given.</param>
    /// <param name="launch">Starts the browser process; tests pass a recorder.</param>
    public DesktopPlatform(Log log, string? dataDirectory = null, string? applicationVersion = null, Action<ProcessStartInfo>? launch = null)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        // Process.Start may return null when the shell reuses a running process. Dispose frees the
        // handle and leaves the browser running.
        this.launch = launch ?? (static info => Process.Start(info)?.Dispose());
        // A relative override is resolved once here, so a later change of working directory can't
        // move the saves.
        PersistentDataPath = Path.GetFullPath(dataDirectory ?? DefaultDataDirectory());
        OwnerOnly.CreateDirectory(PersistentDataPath);
        ApplicationVersion = applicationVersion ?? EntryVersion();
        PlatformName = CurrentPlatformName();
    }

    public string PersistentDataPath { get; }

    public string ApplicationVersion { get; }

    public string PlatformName { get; }

    /// <summary>Settable so a developer (or a test) can simulate losing the network.</summary>
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsOpenable(url, out var uri))
        {
            log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }

        // A missing command, such as xdg-open on a bare Linux system, raises Win32Exception. The
        // listed failures become a logged false; other exceptions reach the caller.
        try
        {
            launch(BrowserStartInfo(uri!));
            return true;
        }
        catch (Exception error) when (error is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"Opening '{uri}' in the browser failed: {error.Message}");
            return false;
        }
    }

    /// <summary>The browser command for this OS; the address travels as one argument, never through a shell.</summary>
    public static ProcessStartInfo BrowserStartInfo(Uri uri)
    {
        var address = uri.AbsoluteUri;
        if (OperatingSystem.IsWindows())
        {
            // The address itself is the file name, so shell execution is needed to find the
            // default browser; without it Windows would look for a program of that name.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }

        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }

    /// <summary>XDG data home (or ~/.local/share) on Linux, the local application data folder elsewhere, plus "bingo".</summary>
    public static string DefaultDataDirectory()
    {
        string baseDirectory;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative value is ignored: "data" falls back to ~/.local/share, while "/srv/data"
            // leads to "/srv/data/bingo".
            baseDirectory = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else if (OperatingSystem.IsMacOS())
        {
            baseDirectory = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        }
        else
        {
            baseDirectory = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }

        return Path.Combine(baseDirectory, ApplicationFolderName);
    }

    public static string CurrentPlatformName()
    {
        if (OperatingSystem.IsWindows())
        {
            return "Windows";
        }

        if (OperatingSystem.IsMacOS())
        {
            return "OSX";
        }

        // Whatever is neither Windows nor macOS ends up here, FreeBSD included.
        return "Linux";
    }

    private static string EntryVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            // Build metadata is cut off, so "1.4.2+abc" becomes "1.4.2". Testing for more than 0
            // keeps a text that starts with '+' from becoming empty.
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? informational[..plus] : informational;
        }

        return assembly?.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
