/*
 * Lays out the currency counters and fills in the UIPlayerStats component that drives them. Build
 * passes one running x offset by reference through Counter, so the order of its calls is the order
 * on screen, starting at the right. Each call returns the counting label and hands out the icon's
 * transform, which UIPlayerStats registers in Start as the landing point for that reward.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the currency bar: counters for gems, bingo credits and powerups on the right of a HUD bar, each a button with a "Plus" that opens its shop tab.</summary>
public static class CurrencyBar
{
    public static readonly Vector2 CounterSize = new(250f, 70f);

    /// <summary>The counters laid right to left from the bar's right edge, less <paramref name="rightInset"/>; null kinds are left out.</summary>
    public static UIPlayerStats Build(GameObject bar, Action<int>? openShop, float rightInset, bool gems = true, bool powerups = true)
    {
        // Offsets from the right edge are negative: an inset of 20 puts the first counter at -20
        // and the next at -20 - (250 + Theme.Spacing.M).
        var x = -rightInset;
        var stats = bar.AddComponent<UIPlayerStats>();
        // The destinations array has three slots indexed by RewardType, so the values used here
        // must stay within 0 to 2. With a null openShop the button still clicks but opens nothing.
        stats.labelBingoCredits = Counter(bar, "Credits", GameItemSpriteHelper.BingoCredit, Color.White, ref x, () => openShop?.Invoke(ShopMenu.CREDITS_TAB), out stats.destinations[(int)RewardType.BINGO_CREDIT]);
        // A skipped counter never moves x, so the next one takes its place; its label and
        // destination stay null, which UIPlayerStats passes over.
        if (gems) stats.labelGems = Counter(bar, "Gems", "sprites/ui/gem.png", Theme.Secondary, ref x, () => openShop?.Invoke(ShopMenu.GEMS_TAB), out stats.destinations[(int)RewardType.GEMS]);
        if (powerups) stats.labelPowerups = Counter(bar, "Powerups", GameItemSpriteHelper.PowerupCommon, Color.White, ref x, () => openShop?.Invoke(ShopMenu.POWERUPS_TAB), out stats.destinations[(int)RewardType.POWERUPS]);
        return stats;
    }

    /// <summary>
    /// UIPlayerStats reaches the pill as the label's parent, then looks there for the Button and a
    /// child named "Plus". Keep the label a direct child and the name unchanged, or hiding and
    /// disabling stop working.
    /// </summary>
    private static ProgressiveNumberUI Counter(GameObject bar, string name, SpriteRef icon, Color tint, ref float x, Action open, out Transform? destination)
    {
        var pill = Ui.Panel(bar, name, Anchor.Right, CounterSize, Theme.Panel, CounterSize.Y / 2f, new Vector2(x, 0f));
        pill.BorderColor = Theme.PanelEdge;
        pill.BorderWidth = 3f;
        var button = pill.GameObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = pill;
            b.PunchScale = 0.06f;
            b.PunchDuration = Theme.Motion.ButtonPunch;
        });
        pill.GameObject.AddComponent<ButtonClickSound>();
        button.OnClick.AddListener(() => open());
        var iconImage = Ui.Icon(pill.GameObject, "Icon", icon, Anchor.Left, new Vector2(62f, 62f), tint, new Vector2(4f, 0f));
        destination = iconImage.Transform;
        var label = Ui.Label(pill.GameObject, "Value", "0", Anchor.Stretch, new Vector2(130f, 0f), Theme.FontSize.Title, Theme.Text, Theme.Font.Black, TextAlignment.MiddleCenter, new Vector2(4f, 0f));
        var plus = Ui.Panel(pill.GameObject, "Plus", Anchor.Right, new Vector2(50f, 50f), Theme.Positive, 25f, new Vector2(-10f, 0f));
        // Lets a press on the plus reach the pill behind it, which carries the only Button.
        plus.RaycastTarget = false;
        plus.ShadowColor = Theme.PositiveDark;
        plus.ShadowOffset = new Vector2(0f, -3f);
        Ui.Icon(plus.GameObject, "Icon", "sprites/shell/plus.png", Anchor.Stretch, new Vector2(14f, 14f), Theme.Text);
        x -= CounterSize.X + Theme.Spacing.M;
        // The "0" text shows only until UIPlayerStats.ReadValues writes the profile's value.
        return label.GameObject.AddComponent<ProgressiveNumberUI>();
    }
}
