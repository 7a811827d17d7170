namespace engine.rendering;

/// <summary>How an image is partly revealed by its fill amount (progress bars, timers, meters).</summary>
public enum FillMethod
{
    /// <summary>Drawn whole; the fill amount is ignored.</summary>
    None = 0,

    /// <summary>Revealed from the left or right edge.</summary>
    Horizontal = 1,

    /// <summary>Revealed from the bottom or top edge.</summary>
    Vertical = 2,

    /// <summary>Revealed as a pie slice sweeping a full turn around the centre.</summary>
    Radial360 = 3,
}
