namespace engine.tweening;

/// <summary>Arithmetic a value type needs to be tweened: interpolation, sums and differences.</summary>
internal abstract class TweenMath<T>
{
    public abstract T Zero { get; }

    public abstract T Lerp(T from, T to, float t);

    public abstract T Add(T a, T b);

    public abstract T Subtract(T a, T b);

    public abstract T Scale(T value, float factor);
}
