using System.Numerics;
using engine;
using engine.tweening;

namespace veltrane.tambola;

/// <summary>Makes the hint hand tap up and down while it is shown.</summary>
public sealed class HandBob : Component
{
    private Vector2 rest;
    private Tween? bob;

    public override void Awake() => rest = Transform.LocalPosition;

    public override void OnEnable()
    {
        Transform.LocalPosition = rest;
        bob = Transform.TweenLocalMove(rest + new Vector2(0f, 24f), 0.4f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    public override void OnDisable()
    {
        bob?.Kill();
        Transform.LocalPosition = rest;
    }
}
