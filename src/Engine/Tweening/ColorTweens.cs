using engine.rendering;

namespace engine.tweening;

/// <summary>Colour and fade tweens on images, texts and group alphas; each is linked to the target's object.</summary>
public static class ColorTweens
{
    public static Tweener<Color> TweenColor(this IColorTarget target, Color end, float duration) =>
        Bind(target.GameObject.Context.Tweens.To(() => target.Color, c => target.Color = c, end, duration), target, target.GameObject);

    /// <summary>Fades the tint's alpha, keeping its colour.</summary>
    public static Tweener<float> TweenFade(this IColorTarget target, float endAlpha, float duration) =>
        Bind(target.GameObject.Context.Tweens.To(() => target.Color.A, a => target.Color = target.Color with { A = a }, endAlpha, duration), target, target.GameObject);

    public static Tweener<float> TweenFade(this IAlphaTarget target, float endAlpha, float duration) =>
        Bind(target.GameObject.Context.Tweens.To(() => target.Alpha, a => target.Alpha = a, endAlpha, duration), target, target.GameObject);

    private static T Bind<T>(T tween, object target, GameObject owner)
        where T : Tween
    {
        tween.Target = target;
        tween.Link = owner;
        return tween;
    }
}
