namespace engine.tweening;

/// <summary>Something with an opacity that fade tweens can animate (group alpha).</summary>
public interface IAlphaTarget
{
    /// <summary>The object the target lives on; its destruction kills the tween.</summary>
    GameObject GameObject { get; }

    float Alpha { get; set; }
}
