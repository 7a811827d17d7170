/*
 * Creates five round buttons in the map's footer and stores four of them, with the two timer
 * labels, in the UIHud; the fifth, help, is returned. Feature does the shared work for each
 * button, counting slots inwards from the side it is given. The four stored buttons start
 * inactive, so only help shows until other code turns them on. No click actions are attached here.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the map's feature buttons in the footer corners: daily bonus and spin wheel (with their timers) on the left, free credits, missions and how to play on the right.</summary>
public static class MapFeatureButtons
{
    public const float ButtonSize = 92f;

    /// <summary>The how-to-play button, which the scene ties to its menu.</summary>
    public static Button Build(GameObject footer, UIHud hud)
    {
        hud.dailyBonusBtn = Feature(footer, "DailyBonus", "sprites/shell/daily_bonus.png", Theme.Negative, Anchor.Left, 0, out hud.labelNextBonusTime);
        // A child of the daily bonus button, so it can show only while that button is active,
        // whatever its own state.
        var indicator = Ui.Panel(hud.dailyBonusBtn.GameObject, "Indicator", Anchor.TopRight, new Vector2(30f, 30f), Theme.Accent, 15f, new Vector2(4f, 4f));
        // The dot overlaps the button's corner; without this it could take a tap meant for the
        // button.
        indicator.RaycastTarget = false;
        indicator.BorderColor = Theme.BackgroundDeep;
        indicator.BorderWidth = 3f;
        indicator.GameObject.AddComponent<PopIn>(p => p.scale = 1.2f);
        indicator.GameObject.SetActive(false);
        hud.spinWheenBtn = Feature(footer, "SpinWheel", "sprites/shell/spin_wheel.png", Theme.BallN, Anchor.Left, 1, out hud.labelNextSpinTime);
        hud.freeCreditsBtn = Feature(footer, "FreeCredits", "sprites/shell/free_credits.png", Theme.Positive, Anchor.Right, 2, out _);
        hud.freeCreditsBtn.GameObject.SetActive(false);
        hud.missionsBtn = Feature(footer, "Missions", "sprites/shell/missions.png", Theme.BallO, Anchor.Right, 1, out _);
        var help = Feature(footer, "HowToPlay", "sprites/shell/help.png", Theme.Secondary, Anchor.Right, 0, out _);
        hud.dailyBonusBtn.GameObject.SetActive(false);
        hud.spinWheenBtn.GameObject.SetActive(false);
        hud.missionsBtn.GameObject.SetActive(false);
        return help;
    }

    private static Button Feature(GameObject footer, string name, SpriteRef icon, Color face, Anchor side, int slot, out Text? timer)
    {
        // Slot 0 is nearest the edge and each further slot adds one button width plus a gap. The
        // sign flips for the right side: slot 2 there sits at -(M + 2 * (92 + L)), with M and L
        // the theme's spacings.
        var x = (Theme.Spacing.M + (slot * (ButtonSize + Theme.Spacing.L))) * (side == Anchor.Left ? 1f : -1f);
        // Half the side as corner radius, 46 of 92, turns the square panel into a disc.
        var disc = Ui.Panel(footer, name, side, new Vector2(ButtonSize, ButtonSize), face, ButtonSize / 2f, new Vector2(x, 8f));
        disc.ShadowColor = Theme.BackgroundDeep;
        disc.ShadowOffset = new Vector2(0f, -6f);
        disc.BorderColor = Theme.Text.WithAlpha(0.85f);
        disc.BorderWidth = 4f;
        var button = disc.GameObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = disc;
            b.PunchScale = 0.1f;
            b.PunchDuration = Theme.Motion.ButtonPunch;
        });
        disc.GameObject.AddComponent<ButtonClickSound>();
        Ui.Icon(disc.GameObject, "Icon", icon, Anchor.Stretch, new Vector2(22f, 22f), Theme.Text);
        timer = null;
        // The timer depends on the node name, so renaming either of these buttons at its call
        // removes its countdown and leaves the HUD's label null.
        if (name is "DailyBonus" or "SpinWheel")
        {
            var pill = Ui.Panel(disc.GameObject, "Timer", Anchor.Bottom, new Vector2(124f, 32f), Theme.BackgroundDeep, 16f, new Vector2(0f, -18f));
            pill.RaycastTarget = false;
            timer = Ui.Label(pill.GameObject, "Text", string.Empty, Anchor.Stretch, Vector2.Zero, Theme.FontSize.Caption, Theme.Text, Theme.Font.Black);
        }

        return button;
    }
}
