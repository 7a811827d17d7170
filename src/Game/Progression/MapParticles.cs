using System.Numerics;
using engine;
using engine.particles;
using engine.rendering;

namespace veltrane.tambola;

/// <summary>A map's background effect in its level: soft sparks drifting up over the background, in the map's colour.</summary>
public sealed class MapParticles
{
    /// <summary>The sparks' colour, "#RRGGBB".</summary>
    public string Color { get; set; } = "#FFFFFF";

    /// <summary>Sparks a second.</summary>
    public float Rate { get; set; } = 4f;

    /// <summary>Creates the effect under <paramref name="parent"/>, spread along its bottom edge; null when the colour is not a colour.</summary>
    public ParticleSystem? Create(GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (!engine.rendering.Color.TryParseHex(Color, out var color)) return null;
        var node = new GameObject("BgParticles", parent);
        var size = parent.Transform.Size;
        node.Transform.LocalPosition = new Vector2(0f, -size.Y / 2f);
        return node.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = "sprites/ui/circle.png";
            p.EmitterSize = new Vector2(size.X, 10f);
            p.EmissionRate = Math.Clamp(Rate, 0f, 30f);
            p.MaxParticles = 120;
            p.StartLifetime = new FloatRange(6f, 10f);
            p.StartSpeed = new FloatRange(40f, 90f);
            p.StartSize = new FloatRange(6f, 16f);
            p.Direction = 90f;
            p.SpreadAngle = 20f;
            p.StartColor = color.WithAlpha(0.55f);
            p.EndColor = color.WithAlpha(0f);
        });
    }
}
