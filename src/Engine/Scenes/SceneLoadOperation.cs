namespace engine;

/// <summary>An asynchronous scene load: progress, completion and an optional hold before the switch.</summary>
/// <remarks>Yield it from a coroutine to wait until the new scene is in place.</remarks>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    internal SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    /// <summary>0 when requested, 0.9 once ready to switch, 1 when the new scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>True when a later load request replaced this one before it switched.</summary>
    public bool WasSuperseded { get; internal set; }

    /// <summary>While false the load stops at 0.9 and the switch waits.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once, on the frame the new scene became active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    public override bool KeepWaiting => !IsDone;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
