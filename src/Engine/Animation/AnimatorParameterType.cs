namespace engine.animation;

/// <summary>The kinds of values an animator's transitions can test.</summary>
public enum AnimatorParameterType
{
    Trigger,
    Bool,
    Int,
    Float,
}
