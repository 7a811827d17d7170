namespace veltrane.ui;

/// <summary>Where an object is tied to its parent's rect: a point of it, or a stretch along an edge or over all of it.</summary>
public enum Anchor
{
    Center,
    Top,
    Bottom,
    Left,
    Right,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,

    /// <summary>Full width along the top edge; the size's height is kept, its width is an inset (0 = flush).</summary>
    StretchTop,

    /// <summary>Full width along the bottom edge.</summary>
    StretchBottom,

    /// <summary>Full height along the left edge.</summary>
    StretchLeft,

    /// <summary>Full height along the right edge.</summary>
    StretchRight,

    /// <summary>The whole parent; the size is an inset on each axis (0 = flush).</summary>
    Stretch,
}
