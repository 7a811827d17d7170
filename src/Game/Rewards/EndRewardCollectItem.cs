using engine;
using engine.rendering;
using engine.tweening;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>One counter of the game-over screen (XP, bingo credits or powerups): counts the amounts announced by the panels and pays them into the profile.</summary>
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

    // What the powerup counter paid, so a doubling pays the same types once more.
    private readonly List<(PowerupType Type, int Count)> collectedPowerups = [];
    private Sequence? iconReturn;

    public override void Awake() => GameEventManager.AddEndRewardCollectItemEvent(OnEndRewardCollectItem);

    public override void OnDestroy() => GameEventManager.RemoveEndRewardCollectItemEvent(OnEndRewardCollectItem);

    public override void OnEnable()
    {
        currentCount = 0;
        collectedPowerups.Clear();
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

    public void OnEndRewardCollectItem(EndRewardCollectType type, int count, bool isDouble, PowerupType powerupType)
    {
        if (type != rewardCollectType)
        {
            return;
        }

        var doubled = false;
        if (count > 0)
        {
            labelCount?.UpdateValue(count);
            currentCount += count;
        }
        else if (isDouble && currentCount > 0)
        {
            labelCount?.UpdateValue(currentCount);
            currentCount *= 2;
            doubled = true;
            doubleBadge?.SetActive(true);
        }

        if (powerupType != PowerupType.None)
        {
            if (icon is not null)
            {
                icon.Sprite = GameItemSpriteHelper.GetPowerupSprite(powerupType);
                Shake();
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

        Pay(isDouble ? (doubled ? currentCount / 2 : 0) : count, powerupType, doubled);
    }

    private void Pay(int amount, PowerupType powerupType, bool doubled)
    {
        var profile = PlayerProfile.Instance;
        switch (rewardCollectType)
        {
            case EndRewardCollectType.XP when amount > 0:
                profile.UpdateXP(amount);
                break;
            case EndRewardCollectType.BingoCredit when amount > 0:
                profile.UpdateBingoCredits(amount);
                break;
            case EndRewardCollectType.Powerup when powerupType != PowerupType.None && amount > 0:
                profile.UpdatePowerup(powerupType, amount);
                collectedPowerups.Add((powerupType, amount));
                break;
            case EndRewardCollectType.Powerup when doubled:
                // The doubling names no type: pay each powerup counted so far once more, so the count shown is what the player owns.
                foreach (var (type, count) in collectedPowerups.ToArray())
                {
                    profile.UpdatePowerup(type, count);
                    collectedPowerups.Add((type, count));
                }

                break;
        }
    }

    private void Shake()
    {
        if (icon is null)
        {
            return;
        }

        icon.Transform.KillTweens(complete: true);
        icon.Transform.TweenShakeScale(SHAKE_SECONDS, SHAKE_STRENGTH, 10, 0f);
    }

    private SpriteRef DisabledSprite => rewardCollectType switch
    {
        EndRewardCollectType.XP => GameItemSpriteHelper.XPDisabled,
        EndRewardCollectType.BingoCredit => GameItemSpriteHelper.BingoCreditDisabled,
        _ => GameItemSpriteHelper.PowerupCommonDisabled,
    };

    private SpriteRef EnabledSprite => rewardCollectType switch
    {
        EndRewardCollectType.XP => GameItemSpriteHelper.XP,
        EndRewardCollectType.BingoCredit => GameItemSpriteHelper.BingoCredit,
        _ => GameItemSpriteHelper.PowerupCommon,
    };
}
