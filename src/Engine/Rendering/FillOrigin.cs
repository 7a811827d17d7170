namespace engine.rendering;

/// <summary>Where a fill starts: the edge a horizontal/vertical fill grows from, or the side a radial sweep starts at.</summary>
public enum FillOrigin
{
    Left = 0,
    Bottom = 1,
    Right = 2,
    Top = 3,
}
