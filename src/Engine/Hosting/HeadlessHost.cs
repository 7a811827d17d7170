namespace engine;

/// <summary>Runs the engine without a window on a manual clock, so tests can step frames deterministically.</summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    private readonly string? ownedDirectory;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        var directory = options.DataDirectory;
        if (directory is null)
        {
            directory = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bingo-headless-" + Guid.NewGuid().ToString("N"));
            ownedDirectory = directory;
        }

        Clock = new ManualClock(options.StartUtc) { LocalOffset = options.LocalOffset };
        Platform = new HeadlessPlatform(directory, options.ApplicationVersion, options.PlatformName);
        LogSink = new MemoryLogSink();
        var log = new Log(() => Clock.UtcNow, LogSink);
        if (options.LogToConsole)
        {
            log.AddSink(new ConsoleLogSink());
        }

        Context = new EngineContext(Clock, Platform, log, options.RandomSeed);
        Context.Time.MaximumDeltaTime = options.MaximumDeltaTime;
    }

    public ManualClock Clock { get; }

    public HeadlessPlatform Platform { get; }

    public MemoryLogSink LogSink { get; }

    public EngineContext Context { get; }

    public Time Time => Context.Time;

    public SceneManager Scenes => Context.Scenes;

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame of that length.</summary>
    public void Step(double seconds = DefaultFrameSeconds)
    {
        Clock.Advance(seconds);
        Context.Tick(seconds);
    }

    public void RunFrames(int count, double frameSeconds = DefaultFrameSeconds)
    {
        for (var i = 0; i < count; i++)
        {
            Step(frameSeconds);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(double seconds, double frameSeconds = DefaultFrameSeconds)
    {
        var end = Clock.RealSeconds + seconds - Time.Epsilon;
        while (Clock.RealSeconds < end)
        {
            Step(frameSeconds);
        }
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="timeoutSeconds"/> of clock time pass first.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds, double frameSeconds = DefaultFrameSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var deadline = Clock.RealSeconds + timeoutSeconds;
        while (!condition())
        {
            if (Clock.RealSeconds >= deadline - Time.Epsilon)
            {
                return false;
            }

            Step(frameSeconds);
        }

        return true;
    }

    /// <summary>
    /// Runs frames paced to the wall clock (each one as long as the real time it took) until the condition holds;
    /// false when <paramref name="timeoutSeconds"/> of real time pass first. For runs against a live server.
    /// </summary>
    public bool RunRealTimeUntil(Func<bool> condition, double timeoutSeconds, FramePacer? pacer = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        pacer ??= new FramePacer();
        var deadline = Clock.RealSeconds + timeoutSeconds;
        while (!condition())
        {
            if (Clock.RealSeconds >= deadline)
            {
                return false;
            }

            Step(pacer.WaitForNextFrame());
        }

        return true;
    }

    /// <summary>Simulates the application going to the background for a while and coming back.</summary>
    public void SimulateBackground(double awaySeconds)
    {
        Context.SetApplicationFocus(false);
        Context.SetApplicationPaused(true);
        Clock.Advance(awaySeconds);
        Context.SetApplicationPaused(false);
        Context.SetApplicationFocus(true);
    }

    public void Dispose()
    {
        Context.Shutdown();
        if (ownedDirectory is not null)
        {
            try
            {
                Directory.Delete(ownedDirectory, recursive: true);
            }
            catch (IOException)
            {
                // A temporary directory left behind is harmless.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
