using System.Numerics;
using engine;
using engine.tweening;

namespace veltrane.tambola;

/// <summary>One shown ball on the caller's strip: every new call pushes it one slot along, shrinking it once, until it fades after its sixth push.</summary>
public sealed class BingoBallItem : Component
{
    public const float MOVE_TIME = 0.5f;
    public const float FADE_TIME = 0.5f;
    public const int PUSHES_BEFORE_FADE = 6;

    public BallFace? Face { get; set; }

    /// <summary>Push distances in strip units: the template's spacing over the original 100, 90 and 80.</summary>
    public float PushScale { get; set; } = 1f;

    public int ballNumber { get; private set; }

    public int ballCountFromItsAppearance { get; private set; }

    public BingoBallItem? previousBall { get; private set; }

    public bool IsFading { get; private set; }

    public void Init(string suite, int number, engine.rendering.Color color, BingoBallItem? previous, bool fast)
    {
        ballCountFromItsAppearance = 0;
        ballNumber = number;
        Face?.Show(suite, number, color);
        previousBall = previous;
        Move(fast);
    }

    /// <summary>Pushes this ball and, first, every older ball still on the strip; pushes add to any still running.</summary>
    public void Move(bool fast)
    {
        if (previousBall is { IsDestroyed: false })
        {
            previousBall.Move(fast);
        }
        else
        {
            previousBall = null;
        }

        switch (ballCountFromItsAppearance)
        {
            case 0:
                MoveBy(new Vector2(100f * PushScale, 0f), Vector2.Zero, fast);
                break;
            case 1:
                MoveBy(new Vector2(90f * PushScale, -10f * PushScale), new Vector2(-0.2f), fast);
                break;
            default:
                MoveBy(new Vector2(80f * PushScale, 0f), Vector2.Zero, fast);
                break;
        }

        if (!fast)
        {
            Transform.TweenRotateBy(-180f, 0.2f).OnComplete(() =>
            {
                if (!IsDestroyed)
                {
                    Transform.TweenRotateBy(-180f, 0.3f);
                }
            });
        }

        var before = ballCountFromItsAppearance;
        ballCountFromItsAppearance++;
        if (before == PUSHES_BEFORE_FADE)
        {
            Fade(fast);
        }
    }

    public void Fade(bool fast)
    {
        IsFading = true;
        if (fast || Face is null)
        {
            DestroyItem();
            return;
        }

        Face.Group.TweenFade(0f, FADE_TIME).OnComplete(DestroyItem);
    }

    public void DestroyItem()
    {
        if (IsDestroyed)
        {
            return;
        }

        GameObject.SetParent(null);
        GameObject.Destroy(GameObject);
    }

    private void MoveBy(Vector2 offset, Vector2 scale, bool fast)
    {
        if (fast)
        {
            Transform.LocalPosition += offset;
            Transform.LocalScale += scale;
            return;
        }

        Transform.TweenMoveBy(offset, MOVE_TIME).SetEase(Ease.OutQuad);
        if (scale != Vector2.Zero)
        {
            Transform.TweenScaleBy(scale, MOVE_TIME).SetEase(Ease.OutQuad);
        }
    }
}
