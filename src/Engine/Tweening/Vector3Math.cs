/*
 * Supplies component-wise Vector3 arithmetic to Tweener through one shared, stateless instance.
 */
using System.Numerics;

namespace engine.tweening;

/// <summary>Tween arithmetic for one value type.</summary>
internal sealed class Vector3Math : TweenMath<Vector3>
{
    public static readonly Vector3Math Instance = new();

    public override Vector3 Zero => Vector3.Zero;

    /// <summary>
    /// Progress is not clamped, so an eased value of -0.1 takes 0..10 to -1.
    /// </summary>
    public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + ((to - from) * t);

    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public override Vector3 Scale(Vector3 value, float factor) => value * factor;
}
