/*
 * Lays out the bar across the top of the map and connects its changing parts to the UIHud. Build
 * places the settings button and the currency bar on the right, while BuildProfile makes the
 * avatar, name, level and XP bar on the left. The avatar and settings buttons come back in Parts
 * without click actions, because the menus they open belong to the caller.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the map's HUD bar: the player's avatar, name, level and XP bar on the left; the currency bar and the settings button on the right.</summary>
public static class MapHudBar
{
    /// <summary>The bar's parts a scene wires to its menus.</summary>
    public sealed record Parts(Button AvatarButton, Button SettingsButton, UIPlayerStats Stats);

    /// <summary>Builds the bar under <paramref name="bar"/> and ties its profile parts to <paramref name="hud"/>.</summary>
    public static Parts Build(GameObject bar, UIHud hud, PlayerIcon avatars, Action<int> openShop)
    {
        Ui.Panel(bar, "Back", Anchor.Stretch, Vector2.Zero, Theme.BackgroundDeep.WithAlpha(0.85f), 0f).RaycastTarget = false;
        var avatar = BuildProfile(bar, hud, avatars);
        var settings = Ui.Button(bar, "Settings", string.Empty, Anchor.Right, new Vector2(Theme.Size.IconButton, Theme.Size.IconButton), ButtonStyle.Secondary, new Vector2(-Theme.Spacing.M, Theme.Size.ShadowDrop / 2f));
        Ui.Icon(settings.GameObject, "Icon", "sprites/shell/settings.png", Anchor.Stretch, new Vector2(18f, 18f), Theme.Text);
        // The last argument is the room kept free at the right: the settings button's width, its
        // margin to the edge, and one more margin between it and the currencies.
        var stats = CurrencyBar.Build(bar, openShop, (Theme.Spacing.M * 2f) + Theme.Size.IconButton);
        return new Parts(avatar, settings, stats);
    }

    private static Button BuildProfile(GameObject bar, UIHud hud, PlayerIcon avatars)
    {
        var profile = Ui.Node(bar, "Profile", Anchor.Left, new Vector2(560f, 96f), new Vector2(Theme.Spacing.M, 0f));
        // The HUD gets the profile node here and its children below, so the labels and images it
        // updates all sit under mainTransform.
        hud.mainTransform = profile;
        // A radius of 46 on a 92 square gives a circle, and what the smaller background leaves
        // uncovered forms the coloured ring.
        var ring = Ui.Panel(profile, "Avatar", Anchor.Left, new Vector2(92f, 92f), Theme.Accent, 46f);
        var background = Ui.Panel(ring.GameObject, "BG", Anchor.Stretch, new Vector2(8f, 8f), Theme.PanelLight, 42f);
        // The background covers most of the ring, and the ring is the button's target, so the
        // background must let taps through.
        background.RaycastTarget = false;
        var icon = Ui.Icon(background.GameObject, "Icon", SpriteRef.None, Anchor.Stretch, Vector2.Zero, Color.White);
        icon.Circle = true;
        // The avatar opens the profile menu.
        var avatarButton = ring.GameObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = ring;
            b.PunchScale = 0.08f;
            b.PunchDuration = Theme.Motion.ButtonPunch;
        });
        ring.GameObject.AddComponent<ButtonClickSound>();
        hud.profileIcon = icon;
        hud.profileIconBackground = background;
        hud.playerIcon = avatars;
        // The text starts at 112, which is 20 past the right edge of the 92 wide avatar.
        hud.labelUserName = Ui.Label(profile, "Name", string.Empty, Anchor.TopLeft, new Vector2(440f, 44f), Theme.FontSize.Body, Theme.Text, Theme.Font.Black, TextAlignment.MiddleLeft, new Vector2(112f, -4f));
        hud.labelLevel = Ui.Label(profile, "Level", "Level 1", Anchor.BottomLeft, new Vector2(160f, 40f), Theme.FontSize.Caption, Theme.Accent, Theme.Font.Black, TextAlignment.MiddleLeft, new Vector2(112f, 6f));
        var track = Ui.Panel(profile, "Progress", Anchor.BottomLeft, new Vector2(260f, 24f), Theme.Panel, 12f, new Vector2(230f, 14f));
        var fill = Ui.Panel(track.GameObject, "Fill", Anchor.Stretch, Vector2.Zero, Theme.Accent, 12f);
        fill.FillMethod = FillMethod.Horizontal;
        // Kept so the XP share can be shown by changing the fill amount, without resizing the
        // panel.
        hud.levelFill = fill;
        return avatarButton;
    }
}
