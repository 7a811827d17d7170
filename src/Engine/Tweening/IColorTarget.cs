using engine.rendering;

namespace engine.tweening;

/// <summary>Something with a tint that colour and fade tweens can animate (images, texts).</summary>
public interface IColorTarget
{
    /// <summary>The object the target lives on; its destruction kills the tween.</summary>
    GameObject GameObject { get; }

    Color Color { get; set; }
}
