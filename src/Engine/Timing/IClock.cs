namespace engine;

/// <summary>The one source of time for the game: monotonic real seconds for the frame loop and the wall clock for dates.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary origin; never goes backwards.</summary>
    double RealSeconds { get; }

    /// <summary>The device's wall clock in UTC.</summary>
    DateTime UtcNow { get; }

    /// <summary>The device's wall clock in its local time zone.</summary>
    DateTime LocalNow { get; }
}
