using System.Numerics;
using engine;
using engine.tweening;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>The open and close motion of every dialog: a fade with a slight pop in, a quicker fade and shrink out.</summary>
public static class PopupMotion
{
    private const float ClosedScale = 0.86f;

    /// <summary>Fades <paramref name="group"/> in while <paramref name="body"/> springs to full size; <paramref name="done"/> runs at the end.</summary>
    public static void Open(CanvasGroup group, Transform body, Action? done)
    {
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(body);
        body.KillTweens();
        group.GameObject.Context.Tweens.Kill(group);
        group.Alpha = 0f;
        body.LocalScale = new Vector2(ClosedScale);
        group.TweenFade(1f, Theme.Motion.PopupIn * 0.6f).SetIgnoreTimeScale();
        var pop = body.TweenScale(1f, Theme.Motion.PopupIn).SetEase(Ease.OutBack).SetIgnoreTimeScale();
        if (done is not null) pop.OnComplete(done);
    }

    /// <summary>Fades and shrinks out; <paramref name="done"/> runs at the end.</summary>
    public static void Close(CanvasGroup group, Transform body, Action done)
    {
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(body);
        body.KillTweens();
        group.GameObject.Context.Tweens.Kill(group);
        group.TweenFade(0f, Theme.Motion.PopupOut).SetIgnoreTimeScale();
        body.TweenScale(ClosedScale, Theme.Motion.PopupOut).SetEase(Ease.InQuad).SetIgnoreTimeScale().OnComplete(done);
    }
}
