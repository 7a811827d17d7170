using System.Numerics;
using engine;
using engine.tweening;

namespace veltrane.tambola;

/// <summary>Each time its object appears, it grows from its size to a little larger: a pop that draws the eye.</summary>
public sealed class PopIn : Component
{
    public float scale = 1.3f;
    public float duration = 0.4f;

    public override void OnEnable()
    {
        Transform.KillTweens();
        Transform.LocalScale = Vector2.One;
        Transform.TweenScale(new Vector2(scale, scale), duration).SetEase(Ease.InQuad);
    }
}
