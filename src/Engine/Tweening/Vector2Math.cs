/*
 * Supplies component-wise Vector2 arithmetic to Tweener through one shared, stateless instance.
 */
using System.Numerics;

namespace engine.tweening;

/// <summary>Tween arithmetic for one value type.</summary>
internal sealed class Vector2Math : TweenMath<Vector2>
{
    public static readonly Vector2Math Instance = new();

    public override Vector2 Zero => Vector2.Zero;

    /// <summary>
    /// Progress is not clamped, so an ease that overshoots to 1.1 takes 0..10 to 11.
    /// </summary>
    public override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + ((to - from) * t);

    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    public override Vector2 Scale(Vector2 value, float factor) => value * factor;
}
