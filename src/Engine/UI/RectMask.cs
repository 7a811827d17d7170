namespace engine.ui;

/// <summary>Clips the drawing and the hit testing of this object's children to its rect (scroll views, windows).</summary>
/// <remarks>A rotated mask clips to its axis-aligned bounds.</remarks>
public class RectMask : Component
{
}
