namespace engine;

/// <summary>Suspends a coroutine for a span of real time, whatever the time scale; reusable.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
