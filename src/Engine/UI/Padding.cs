namespace engine.ui;

/// <summary>Space kept free inside a layout group's rect, in local units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static readonly Padding None = default;

    public static Padding All(float value) => new(value, value, value, value);
}
