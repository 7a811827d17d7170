using System.Globalization;
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>The map's HUD bar: the player's avatar, name, level and XP bar on the left, gems and bingo credits on the right.</summary>
public sealed class MapHudBar : Component
{
    public Text? labelGems;
    public Text? labelCredits;

    /// <summary>The round avatar, a button the scene gives the profile editor's launcher.</summary>
    public Button? avatarButton;

    public override void Start()
    {
        GameEventManager.AddProfileUpdateEvent(Refresh);
        GameEventManager.AddPlayerProfileLoadedEvent(Refresh);
        Refresh();
    }

    public override void OnDestroy()
    {
        GameEventManager.RemoveProfileUpdateEvent(Refresh);
        GameEventManager.RemovePlayerProfileLoadedEvent(Refresh);
    }

    private void Refresh()
    {
        var profile = PlayerProfile.Instance;
        if (labelGems is not null) labelGems.Value = profile.Gems.ToString("N0", CultureInfo.InvariantCulture);
        if (labelCredits is not null) labelCredits.Value = profile.BingoCredit.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>Builds the bar under <paramref name="bar"/> and ties its profile parts to <paramref name="hud"/>.</summary>
    public static MapHudBar Build(GameObject bar, UIHud hud, PlayerIcon avatars)
    {
        Ui.Panel(bar, "Back", Anchor.Stretch, Vector2.Zero, Theme.BackgroundDeep.WithAlpha(0.85f), 0f).RaycastTarget = false;
        var profile = Ui.Node(bar, "Profile", Anchor.Left, new Vector2(620f, 96f), new Vector2(Theme.Spacing.M, 0f));
        var ring = Ui.Panel(profile, "Avatar", Anchor.Left, new Vector2(92f, 92f), Theme.Accent, 46f);
        var background = Ui.Panel(ring.GameObject, "BG", Anchor.Stretch, new Vector2(8f, 8f), Theme.PanelLight, 42f);
        background.RaycastTarget = false;
        var icon = Ui.Icon(background.GameObject, "Icon", SpriteRef.None, Anchor.Stretch, Vector2.Zero, Color.White);
        icon.Circle = true;
        // The avatar opens the profile editor.
        var avatarButton = ring.GameObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = ring;
            b.PunchScale = 0.08f;
            b.PunchDuration = Theme.Motion.ButtonPunch;
        });
        hud.profileIcon = icon;
        hud.profileIconBackground = background;
        hud.playerIcon = avatars;
        hud.labelUserName = Ui.Label(profile, "Name", string.Empty, Anchor.TopLeft, new Vector2(480f, 44f), Theme.FontSize.Body, Theme.Text, Theme.Font.Black, TextAlignment.MiddleLeft, new Vector2(112f, -4f));
        hud.labelLevel = Ui.Label(profile, "Level", "Level 1", Anchor.BottomLeft, new Vector2(160f, 40f), Theme.FontSize.Caption, Theme.Accent, Theme.Font.Black, TextAlignment.MiddleLeft, new Vector2(112f, 6f));
        var track = Ui.Panel(profile, "Progress", Anchor.BottomLeft, new Vector2(300f, 24f), Theme.Panel, 12f, new Vector2(230f, 14f));
        var fill = Ui.Panel(track.GameObject, "Fill", Anchor.Stretch, Vector2.Zero, Theme.Accent, 12f);
        fill.FillMethod = FillMethod.Horizontal;
        hud.levelFill = fill;

        var component = bar.AddComponent<MapHudBar>(c => c.avatarButton = avatarButton);
        component.labelCredits = Counter(bar, "Credits", GameItemSpriteHelper.BingoCredit, Color.White, new Vector2(-Theme.Spacing.M, 0f));
        component.labelGems = Counter(bar, "Gems", "sprites/ui/gem.png", Theme.Secondary, new Vector2(-Theme.Spacing.M - 300f, 0f));
        return component;
    }

    private static Text Counter(GameObject bar, string name, SpriteRef icon, Color tint, Vector2 offset)
    {
        var pill = Ui.Panel(bar, name, Anchor.Right, new Vector2(270f, 70f), Theme.Panel, 35f, offset);
        pill.BorderColor = Theme.PanelEdge;
        pill.BorderWidth = 3f;
        Ui.Icon(pill.GameObject, "Icon", icon, Anchor.Left, new Vector2(62f, 62f), tint, new Vector2(6f, 0f));
        return Ui.Label(pill.GameObject, "Value", "0", Anchor.Stretch, new Vector2(90f, 0f), Theme.FontSize.Title, Theme.Text, Theme.Font.Black, TextAlignment.MiddleRight, new Vector2(-10f, 0f));
    }
}
