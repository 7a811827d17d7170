namespace engine;

/// <summary>Suspends a coroutine for a span of scaled game time (frozen under a time scale of 0); reusable.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
