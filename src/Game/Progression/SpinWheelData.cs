namespace veltrane.tambola;

/// <summary>The designer data of the spin wheel: its eight segments in order round the wheel.</summary>
public sealed class SpinWheelData
{
    public const int SEGMENTS = 8;

    public List<SpinWheelReward> Segments { get; set; } = [];

    /// <summary>The turn of one segment, in degrees.</summary>
    public float Angle => Segments.Count == 0 ? 0f : 360f / Segments.Count;

    internal string? Validate()
    {
        if (Segments.Count != SEGMENTS) return $"the spin wheel needs {SEGMENTS} segments, it has {Segments.Count}";
        if (Segments.Any(s => s is null || s.Count <= 0)) return "a spin wheel segment pays nothing";
        return null;
    }
}
