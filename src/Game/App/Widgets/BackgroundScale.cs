using System.Numerics;
using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>Scales a background picture so that it still fills a screen wider than the picture.</summary>
public sealed class BackgroundScale : Component
{
    public float defaultScale = 1f;

    /// <summary>The picture's size; by default its image's sprite, else its rect.</summary>
    public Vector2? spriteSize;

    /// <summary>The scale for a screen of <paramref name="screen"/> and a picture of <paramref name="sprite"/> (width, height).</summary>
    public static Vector2 ScaleFor(float defaultScale, Vector2 screen, Vector2 sprite)
    {
        var r = (screen.X / screen.Y) / (sprite.X / sprite.Y);
        return r > 1f ? new Vector2(defaultScale * r, defaultScale * r) : new Vector2(defaultScale, defaultScale);
    }

    public override void Start()
    {
        var size = spriteSize ?? Transform.Size;
        if (size.X <= 0f || size.Y <= 0f || Screen.Height <= 0) return;
        Transform.LocalScale = ScaleFor(defaultScale, new Vector2(Screen.Width, Screen.Height), size);
    }
}
