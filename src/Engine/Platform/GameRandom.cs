namespace engine;

/// <summary>The game's seedable pseudo-random numbers: integer ranges exclude the upper bound, float ranges include both ends.</summary>
public sealed class GameRandom
{
    private const int FloatSteps = 1 << 24;
    private System.Random source;

    public GameRandom(int seed)
    {
        Seed = seed;
        source = new System.Random(seed);
    }

    public int Seed { get; private set; }

    /// <summary>Restarts the sequence from a seed, so a draw can be replayed.</summary>
    public void InitState(int seed)
    {
        Seed = seed;
        source = new System.Random(seed);
    }

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        return (int)(minInclusive + source.NextInt64((long)maxExclusive - minInclusive));
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends possible.</summary>
    public float Range(float min, float max)
    {
        var t = Value;
        var result = min + ((max - min) * t);
        // Rounding must not step outside the range.
        return min <= max ? Math.Clamp(result, min, max) : Math.Clamp(result, max, min);
    }

    /// <summary>A float from 0 to 1, both ends possible.</summary>
    public float Value => source.Next(FloatSteps + 1) / (float)FloatSteps;

    /// <summary>A non-negative integer below <see cref="int.MaxValue"/>.</summary>
    public int Next() => source.Next();

    public double NextDouble() => source.NextDouble();
}
