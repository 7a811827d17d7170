namespace desktop;

/// <summary>The process exit codes of the desktop host.</summary>
public static class ExitCodes
{
    public const int Success = 0;

    /// <summary>A script step failed, or the window could not be opened.</summary>
    public const int Failure = 1;

    /// <summary>A bad option, an unreadable script or an unknown scene.</summary>
    public const int BadUsage = 2;
}
