/*
 * Creates tweens and drives them through one shared list. The To, By, Shake, Punch and Sequence
 * factories all go through Register, which stamps the tween with this manager and the current
 * frame, starts it and appends it to the list. Update then walks that list in registration order
 * and advances what is due. Killing only marks a tween, and the dead entries stay listed until the
 * end of an Update pass, so loops over the list skip killed ones. A tween handed to a sequence
 * leaves the list through Adopt.
 */
using System.Numerics;
using engine.rendering;

namespace engine.tweening;

/// <summary>Creates and advances the tweens of one engine context, once per frame after the coroutines.</summary>
public sealed class TweenManager
{
    private readonly EngineContext context;
    private readonly List<Tween> active = new();
    /// <summary>
    /// Set when the list is known to hold killed tweens; Update clears it after removing them.
    /// </summary>
    private bool needsCompaction;

    internal TweenManager(EngineContext context)
    {
        this.context = context;
    }

    internal Log Log => context.Log;

    /// <summary>Top-level tweens not yet killed (sequence children are counted with their sequence).</summary>
    public int ActiveCount
    {
        // Counts live entries instead of returning the list's size, because killed tweens stay
        // listed until the next Update sweeps them out.
        get
        {
            var count = 0;
            for (var i = 0; i < active.Count; i++)
            {
                if (!active[i].IsKilled)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>
    /// Builds an absolute tween. The getter is not read here but when the tween starts up, so a
    /// value that has moved to 2 by then runs from 2 to an end value of 10.
    /// </summary>
    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new Tweener<float>(FloatMath.Instance, getter, setter, endValue, duration, additive: false));

    public Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Register(new Tweener<int>(IntMath.Instance, getter, setter, endValue, duration, additive: false));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new Tweener<Vector2>(Vector2Math.Instance, getter, setter, endValue, duration, additive: false));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Tweener<Vector3>(Vector3Math.Instance, getter, setter, endValue, duration, additive: false));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new Tweener<Color>(ColorMath.Instance, getter, setter, endValue, duration, additive: false));

    /// <summary>An additive tween: adds <paramref name="change"/> over the duration, summing with other tweens of the value.</summary>
    public Tweener<float> By(Func<float> getter, Action<float> setter, float change, float duration) =>
        Register(new Tweener<float>(FloatMath.Instance, getter, setter, change, duration, additive: true));

    /// <summary>
    /// The change is applied as per-frame differences on top of what the getter returns, so
    /// overlapping changes of (3, 0) and (4, 0) move the value by (7, 0) in total.
    /// </summary>
    public Tweener<Vector2> By(Func<Vector2> getter, Action<Vector2> setter, Vector2 change, float duration) =>
        Register(new Tweener<Vector2>(Vector2Math.Instance, getter, setter, change, duration, additive: true));

    public Tweener<Color> By(Func<Color> getter, Action<Color> setter, Color change, float duration) =>
        Register(new Tweener<Color>(ColorMath.Instance, getter, setter, change, duration, additive: true));

    /// <summary>Shakes a value around where it is with random offsets of up to <paramref name="strength"/>, fading out.</summary>
    public ShakeTween Shake(Func<Vector2> getter, Action<Vector2> setter, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f) =>
        Register(new ShakeTween(getter, setter, ShakeTween.RandomPoints(context.Random, duration, strength, vibrato, randomness), duration, fade: true));

    /// <summary>Punches a value along <paramref name="punch"/> and lets it spring back.</summary>
    public ShakeTween Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Register(new ShakeTween(getter, setter, ShakeTween.PunchPoints(punch, vibrato, elasticity), duration, fade: true));

    /// <summary>
    /// The sequence is registered like any other tween, so Update advances it and it counts as one
    /// entry, however many children it holds.
    /// </summary>
    public Sequence Sequence() => Register(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> (scaled time unless told otherwise).</summary>
    public Sequence DelayedCall(float seconds, Action callback, bool ignoreTimeScale = false)
    {
        var sequence = Sequence().AppendInterval(seconds).AppendCallback(callback);
        // Setting this after the sequence is registered loses no time, since Update does not
        // advance a tween in the frame that created it.
        sequence.IgnoreTimeScale = ignoreTimeScale;
        return sequence;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var count = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var tween = active[i];
            // Compares with Equals, so a target type that overrides equality matches by value, and
            // a null target matches the tweens whose Target is null.
            if (!tween.IsKilled && Equals(tween.Target, target))
            {
                tween.Kill(complete);
                count++;
            }
        }

        // Entries are not removed here: Kill may be called from a callback while Update is walking
        // the same list, and a removal would shift the indexes under that loop.
        needsCompaction |= count > 0;
        return count;
    }

    /// <summary>
    /// Kills every tween in the list that is still alive, whatever its target, and returns how
    /// many. As in Kill, the entries themselves are removed by Update.
    /// </summary>
    public int KillAll(bool complete = false)
    {
        var count = 0;
        for (var i = 0; i < active.Count; i++)
        {
            if (!active[i].IsKilled)
            {
                active[i].Kill(complete);
                count++;
            }
        }

        needsCompaction |= count > 0;
        return count;
    }

    public bool IsTweening(object target)
    {
        for (var i = 0; i < active.Count; i++)
        {
            var tween = active[i];
            // A tween that is not playing does not count here, although Kill would still find it
            // by the same target.
            if (!tween.IsKilled && tween.IsPlaying && Equals(tween.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Takes ownership of a new tween and returns it under its own type, so that settings for that
    /// type can be chained onto the call.
    /// </summary>
    internal T Register<T>(T tween)
        where T : Tween
    {
        tween.manager = this;
        // Update compares this stamp with the current frame to leave a new tween alone until the
        // next one.
        tween.createdFrame = context.Time.FrameCount;
        tween.Play();
        active.Add(tween);
        return tween;
    }

    /// <summary>A tween added to a sequence is advanced by the sequence from then on.</summary>
    internal void Adopt(Tween tween)
    {
        // Taking the tween off the list keeps Update from advancing it a second time beside its
        // sequence. A tween of another manager, or one no longer listed, is left as it is.
        if (ReferenceEquals(tween.manager, this) && active.Remove(tween))
        {
            return;
        }
    }

    /// <summary>The tween stage of the frame.</summary>
    internal void Update()
    {
        // The time values are read once, so every tween in this pass advances by the same scaled
        // or unscaled step.
        var time = context.Time;
        var frame = time.FrameCount;
        var scaled = time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        for (var i = 0; i < active.Count; i++)
        {
            var tween = active[i];
            if (tween.IsKilled)
            {
                // A tween can be killed without going through this manager's Kill methods, so the
                // flag is also raised when the walk meets a dead entry.
                needsCompaction = true;
                continue;
            }

            // Checked before the frame test and before advancing, so the setter of a tween linked
            // to a destroyed object is not run by this pass, and even a tween created this frame
            // is killed.
            if (tween.Link is { IsDestroyed: true })
            {
                tween.Kill();
                needsCompaction = true;
                continue;
            }

            // The loop reads Count afresh, so it also reaches tweens that callbacks append during
            // the pass. This test holds them back until the next frame, giving them a full first
            // step.
            if (tween.createdFrame == frame)
            {
                continue;
            }

            tween.Advance(tween.IgnoreTimeScale ? unscaled : scaled);
            // Advancing can finish and kill the tween, which makes it due for removal in this same
            // pass.
            needsCompaction |= tween.IsKilled;
        }

        if (needsCompaction)
        {
            // Removal waits until the loop is over so no index shifts during it. RemoveAll keeps
            // the order of the survivors, and with it the order in which tweens write their
            // values.
            active.RemoveAll(static t => t.IsKilled);
            needsCompaction = false;
        }
    }
}
