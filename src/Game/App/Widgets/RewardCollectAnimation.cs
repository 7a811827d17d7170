using System.Numerics;
using engine;
using engine.tweening;
using engine.ui;

namespace veltrane.tambola;

/// <summary>A reward icon that swells, flies to its counter, fades there and then goes, telling its caller on arrival.</summary>
public sealed class RewardCollectAnimation : Component
{
    public const float POP_SCALE = 1.25f;
    public const float POP_TIME = 0.4f;
    public const float HOLD_TIME = 0.2f;
    public const float FLY_TIME = 0.5f;
    public const float FADE_DELAY = 0.3f;
    public const float FADE_TIME = 0.5f;
    public const float DESTROY_DELAY = 0.1f;

    /// <summary>From the start of the flight to the callback.</summary>
    public const float TOTAL_TIME = POP_TIME + HOLD_TIME + FADE_DELAY + FADE_TIME;

    private Sequence? sequence;

    /// <summary>The icon's picture, faded out at the end.</summary>
    public Image? image;

    /// <summary>Flies onto <paramref name="destination"/>, arriving at its size on screen.</summary>
    public void PlayTween(Transform destination, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(destination);
        PlayTween(destination.Position, EndScaleFor(destination.Size * destination.LossyScale), callback);
    }

    /// <summary>
    /// Flies to a world position, its own scale ending at <paramref name="endScale"/>; the callback runs when the
    /// fade ends, and the icon goes a moment later.
    /// </summary>
    public void PlayTween(Vector2 destination, Vector2 endScale, Action? callback)
    {
        sequence?.Kill();
        var popped = Transform.LocalScale * POP_SCALE;
        var localChange = Transform.Parent is { } parent
            ? parent.InverseTransformPoint(destination) - parent.InverseTransformPoint(Transform.Position)
            : destination - Transform.Position;

        var fly = Tweens.Sequence()
            .Append(Transform.TweenMoveBy(localChange, FLY_TIME).SetEase(Ease.OutCubic))
            .Join(Transform.TweenScaleBy(endScale - popped, FLY_TIME).SetEase(Ease.OutCubic));
        if (image is not null)
        {
            fly.Insert(FADE_DELAY, image.TweenFade(0f, FADE_TIME));
        }
        else
        {
            fly.AppendInterval(FADE_DELAY + FADE_TIME - FLY_TIME);
        }

        sequence = Tweens.Sequence()
            .Append(Transform.TweenScale(popped, POP_TIME).SetEase(Ease.OutBounce))
            .AppendInterval(HOLD_TIME)
            .Append(fly)
            .AppendCallback(() =>
            {
                callback?.Invoke();
                GameObject.Destroy(GameObject, DESTROY_DELAY);
            })
            .SetLink(GameObject);
    }

    public override void OnDestroy() => sequence?.Kill();

    /// <summary>The local scale at which this icon covers <paramref name="worldSize"/> on screen.</summary>
    public Vector2 EndScaleFor(Vector2 worldSize)
    {
        var parentScale = Transform.Parent?.LossyScale ?? Vector2.One;
        var size = Transform.Size * parentScale;
        return new Vector2(worldSize.X / SafeScale(size.X), worldSize.Y / SafeScale(size.Y));
    }

    private static float SafeScale(float value) => MathF.Abs(value) < 1e-4f ? 1f : value;
}
