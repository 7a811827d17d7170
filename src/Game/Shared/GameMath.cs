namespace veltrane.tambola;

/// <summary>The game's rounding rule for amounts computed from floating-point products: nearest integer, halves to even.</summary>
public static class GameMath
{
    public static int RoundToInt(double value) => (int)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>Rounds a value computed in single precision (12.5 gives 12, 13.5 gives 14).</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
