using System.Numerics;

namespace engine.tweening;

/// <summary>Shakes or punches a value around where it is: an additive offset that dies down and ends at zero.</summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector2> getter;
    private readonly Action<Vector2> setter;
    private readonly Vector2[] points;
    private readonly bool fade;
    private Vector2 applied;

    /// <param name="points">Offsets visited at even intervals; the tween starts and ends at zero around them.</param>
    internal ShakeTween(Func<Vector2> getter, Action<Vector2> setter, Vector2[] points, float duration, bool fade)
    {
        this.getter = getter;
        this.setter = setter;
        this.points = points;
        this.fade = fade;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>Random offsets of up to <paramref name="strength"/> per axis, <paramref name="vibrato"/> per second.</summary>
    internal static Vector2[] RandomPoints(GameRandom random, float duration, Vector2 strength, int vibrato, float randomness)
    {
        var count = Math.Max(2, (int)MathF.Ceiling(Math.Max(1, vibrato) * Math.Max(duration, 0.01f)));
        var result = new Vector2[count];
        var angle = random.Range(0f, 360f);
        for (var i = 0; i < count; i++)
        {
            // Each step turns roughly half a turn, so the shake goes back and forth rather than drifting.
            angle += 180f + random.Range(-randomness, randomness);
            var radians = angle * (MathF.PI / 180f);
            result[i] = new Vector2(MathF.Cos(radians) * strength.X, MathF.Sin(radians) * strength.Y);
        }

        return result;
    }

    /// <summary>A damped back-and-forth along <paramref name="punch"/>.</summary>
    internal static Vector2[] PunchPoints(Vector2 punch, int vibrato, float elasticity)
    {
        var count = Math.Max(2, vibrato);
        var result = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var sign = (i & 1) == 0 ? 1f : -Math.Clamp(elasticity, 0f, 1f);
            result[i] = punch * sign;
        }

        return result;
    }

    protected override void Startup()
    {
        applied = Vector2.Zero;
    }

    protected override void Render(float eased, int loop, int incrementalLoops)
    {
        var offset = OffsetAt(eased);
        var change = offset - applied;
        applied = offset;
        setter(getter() + change);
    }

    private Vector2 OffsetAt(float t)
    {
        if (t <= 0f || t >= 1f)
        {
            return Vector2.Zero;
        }

        // Knots: zero, each point, zero; linear in between.
        var segments = points.Length + 1;
        var scaled = t * segments;
        var index = Math.Min((int)scaled, segments - 1);
        var local = scaled - index;
        var a = index == 0 ? Vector2.Zero : points[index - 1];
        var b = index >= points.Length ? Vector2.Zero : points[index];
        var value = Vector2.Lerp(a, b, local);
        return fade ? value * (1f - t) : value;
    }
}
