/*
 * Treats a colour as four separate numbers, applying each operation to R, G, B and A alike; it
 * keeps no state, so one shared Instance is enough.
 */
using engine.rendering;

namespace engine.tweening;

/// <summary>Tween arithmetic for one value type.</summary>
internal sealed class ColorMath : TweenMath<Color>
{
    public static readonly ColorMath Instance = new();

    public override Color Zero => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Leaves t unclamped: 1.1 lands a tenth of the change beyond the end colour.
    /// </summary>
    public override Color Lerp(Color from, Color to, float t) =>
        new(from.R + ((to.R - from.R) * t), from.G + ((to.G - from.G) * t), from.B + ((to.B - from.B) * t), from.A + ((to.A - from.A) * t));

    public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public override Color Scale(Color value, float factor) => new(value.R * factor, value.G * factor, value.B * factor, value.A * factor);
}
