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

    /// <summary>Degrees the new ball turns as it rolls in; a whole turn, so it lands upright.</summary>
    public const float ROLL_TURN = 360f;

    public BallFace? Face { get; set; }

    /// <summary>Runs the pushes; they add up, so a push that starts while another runs lands where it should.</summary>
    public MatchMotion? Motion { get; set; }

    /// <summary>Push distances in strip units: the template's spacing over the original 100, 90 and 80.</summary>
    public float PushScale { get; set; } = 1f;

    /// <summary>Called when the ball has faded out, to take it off the strip.</summary>
    public Action<BingoBallItem>? Faded { get; set; }

    // Views are reused: a newer ball's link to this one holds only while it is still the same showing.
    private int showing;
    private int previousShowing;

    public int ballNumber { get; private set; }

    public int ballCountFromItsAppearance { get; private set; }

    public BingoBallItem? previousBall { get; private set; }

    public bool IsFading { get; private set; }

    /// <summary>Off the strip (faded, or not shown yet).</summary>
    public bool IsGone { get; private set; }

    public override void Awake()
    {
        if (Motion is not null) Motion.Faded = OnMotionFinished;
    }

    public void Init(string suite, int number, engine.rendering.Color color, BingoBallItem? previous, bool fast)
    {
        IsGone = false;
        IsFading = false;
        showing++;
        ballCountFromItsAppearance = 0;
        ballNumber = number;
        Face?.Show(suite, number, color);
        if (Face is not null) Face.Group.Alpha = 1f;
        previousBall = previous;
        previousShowing = previous?.showing ?? 0;
        Move(fast);
    }

    /// <summary>Pushes this ball and, first, every older ball still on the strip.</summary>
    public void Move(bool fast)
    {
        if (previousBall is { IsGone: false, IsDestroyed: false } && previousBall.showing == previousShowing)
        {
            previousBall.Move(fast);
        }
        else
        {
            previousBall = null;
        }

        var duration = fast ? 0f : MOVE_TIME;
        switch (ballCountFromItsAppearance)
        {
            case 0:
                Push(MotionKind.Move, new Vector2(100f * PushScale, 0f), duration);
                break;
            case 1:
                Push(MotionKind.Move, new Vector2(90f * PushScale, -10f * PushScale), duration);
                Push(MotionKind.Scale, new Vector2(-0.2f), duration);
                break;
            default:
                Push(MotionKind.Move, new Vector2(80f * PushScale, 0f), duration);
                break;
        }

        if (!fast && ballCountFromItsAppearance == 0 && Motion is not null)
        {
            // Only the new ball rolls in, one whole turn back to upright: older balls slide without turning, so the
            // strip stays readable even when calls come faster than a roll.
            Transform.LocalRotation = ROLL_TURN;
            Motion.Add(MotionKind.Rotate, new Vector2(-ROLL_TURN / 2f, 0f), 0.2f, Ease.OutQuad);
            Motion.Add(MotionKind.Rotate, new Vector2(-ROLL_TURN / 2f, 0f), 0.3f, Ease.OutQuad, delay: 0.2f);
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
        if (fast || Motion is null)
        {
            DestroyItem();
            return;
        }

        Motion.Add(MotionKind.Fade, new Vector2(-1f, 0f), FADE_TIME, Ease.Linear);
    }

    /// <summary>Takes the ball off the strip; its owner keeps the view for a later ball.</summary>
    public void DestroyItem()
    {
        if (IsGone)
        {
            return;
        }

        IsGone = true;
        Motion?.Stop();
        if (Faded is not null)
        {
            Faded(this);
        }
        else if (!IsDestroyed)
        {
            GameObject.SetParent(null);
            GameObject.Destroy(GameObject);
        }
    }

    private void Push(MotionKind kind, Vector2 change, float duration)
    {
        if (Motion is not null)
        {
            Motion.Add(kind, change, duration, Ease.OutQuad);
        }
        else if (kind == MotionKind.Move)
        {
            Transform.LocalPosition += change;
        }
        else
        {
            Transform.LocalScale += change;
        }
    }

    private void OnMotionFinished(MatchMotion motion)
    {
        if (IsFading)
        {
            DestroyItem();
        }
    }
}
