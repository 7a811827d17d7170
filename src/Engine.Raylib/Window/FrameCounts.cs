namespace engine.raylib.window;

/// <summary>What one window frame drew: commands in its list and drawn, texture switches, pixels covered by draws.</summary>
public readonly record struct FrameCounts(int Commands, int Drawn, int TextureSwitches, long Pixels);
