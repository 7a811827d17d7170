namespace engine;

/// <summary>A clock that moves only when told to, so tests can step a minute in a microsecond.</summary>
public sealed class ManualClock : IClock
{
    private DateTime utcNow;

    public ManualClock()
        : this(new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc))
    {
    }

    public ManualClock(DateTime utcStart)
    {
        utcNow = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
    }

    public double RealSeconds { get; private set; }

    public DateTime UtcNow
    {
        get => utcNow;
        set => utcNow = DateTime.SpecifyKind(value, DateTimeKind.Utc);
    }

    /// <summary>The device's time-zone offset from UTC used for <see cref="LocalNow"/>.</summary>
    public TimeSpan LocalOffset { get; set; }

    /// <summary>UTC plus <see cref="LocalOffset"/>; its kind is unspecified because it follows no real time zone.</summary>
    public DateTime LocalNow => DateTime.SpecifyKind(utcNow + LocalOffset, DateTimeKind.Unspecified);

    /// <summary>Moves both the monotonic and the wall clock forward.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds >= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock cannot go backwards.");
        }

        RealSeconds += seconds;
        utcNow = utcNow.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
    }
}
