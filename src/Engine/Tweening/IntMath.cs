/*
 * Does whole-number tween arithmetic, rounding wherever a fraction enters.
 */
namespace engine.tweening;

/// <summary>Tween arithmetic for one value type.</summary>
internal sealed class IntMath : TweenMath<int>
{
    public static readonly IntMath Instance = new();

    public override int Zero => 0;

    /// <summary>
    /// Subtracting as float avoids int overflow on wide ranges. Halves round away from zero: 0 to 5
    /// at 0.5 gives 3.
    /// </summary>
    public override int Lerp(int from, int to, float t) => (int)MathF.Round(from + ((to - (float)from) * t), MidpointRounding.AwayFromZero);

    public override int Add(int a, int b) => a + b;

    public override int Subtract(int a, int b) => a - b;

    public override int Scale(int value, float factor) => (int)MathF.Round(value * factor, MidpointRounding.AwayFromZero);
}
