namespace engine;

/// <summary>How a headless host is set up: data directory, random seed, start time and application identity.</summary>
public sealed class HeadlessHostOptions
{
    /// <summary>Where preferences and saves go; null makes a fresh temporary directory that is deleted on dispose.</summary>
    public string? DataDirectory { get; init; }

    public int RandomSeed { get; init; } = 12345;

    public DateTime StartUtc { get; init; } = new(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public TimeSpan LocalOffset { get; init; }

    public string ApplicationVersion { get; init; } = "1.0.0";

    public string PlatformName { get; init; } = "Linux";

    /// <summary>Longest frame the engine accounts for; headless frames are not clamped unless this is lowered.</summary>
    public float MaximumDeltaTime { get; init; } = 1e6f;

    /// <summary>Also echo log lines to the console (they are always kept in memory).</summary>
    public bool LogToConsole { get; init; }
}
