using engine.rendering;

namespace veltrane.tambola;

/// <summary>A content picture of a shop entry (credits, or one powerup tier) and the scale its icon is shown at.</summary>
public sealed record PurchaseElement(SpriteRef Icon, float IconScale, Color Tint);
