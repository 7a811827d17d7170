namespace veltrane.tambola;

/// <summary>A called ball waiting to be shown: its letter, number and whether it appears without animation.</summary>
public readonly record struct BallProperty(string Suite, int Number, engine.rendering.Color Color, bool IsFast);
