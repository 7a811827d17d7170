using System.Numerics;
using engine;
using engine.tweening;
using engine.ui;

namespace veltrane.tambola;

/// <summary>
/// Relative, additive animation of one object (moves, scalings, turns and fades that add up when they overlap) with
/// no allocation once created, for what the match animates on every call: balls, daub marks, XP labels.
/// </summary>
/// <remarks>The component runs only while a step is under way, so idle objects cost nothing per frame.</remarks>
public sealed class MatchMotion : Component
{
    private const int CAPACITY = 12;

    private readonly Step[] steps = new Step[CAPACITY];
    private int count;

    /// <summary>Faded by <see cref="MotionKind.Fade"/> steps; the object's own group if not set.</summary>
    public CanvasGroup? Group { get; set; }

    /// <summary>Runs when a fade step ends (the object is now see-through); set once, not per animation.</summary>
    public Action<MatchMotion>? Faded { get; set; }

    /// <summary>Steps under way or waiting for their delay.</summary>
    public int Running => count;

    public override void Awake() => Group ??= GetComponent<CanvasGroup>();

    /// <summary>Adds a change to apply over <paramref name="duration"/> seconds after <paramref name="delay"/>; 0 applies it at once.</summary>
    public void Add(MotionKind kind, Vector2 change, float duration, Ease ease = Ease.OutQuad, float delay = 0f)
    {
        if (duration <= 0f && delay <= 0f)
        {
            Apply(kind, change);
            return;
        }

        if (count == CAPACITY)
        {
            // Full: finish the oldest step now rather than lose its change.
            Apply(steps[0].Kind, steps[0].Change * (1f - steps[0].Done));
            Array.Copy(steps, 1, steps, 0, CAPACITY - 1);
            count--;
        }

        steps[count++] = new Step(kind, change, MathF.Max(duration, 0f), ease, delay);
        Enabled = true;
    }

    /// <summary>Drops every step without finishing it.</summary>
    public void Stop()
    {
        count = 0;
        Enabled = false;
    }

    public override void Update()
    {
        if (count == 0)
        {
            Enabled = false;
            return;
        }

        var delta = Time.DeltaTime;
        var write = 0;
        var fadedNow = false;
        for (var i = 0; i < count; i++)
        {
            var step = steps[i];
            step.Delay -= delta;
            if (step.Delay < 0f)
            {
                step.Elapsed += -step.Delay;
                step.Delay = 0f;
                var t = step.Duration <= 0f ? 1f : MathF.Min(1f, step.Elapsed / step.Duration);
                var done = Easing.Evaluate(step.Ease, t);
                Apply(step.Kind, step.Change * (done - step.Done));
                step.Done = done;
                if (t >= 1f)
                {
                    if (step.Kind == MotionKind.Fade)
                    {
                        fadedNow = true;
                    }

                    continue;
                }
            }

            steps[write++] = step;
        }

        count = write;
        if (count == 0)
        {
            Enabled = false;
        }

        if (fadedNow)
        {
            Faded?.Invoke(this);
        }
    }

    private void Apply(MotionKind kind, Vector2 change)
    {
        switch (kind)
        {
            case MotionKind.Move:
                Transform.LocalPosition += change;
                break;
            case MotionKind.Scale:
                Transform.LocalScale += change;
                break;
            case MotionKind.Rotate:
                Transform.LocalRotation += change.X;
                break;
            case MotionKind.Fade when Group is not null:
                Group.Alpha = Math.Clamp(Group.Alpha + change.X, 0f, 1f);
                break;
        }
    }

    private struct Step(MotionKind kind, Vector2 change, float duration, Ease ease, float delay)
    {
        public readonly MotionKind Kind = kind;
        public readonly Vector2 Change = change;
        public readonly float Duration = duration;
        public readonly Ease Ease = ease;
        public float Delay = delay;
        public float Elapsed;
        public float Done;
    }
}
