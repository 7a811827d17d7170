namespace veltrane.tambola;

/// <summary>What one step of a <see cref="MatchMotion"/> changes.</summary>
public enum MotionKind
{
    Move = 0,
    Scale = 1,
    Rotate = 2,
    Fade = 3,
}
