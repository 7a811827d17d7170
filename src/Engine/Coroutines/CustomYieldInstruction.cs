namespace engine;

/// <summary>Base for waits with their own condition: a coroutine that yields one resumes once <see cref="KeepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction
{
    /// <summary>Checked once per frame in the coroutine stage, starting the frame after the yield.</summary>
    public abstract bool KeepWaiting { get; }
}
