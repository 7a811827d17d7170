using engine.rendering;

namespace veltrane.ui;

/// <summary>
/// The colours that carry meaning in a match: the five column colours (B to O) of balls and headers, the daub mark
/// and the hint ring. The theme holds two, the standard one and one that stays apart under colour blindness.
/// </summary>
public sealed record Palette(Color BallB, Color BallI, Color BallN, Color BallG, Color BallO, Color Daub, Color Hint)
{
    /// <summary>The column colours in ticket order.</summary>
    public Color[] Columns => [BallB, BallI, BallN, BallG, BallO];
}
