/*
 * Supplies plain float arithmetic to tweens through one stateless shared Instance.
 */
namespace engine.tweening;

/// <summary>Tween arithmetic for one value type.</summary>
internal sealed class FloatMath : TweenMath<float>
{
    public static readonly FloatMath Instance = new();

    public override float Zero => 0f;

    /// <summary>
    /// Unclamped, so t = 1.2 from 0 to 10 gives 12, past the end.
    /// </summary>
    public override float Lerp(float from, float to, float t) => from + ((to - from) * t);

    public override float Add(float a, float b) => a + b;

    public override float Subtract(float a, float b) => a - b;

    public override float Scale(float value, float factor) => value * factor;
}
