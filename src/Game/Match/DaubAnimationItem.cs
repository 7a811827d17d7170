using System.Globalization;
using System.Numerics;
using engine;
using engine.tweening;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The small "N XP" label that rises from a successful daub and fades; display only.</summary>
public sealed class DaubAnimationItem : Component
{
    public const float RISE = 70f;
    public const float LIFETIME = 0.8f;

    public Text? Label { get; set; }

    /// <summary>XP shown for a daub: the current map's number, doubled for an even or odd match.</summary>
    public static int DaubXP(bool isDoubleXP) => Math.Max(1, PlayerProfile.Instance.CurrentMap) * (isDoubleXP ? 2 : 1);

    public void Show(bool isDoubleXP)
    {
        if (Label is not null)
        {
            Label.Value = string.Create(CultureInfo.InvariantCulture, $"{DaubXP(isDoubleXP)} XP");
            Label.TweenFade(0f, LIFETIME).SetEase(Ease.InQuad);
        }

        // "enter": pop up, rise and fade, then go.
        Transform.LocalScale = new Vector2(0.6f);
        Transform.TweenScale(1f, veltrane.ui.Theme.Motion.Fast).SetEase(Ease.OutBack);
        Transform.TweenMoveBy(new Vector2(0f, RISE), LIFETIME).SetEase(Ease.OutQuad).OnComplete(() => GameObject.Destroy(GameObject));
    }
}
