/*
 * Animates a transform by handing the context's TweenManager a getter and a setter for one
 * property, so the tween itself needs no knowledge of transforms. Every new tween then goes
 * through Bind, which records the transform as Target and its object as Link before the caller
 * receives it. KillTweens relies on that Target to find them again. Moves, scales and turns come
 * back as Tweener, while shakes and punches come back as ShakeTween, which adds offsets to the
 * current value.
 */
using System.Numerics;

namespace engine.tweening;

/// <summary>Move, scale, rotate, shake and punch tweens on a transform; each is linked to the transform's object.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Passes a getter rather than today's position, because start values are captured in Startup,
    /// when the tween first moves after any delay.
    /// </summary>
    public static Tweener<Vector2> TweenLocalMove(this Transform transform, Vector2 end, float duration) =>
        Bind(Manager(transform).To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration), transform);

    /// <summary>
    /// The setter rereads LocalPosition on each write and replaces X alone, so Y can change
    /// meanwhile: writing X = 3 while Y has become 7 stores (3, 7).
    /// </summary>
    public static Tweener<float> TweenLocalMoveX(this Transform transform, float end, float duration) =>
        Bind(Manager(transform).To(() => transform.LocalPosition.X, x => transform.LocalPosition = transform.LocalPosition with { X = x }, end, duration), transform);

    public static Tweener<float> TweenLocalMoveY(this Transform transform, float end, float duration) =>
        Bind(Manager(transform).To(() => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, end, duration), transform);

    /// <summary>Moves the object's centre to a world position.</summary>
    public static Tweener<Vector2> TweenMove(this Transform transform, Vector2 worldEnd, float duration) =>
        Bind(Manager(transform).To(() => transform.Position, v => transform.Position = v, worldEnd, duration), transform);

    /// <summary>An additive local move: overlapping ones sum.</summary>
    public static Tweener<Vector2> TweenMoveBy(this Transform transform, Vector2 change, float duration) =>
        Bind(Manager(transform).By(() => transform.LocalPosition, v => transform.LocalPosition = v, change, duration), transform);

    public static Tweener<Vector2> TweenScale(this Transform transform, Vector2 end, float duration) =>
        Bind(Manager(transform).To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration), transform);

    /// <summary>
    /// Uses the number for both axes as an absolute scale, not a factor: an end of 2 takes (1.5, 1)
    /// to (2, 2).
    /// </summary>
    public static Tweener<Vector2> TweenScale(this Transform transform, float end, float duration) =>
        TweenScale(transform, new Vector2(end), duration);

    /// <summary>An additive scale change: overlapping ones sum.</summary>
    public static Tweener<Vector2> TweenScaleBy(this Transform transform, Vector2 change, float duration) =>
        Bind(Manager(transform).By(() => transform.LocalScale, v => transform.LocalScale = v, change, duration), transform);

    /// <summary>Rotates to an angle in degrees (counter-clockwise), taking the long way when asked by the numbers.</summary>
    public static Tweener<float> TweenRotate(this Transform transform, float endDegrees, float duration) =>
        Bind(Manager(transform).To(() => transform.LocalRotation, r => transform.LocalRotation = r, endDegrees, duration), transform);

    /// <summary>Rotates to Euler angles; only the z angle matters in 2D.</summary>
    public static Tweener<float> TweenRotate(this Transform transform, Vector3 endEuler, float duration) =>
        TweenRotate(transform, endEuler.Z, duration);

    /// <summary>
    /// Takes a change, not an end angle, so overlapping turns of 90 and 45 degrees add up to 135.
    /// </summary>
    public static Tweener<float> TweenRotateBy(this Transform transform, float changeDegrees, float duration) =>
        Bind(Manager(transform).By(() => transform.LocalRotation, r => transform.LocalRotation = r, changeDegrees, duration), transform);

    /// <summary>
    /// ShakeTween writes only the difference from its last offset, so another move can run at the
    /// same time, and the offset is back at zero at the end.
    /// </summary>
    public static ShakeTween TweenShakePosition(this Transform transform, float duration, float strength = 10f, int vibrato = 10, float randomness = 90f) =>
        Bind(Manager(transform).Shake(() => transform.LocalPosition, v => transform.LocalPosition = v, duration, new Vector2(strength), vibrato, randomness), transform);

    /// <summary>
    /// ShakeTween works on Vector2, so the angle travels in X. Y has zero strength and the setter
    /// ignores it.
    /// </summary>
    public static ShakeTween TweenShakeRotation(this Transform transform, float duration, float strengthDegrees = 15f, int vibrato = 10, float randomness = 90f) =>
        Bind(Manager(transform).Shake(() => new Vector2(transform.LocalRotation, 0f), v => transform.LocalRotation = v.X, duration, new Vector2(strengthDegrees, 0f), vibrato, randomness), transform);

    public static ShakeTween TweenShakeScale(this Transform transform, float duration, float strength = 0.1f, int vibrato = 10, float randomness = 90f) =>
        Bind(Manager(transform).Shake(() => transform.LocalScale, v => transform.LocalScale = v, duration, new Vector2(strength), vibrato, randomness), transform);

    /// <summary>
    /// ShakeTween.PunchPoints treats vibrato as a number of swings, at least 2, not a rate per
    /// second. Elasticity, clamped to 0 to 1, sizes the return swings: a punch of 0.2 with 0.5
    /// alternates 0.2 and -0.1 before any fading.
    /// </summary>
    public static ShakeTween TweenPunchScale(this Transform transform, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(Manager(transform).Punch(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, elasticity), transform);

    public static ShakeTween TweenPunchPosition(this Transform transform, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(Manager(transform).Punch(() => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration, vibrato, elasticity), transform);

    /// <summary>Kills the tweens that target this transform.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Manager(transform).Kill(transform, complete);

    /// <summary>
    /// Creation and KillTweens must use the same manager, or a kill would not find the tweens.
    /// </summary>
    private static TweenManager Manager(Transform transform) => transform.GameObject.Context.Tweens;

    /// <summary>
    /// Being generic, it returns the tween's own type, so callers keep Tweener or ShakeTween
    /// instead of the base Tween.
    /// </summary>
    private static T Bind<T>(T tween, Transform transform)
        where T : Tween
    {
        // Must be the same object KillTweens passes to Kill, which is the transform and not its
        // GameObject.
        tween.Target = transform;
        // Ties the tween's life to the object; a Sequence also skips children whose Link is
        // destroyed, so their setters are not called.
        tween.Link = transform.GameObject;
        return tween;
    }
}
