/*
 * Holds the sprite paths used by the retention screens in one place, so code refers to a field
 * instead of repeating a string. Each path has to match an existing asset, since the compiler does
 * not check it.
 */
using engine.rendering;

namespace veltrane.tambola;

/// <summary>The pictures of the daily gifts, the wheel and the missions (made by tools/make_retention_art.py).</summary>
public static class RetentionArt
{
    public static readonly SpriteRef Gem = "sprites/retention/gem.png";
    public static readonly SpriteRef Coins = "sprites/retention/coins.png";
    public static readonly SpriteRef Chest = "sprites/retention/chest.png";
    public static readonly SpriteRef Check = "sprites/retention/check.png";
    public static readonly SpriteRef Play = "sprites/retention/play.png";
    public static readonly SpriteRef Wheel = "sprites/retention/wheel.png";
    public static readonly SpriteRef WheelPointer = "sprites/retention/wheel_pointer.png";
    public static readonly SpriteRef WheelHub = "sprites/retention/wheel_hub.png";
    /// <summary>
    /// Taken from the ui folder, unlike the others, which sit in the retention folder.
    /// </summary>
    public static readonly SpriteRef Lock = "sprites/ui/lock.png";
}
