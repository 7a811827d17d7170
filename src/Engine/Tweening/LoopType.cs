namespace engine.tweening;

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value.</summary>
    Restart,

    /// <summary>Play the next loop backwards.</summary>
    Yoyo,

    /// <summary>Continue from the end value, adding the change again.</summary>
    Incremental,
}
