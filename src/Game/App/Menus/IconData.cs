using engine.rendering;

namespace veltrane.tambola;

/// <summary>One avatar: its picture and the colour behind it.</summary>
public sealed record IconData(SpriteRef Sprite, Color BGColor);
