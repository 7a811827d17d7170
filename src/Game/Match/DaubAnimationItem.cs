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

    private int shownXP = -1;
    private string shownText = string.Empty;

    public Text? Label { get; set; }

    public MatchMotion? Motion { get; set; }

    /// <summary>Called when the label has faded, so its owner can show it again later.</summary>
    public Action<DaubAnimationItem>? Done { get; set; }

    /// <summary>XP shown for a daub: the current map's number, doubled for an even or odd match.</summary>
    public static int DaubXP(bool isDoubleXP) => Math.Max(1, PlayerProfile.Instance.CurrentMap) * (isDoubleXP ? 2 : 1);

    public override void Awake()
    {
        if (Motion is not null) Motion.Faded = OnFinished;
    }

    /// <summary>"enter": pops up, rises and fades.</summary>
    public void Show(bool isDoubleXP)
    {
        var xp = DaubXP(isDoubleXP);
        if (xp != shownXP)
        {
            shownXP = xp;
            shownText = string.Create(CultureInfo.InvariantCulture, $"{xp} XP");
        }

        if (Label is not null) Label.Value = shownText;
        if (Motion is null)
        {
            return;
        }

        Motion.Stop();
        if (Motion.Group is not null) Motion.Group.Alpha = 1f;
        Transform.LocalScale = new Vector2(0.6f);
        Motion.Add(MotionKind.Scale, new Vector2(0.4f), veltrane.ui.Theme.Motion.Fast, Ease.OutBack);
        Motion.Add(MotionKind.Move, new Vector2(0f, RISE), LIFETIME, Ease.OutQuad);
        Motion.Add(MotionKind.Fade, new Vector2(-1f, 0f), LIFETIME, Ease.InQuad);
    }

    private void OnFinished(MatchMotion motion)
    {
        if (Done is not null)
        {
            Done(this);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }
}
