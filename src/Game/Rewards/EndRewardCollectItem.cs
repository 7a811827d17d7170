/*
 * Mirrors one running total of the reward ledger on screen and pays nothing itself. OnEnable puts
 * the counter in its disabled look, then GameOverController calls Show with each booked entry
 * whose type equals rewardCollectType. Show takes the amounts from the entry, and lights up the
 * label, icon and badge as the entry requires.
 */
using engine;
using engine.rendering;
using engine.tweening;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>One counter of the game-over screen (XP, bingo credits or powerups): shows what the game-over ledger booked for it.</summary>
public sealed class EndRewardCollectItem : Component
{
    public const float LABEL_RESET_DELAY = 0.1f;
    public const float SHAKE_SECONDS = 0.3f;
    public const float SHAKE_STRENGTH = 0.75f;
    public const float POWERUP_ICON_SECONDS = 0.5f;

#pragma warning disable IDE1006 // the scene values keep the names the rest of the game uses
    public EndRewardCollectType rewardCollectType = EndRewardCollectType.XP;
    public ProgressiveNumberUI? labelCount;
    public Image? icon;
    public GameObject? doubleBadge;
    public Color labelDisabledColor = Color.Gray;
    public Color labelEnabledColor = Color.White;
    public int currentCount;
#pragma warning restore IDE1006

    /// <summary>
    /// The pending switch from a powerup's picture back to the enabled icon, kept so that a newer
    /// powerup can cancel it.
    /// </summary>
    private Sequence? iconReturn;

    public override void OnEnable()
    {
        currentCount = 0;
        if (icon is not null)
        {
            icon.Sprite = DisabledSprite;
        }

        if (labelCount?.Label is { } label)
        {
            label.Color = labelDisabledColor;
        }

        doubleBadge?.SetActive(false);
        Tweens.DelayedCall(LABEL_RESET_DELAY, () =>
        {
            if (labelCount is not null)
            {
                labelCount.Reset();
                labelCount.text = "0";
            }
        }).SetLink(GameObject);
    }

    /// <summary>Shows one booked announcement of this counter: the label counts up what it added, the icon flashes what it paid.</summary>
    public void Show(RewardEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.Added > 0)
        {
            labelCount?.UpdateValue(entry.Added);
        }

        // The total is taken from the ledger's entry, not summed here, so it stays equal to what
        // was booked.
        currentCount = entry.Total;
        if (entry.Doubled)
        {
            doubleBadge?.SetActive(true);
        }

        // An entry that names a powerup shows that powerup's own picture first; other entries
        // light the counter up only once its total is above zero.
        if (entry.PowerupType != PowerupType.None)
        {
            if (icon is not null)
            {
                icon.Sprite = GameItemSpriteHelper.GetPowerupSprite(entry.PowerupType);
                Shake();
                // Without this, a second powerup 0.3 s after the first would lose its picture
                // after 0.2 s, when the first one's return fires.
                iconReturn?.Kill();
                iconReturn = Tweens.DelayedCall(POWERUP_ICON_SECONDS, () => icon.Sprite = EnabledSprite).SetLink(GameObject);
            }
        }
        else if (currentCount > 0)
        {
            if (labelCount?.Label is { } label)
            {
                label.Color = labelEnabledColor;
            }

            if (icon is not null)
            {
                icon.Sprite = EnabledSprite;
                Shake();
            }
        }
    }

    private void Shake()
    {
        if (icon is null)
        {
            return;
        }

        // Ends a shake still running before the next begins, so that two shakes do not work on the
        // same scale.
        icon.Transform.KillTweens(complete: true);
        icon.Transform.TweenShakeScale(SHAKE_SECONDS, SHAKE_STRENGTH, 10, 0f);
    }

    private SpriteRef DisabledSprite => rewardCollectType switch
    {
        EndRewardCollectType.XP => GameItemSpriteHelper.XPDisabled,
        EndRewardCollectType.BingoCredit => GameItemSpriteHelper.BingoCreditDisabled,
        _ => GameItemSpriteHelper.PowerupCommonDisabled,
    };

    /// <summary>
    /// Types other than XP and BingoCredit fall to the common powerup picture, here and in
    /// DisabledSprite.
    /// </summary>
    private SpriteRef EnabledSprite => rewardCollectType switch
    {
        EndRewardCollectType.XP => GameItemSpriteHelper.XP,
        EndRewardCollectType.BingoCredit => GameItemSpriteHelper.BingoCredit,
        _ => GameItemSpriteHelper.PowerupCommon,
    };
}
