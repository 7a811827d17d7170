namespace engine;

/// <summary>Suspends a coroutine until the end of the frame, after LateUpdate; reusable.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance, so yielding it allocates nothing.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
