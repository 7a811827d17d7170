namespace engine;

/// <summary>Frame timing for the game: scaled game time, unscaled time, real time since start-up, deltas and the global time scale.</summary>
public sealed class Time
{
    /// <summary>Tolerance for "has this moment been reached", so sums of deltas like 10 × 0.1 reach 1.</summary>
    internal const double Epsilon = 1e-6;

    private float timeScale = 1f;
    private float maximumDeltaTime = 1f / 3f;
    private double startReal = double.NaN;

    /// <summary>Scaled seconds since start-up, as of the current frame.</summary>
    public float Seconds => (float)SecondsAsDouble;

    public double SecondsAsDouble { get; private set; }

    /// <summary>Scaled seconds the current frame lasted (clamped real delta times <see cref="TimeScale"/>).</summary>
    public float DeltaTime { get; private set; }

    public double DeltaTimeAsDouble { get; private set; }

    /// <summary>Unscaled seconds since start-up, built from clamped frame deltas.</summary>
    public float UnscaledSeconds => (float)UnscaledSecondsAsDouble;

    public double UnscaledSecondsAsDouble { get; private set; }

    /// <summary>Real seconds the current frame lasted, clamped by <see cref="MaximumDeltaTime"/>, ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public double UnscaledDeltaTimeAsDouble { get; private set; }

    /// <summary>Real seconds since the engine started, unclamped: it includes time spent paused.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Number of frames started so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Speed of game time: 0 freezes scaled waits and tweens, 2 runs them twice as fast.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            }

            timeScale = value;
        }
    }

    /// <summary>Longest real delta one frame may account for, so a stall does not make everything jump.</summary>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum delta time must be positive.");
            }

            maximumDeltaTime = value;
        }
    }

    internal void Start(double realNow)
    {
        startReal = realNow;
    }

    internal void BeginFrame(double realDelta, double realNow)
    {
        if (double.IsNaN(startReal))
        {
            startReal = realNow;
        }

        var clamped = Math.Clamp(double.IsFinite(realDelta) ? realDelta : 0d, 0d, maximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTimeAsDouble = clamped;
        DeltaTimeAsDouble = clamped * timeScale;
        UnscaledDeltaTime = (float)clamped;
        DeltaTime = (float)DeltaTimeAsDouble;
        UnscaledSecondsAsDouble += clamped;
        SecondsAsDouble += DeltaTimeAsDouble;
        RealtimeSinceStartup = Math.Max(RealtimeSinceStartup, realNow - startReal);
    }
}
