using System.Diagnostics;

namespace engine;

/// <summary>
/// Keeps a headless frame loop to the wall clock: each call waits for the next frame's slot and reports how much
/// real time passed, so a manual clock stepped by that amount agrees with a live server's timers.
/// </summary>
public sealed class FramePacer
{
    /// <summary>A frame that comes later than this (a debugger stop, a slow machine) is counted as this long.</summary>
    public const double MaximumFrameSeconds = 0.25;

    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly double frameSeconds;
    private double lastFrame;
    private double nextFrame;

    public FramePacer(double framesPerSecond = 60.0)
    {
        if (!(framesPerSecond > 0) || double.IsInfinity(framesPerSecond))
        {
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "Frames per second must be a positive number.");
        }

        frameSeconds = 1.0 / framesPerSecond;
        nextFrame = frameSeconds;
    }

    public double FrameSeconds => frameSeconds;

    /// <summary>Sleeps until the next frame is due and returns the real seconds since the previous call.</summary>
    public double WaitForNextFrame()
    {
        var now = watch.Elapsed.TotalSeconds;
        var wait = nextFrame - now;
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait));
            now = watch.Elapsed.TotalSeconds;
        }

        // A loop that fell behind starts a fresh schedule rather than racing to catch up.
        nextFrame = Math.Max(nextFrame + frameSeconds, now);
        var elapsed = Math.Min(now - lastFrame, MaximumFrameSeconds);
        lastFrame = now;
        return elapsed;
    }
}
