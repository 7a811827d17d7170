/*
 * Moves the content under the viewport from three sources: pointer drags, wheel steps and a
 * per-frame step in LateUpdate. A drag stores its start points in OnBeginDrag, and OnDrag derives
 * each position from them, while LateUpdate samples the speed of the moving content. Once the drag
 * ends, LateUpdate uses that speed to glide, or springs the content back to an edge. Overshoot
 * supplies the distance past the edges for all three, and the resulting moves go through
 * SetContentPosition, which raises the change event.
 */
using System.Numerics;
using engine.input;

namespace engine.ui;

/// <summary>
/// A scroll view: the player drags (or wheels) <see cref="Content"/> inside <see cref="Viewport"/>, with inertia and
/// elastic or clamped edges. Put a <see cref="RectMask"/> on the viewport to clip the content.
/// </summary>
/// <remarks>The content must be a child of the viewport; sizes and positions are the viewport's local units.</remarks>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Units per second; measured while dragging, then consumed by the glide and the spring in
    /// LateUpdate.
    /// </summary>
    private Vector2 velocity;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private bool dragging;
    /// <summary>
    /// False until LateUpdate has stored a position in the current drag, so the first speed sample
    /// never spans the gap since an earlier drag.
    /// </summary>
    private bool hasPrevious;

    public Transform? Content { get; set; }

    /// <summary>The visible area; this object when not set.</summary>
    public Transform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds the content takes (roughly) to spring back from past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When false, a released content gets no glide, but an elastic one past an edge still springs
    /// back.
    /// </summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Called with the normalised position whenever the content moves.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Current glide speed in units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>0 = left/bottom edges aligned, 1 = right/top edges aligned.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private Transform View => Viewport ?? Transform;

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>
    /// A press stops a running glide even if it never grows into a drag.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // For other buttons dragging stays false, which makes OnDrag ignore the rest of the
        // gesture.
        if (Content is null || eventData.Button != 0)
        {
            return;
        }

        dragging = true;
        // From the press, not from where the drag threshold was crossed, so the content stays under the finger.
        pointerStart = ToViewLocal(eventData.PressPosition);
        contentStart = Content.LocalPosition;
        hasPrevious = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content is null)
        {
            return;
        }

        // Measured from the start of the drag rather than the last event, so the edge resistance
        // below is computed afresh and does not build up from event to event.
        var offset = ToViewLocal(eventData.Position) - pointerStart;
        var position = contentStart + Mask(offset);
        if (MovementType == ScrollMovementType.Elastic)
        {
            // Resist being pulled past an edge.
            var overshoot = Overshoot(position);
            var size = View.Size;
            // Puts the content exactly at the edge, then adds back only the damped part of the
            // pull on each axis.
            position -= overshoot;
            position.X += RubberDelta(overshoot.X, size.X);
            position.Y += RubberDelta(overshoot.Y, size.Y);
        }
        else if (MovementType == ScrollMovementType.Clamped)
        {
            position -= Overshoot(position);
        }

        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity is kept, so LateUpdate carries on from the speed of the drag.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }

        var delta = eventData.ScrollDelta;
        // With one scroll axis the larger wheel component drives it, so a plain vertical wheel
        // also scrolls a horizontal list: (0, 1) becomes (1, 0).
        if (Vertical && !Horizontal)
        {
            delta = new Vector2(0f, MathF.Abs(delta.X) > MathF.Abs(delta.Y) ? delta.X : delta.Y);
        }
        else if (Horizontal && !Vertical)
        {
            delta = new Vector2(MathF.Abs(delta.Y) > MathF.Abs(delta.X) ? delta.Y : delta.X, 0f);
        }

        // Wheel away from the player shows what is above: the content moves down.
        var position = Content.LocalPosition + Mask(new Vector2(delta.X, -delta.Y) * ScrollSensitivity);
        // Elastic content may be wheeled past an edge; LateUpdate then springs it back.
        if (MovementType == ScrollMovementType.Clamped)
        {
            position -= Overshoot(position);
        }

        SetContentPosition(position);
    }

    public override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        var position = Content.LocalPosition;
        var overshoot = Overshoot(position);

        // The spring and the speed sample both divide by dt, so a frame of zero length must skip
        // them.
        if (!dragging && dt > 0f)
        {
            var target = position;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? overshoot.X : overshoot.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovementType.Elastic && o != 0f)
                {
                    // Subtracting the overshoot gives the edge position, which is the spring's
                    // target.
                    p = SmoothDamp(p, p - o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 falls to 135 after one second, however many frames
                    // that took.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    target.X = p;
                    velocity.X = v;
                }
                else
                {
                    target.Y = p;
                    velocity.Y = v;
                }
            }

            if (MovementType == ScrollMovementType.Clamped)
            {
                target -= Overshoot(target);
            }

            if (target != position)
            {
                // Velocity can be set from outside on a locked axis; masking the step keeps that
                // axis still.
                SetContentPosition(Mask(target - position) + position);
            }
        }

        if (dragging && Inertia && dt > 0f)
        {
            var now = Content.LocalPosition;
            if (hasPrevious)
            {
                var fresh = (now - previousPosition) / dt;
                // Blends in about a sixth of the new speed per frame at 60 frames per second,
                // which smooths jitter; holding the pointer still lets the speed fade before
                // release.
                velocity = Vector2.Lerp(velocity, fresh, MathF.Min(1f, dt * 10f));
            }

            previousPosition = now;
            hasPrevious = true;
        }
    }

    /// <summary>How far the content lies past the viewport's edges (0 on an axis that is within bounds).</summary>
    private Vector2 Overshoot(Vector2 contentPosition)
    {
        if (Content is null || MovementType == ScrollMovementType.Unrestricted)
        {
            return Vector2.Zero;
        }

        // Works in half sizes because positions are centres measured from the view's centre; the
        // absolute value below keeps mirrored content (negative scale) valid.
        var view = View.Size * 0.5f;
        var half = Content.Size * Content.LocalScale * 0.5f;
        half = new Vector2(MathF.Abs(half.X), MathF.Abs(half.Y));
        return new Vector2(
            Horizontal ? AxisOvershoot(contentPosition.X, half.X, view.X, horizontal: true) : 0f,
            Vertical ? AxisOvershoot(contentPosition.Y, half.Y, view.Y, horizontal: false) : 0f);
    }

    /// <summary>
    /// Signed so that subtracting the result from the centre brings the content back to the edge.
    /// With view 100 and half 150, a centre of 70 puts min at -80, giving 20, and the corrected
    /// centre 50 puts min at -100.
    /// </summary>
    private static float AxisOvershoot(float center, float half, float view, bool horizontal)
    {
        var min = center - half;
        var max = center + half;
        if (half <= view)
        {
            // Content smaller than the view rests against the left or the top edge.
            return horizontal ? min + view : max - view;
        }

        if (min > -view)
        {
            return min + view;
        }

        return max < view ? max - view : 0f;
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
        {
            return 0f;
        }

        var view = (axis == 0 ? View.Size.X : View.Size.Y) * 0.5f;
        var half = MathF.Abs((axis == 0 ? Content.Size.X * Content.LocalScale.X : Content.Size.Y * Content.LocalScale.Y) * 0.5f);
        var center = axis == 0 ? Content.LocalPosition.X : Content.LocalPosition.Y;
        var hidden = (2f * half) - (2f * view);
        // Content that fits has nothing to scroll, and returning here also avoids dividing by
        // zero.
        if (hidden <= 0f)
        {
            return 0f;
        }

        // Horizontal: how far the content's left edge sits left of the view's. Vertical: its bottom edge below.
        var min = center - half;
        // With view 100 and half 150, hidden is 100: a centre of 50 gives 0 and a centre of -50
        // gives 1. The result leaves 0..1 while the content is past an edge.
        return (-view - min) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
        {
            return;
        }

        var view = (axis == 0 ? View.Size.X : View.Size.Y) * 0.5f;
        var half = MathF.Abs((axis == 0 ? Content.Size.X * Content.LocalScale.X : Content.Size.Y * Content.LocalScale.Y) * 0.5f);
        var hidden = MathF.Max(0f, (2f * half) - (2f * view));
        // Inverse of GetNormalized: with view 100, half 150 and value 0.25, the centre is -100 -
        // 25 + 150 = 25. The value is not clamped.
        var center = -view - (value * hidden) + half;
        var position = Content.LocalPosition;
        position = axis == 0 ? position with { X = center } : position with { Y = center };
        // Stops the glide on this axis only, so it does not carry the content away from the
        // position just set.
        velocity = axis == 0 ? velocity with { X = 0f } : velocity with { Y = 0f };
        SetContentPosition(position);
    }

    private Vector2 Mask(Vector2 offset) => new(Horizontal ? offset.X : 0f, Vertical ? offset.Y : 0f);

    private void SetContentPosition(Vector2 position)
    {
        // An unchanged position raises no event, so content at rest does not notify every frame.
        if (Content is null || Content.LocalPosition == position)
        {
            return;
        }

        // Assigned before the event, because NormalizedPosition is computed from the content's
        // current position.
        Content.LocalPosition = position;
        OnValueChanged.Invoke(NormalizedPosition, Log);
    }

    private Vector2 ToViewLocal(Vector2 world)
    {
        var local = View.InverseTransformPoint(world);
        // A NaN result is replaced by the view's centre, so it cannot spread into the content's
        // position.
        return float.IsNaN(local.X) ? Vector2.Zero : local;
    }

    /// <summary>
    /// Grows ever more slowly with the pull and stays below the view size: a pull of 100 in a view
    /// of 200 shows about 43.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// One step of a critically damped spring; the velocity is updated in place and must be passed
    /// back in on the next step.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Approximates e^-x and stays between 0 and 1 for positive x, so long frames do not make
        // the spring diverge. With smoothTime 0.1 and dt 0.02, x is 0.4 and exp about 0.67.
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);
        // True when the step passed the target, or when it started there; the output then lands on
        // the target and the velocity becomes 0.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / deltaTime;
        }

        return output;
    }
}
