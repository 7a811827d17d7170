namespace engine.animation;

/// <summary>A named method called on the animated object's components at a moment of a clip.</summary>
public readonly record struct AnimationHook(float Time, string MethodName, object? Argument);
