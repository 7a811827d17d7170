namespace desktop.commandline;

/// <summary>What the player or developer asked for on the command line.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    // The 1920 x 1080 canvas at this size draws the smallest text of the theme (22 units, captions) 12.8 pixels tall.
    public const int MinimumReadableWidth = 1120;
    public const int MinimumReadableHeight = 630;

    /// <summary>Overrides the per-user data directory (saves, preferences, log).</summary>
    public string? DataDirectory { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>An automation script to play.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame drawn to this PNG.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Run the engine without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>The scene to start in instead of the default one.</summary>
    public string? Scene { get; init; }

    /// <summary>The reminder channel the game was opened from.</summary>
    public string? NotificationChannel { get; init; }

    /// <summary>A remote game server, "host:port".</summary>
    public string? ServerHost { get; init; }

    public int? ServerPort { get; init; }

    /// <summary>A remote backend for the HTTP services.</summary>
    public Uri? ServicesUrl { get; init; }

    /// <summary>A headless run steps its clock as fast as it can instead of keeping to the wall clock.</summary>
    public bool Unpaced { get; init; }

    /// <summary>A settings file in the backend's format for the embedded backend (fast matches for scripts and tests).</summary>
    public string? BackendSettingsPath { get; init; }

    public bool ShowHelp { get; init; }
}
