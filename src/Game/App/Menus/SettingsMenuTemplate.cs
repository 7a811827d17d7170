/*
 * Builds the settings menu's object tree and connects it to a SettingsMenu component. Build
 * creates the HUD item and card, adds the component with its colours, and then calls one builder
 * for each band of the card; each stores its buttons in the component's fields. The actions live
 * in SettingsMenu, except for closing and exiting, which are attached here. Child names such as
 * "Text", "On", "Off" and "OnOff" are looked up by SettingsMenu, so they have to stay the same in
 * both classes.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the settings HUD menu: five switches, the account and sharing buttons, and the scene's own row (privacy and exit on the map, back to the map in a level).</summary>
public static class SettingsMenuTemplate
{
    public static readonly Vector2 CardSize = new(1180f, 780f);
    public static readonly Vector2 SwitchSize = new(340f, 150f);
    public static readonly Vector2 RowButtonSize = new(340f, Theme.Size.SmallButtonHeight + 8f);

    /// <summary>The menu under <paramref name="menus"/>; <paramref name="openExit"/> opens the exit dialog (the map's exit button).</summary>
    public static UIHudItem Build(GameObject menus, Action? openExit = null)
    {
        var (item, card) = DialogFrames.HudItem(menus, "Settings", PopupType.Settings, CardSize, "SETTINGS");
        var menu = item.GameObject.AddComponent<SettingsMenu>(m =>
        {
            m.soundOnColor = Theme.CardInk;
            // The caption colour for "off" lies 35% of the way from the card's edge colour to its
            // ink, which dims it but keeps it apart from the edge.
            m.soundOffColor = Color.Lerp(Theme.CardEdge, Theme.CardInk, 0.35f);
        });
        var close = DialogFrames.CloseButton(card);
        close.OnClick.AddListener(item.Close);
        BuildSwitches(card.GameObject, menu);
        BuildAccountRow(card.GameObject, menu);
        BuildSceneRows(card.GameObject, menu, openExit);
        BuildHiddenUnlock(card.GameObject, menu);
        return item;
    }

    private static void BuildSwitches(GameObject card, SettingsMenu menu)
    {
        // Wide enough for three tiles and the two gaps between them: 3 * 340 = 1020 plus two
        // spacings.
        var sounds = Ui.Node(card, "Sounds", Anchor.Top, new Vector2((SwitchSize.X * 3f) + (Theme.Spacing.M * 2f), SwitchSize.Y), new Vector2(0f, -130f));
        menu.btnSpeech = Switch(sounds, "Speech", "Speech", "sprites/shell/speech.png", -1);
        menu.btnSound = Switch(sounds, "Sound", "Sound", "sprites/shell/sound.png", 0);
        menu.btnMusic = Switch(sounds, "Music", "Music", "sprites/shell/music.png", 1);
        var looks = Ui.Node(card, "Looks", Anchor.Top, new Vector2((SwitchSize.X * 2f) + Theme.Spacing.M, SwitchSize.Y), new Vector2(0f, -300f));
        // Half columns centre a pair of tiles: -0.5 and 0.5 put each one half a step, (340 + gap)
        // / 2, to either side of the middle.
        menu.btnColourBlind = Switch(looks, "ColourBlind", "Colour-blind safe", "sprites/shell/colour_blind.png", -0.5f);
        menu.btnLargerText = Switch(looks, "LargerText", "Larger text", "sprites/shell/larger_text.png", 0.5f);
    }

    /// <summary>A switch tile: its "Text", the icon lit ("On") or dimmed ("Off"), and the track "OnOff" with its two knobs.</summary>
    private static Button Switch(GameObject row, string name, string label, SpriteRef icon, float column)
    {
        // The column counts steps from the row's centre, so -1, 0 and 1 place three tiles side by
        // side, one tile width plus a gap apart.
        var tile = Ui.Panel(row, name, Anchor.Center, SwitchSize, Theme.CardCell, Theme.Radius.M, new Vector2(column * (SwitchSize.X + Theme.Spacing.M), 0f));
        tile.BorderColor = Theme.CardEdge;
        tile.BorderWidth = 3f;
        var button = tile.GameObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = tile;
            b.PunchScale = 0.05f;
            b.PunchDuration = Theme.Motion.ButtonPunch;
        });
        // The lit and the dimmed icon share one position. Both are created here, and
        // UpdateButtonState then shows one and hides the other.
        Ui.Icon(tile.GameObject, "On", icon, Anchor.TopLeft, new Vector2(64f, 64f), Theme.Accent, new Vector2(Theme.Spacing.M, -Theme.Spacing.M));
        Ui.Icon(tile.GameObject, "Off", icon, Anchor.TopLeft, new Vector2(64f, 64f), Theme.CardEdge, new Vector2(Theme.Spacing.M, -Theme.Spacing.M));
        Ui.Label(tile.GameObject, "Text", label, Anchor.BottomLeft, new Vector2(SwitchSize.X - (Theme.Spacing.M * 2f), 52f), Theme.FontSize.Body, Theme.CardInk, Theme.Font.Black, TextAlignment.MiddleLeft, new Vector2(Theme.Spacing.M, Theme.Spacing.S));
        var track = Ui.Node(tile.GameObject, "OnOff", Anchor.TopRight, new Vector2(120f, 60f), new Vector2(-Theme.Spacing.M, -Theme.Spacing.M));
        // The "On" and "Off" tracks also lie on top of each other and are swapped together with
        // the icons. Their panels and knobs are no raycast targets, so a press there is left to
        // the tile's button.
        var on = Ui.Panel(track, "On", Anchor.Stretch, Vector2.Zero, Theme.Positive, 30f);
        on.RaycastTarget = false;
        Ui.Panel(on.GameObject, "Knob", Anchor.Right, new Vector2(48f, 48f), Theme.Text, 24f, new Vector2(-6f, 0f)).RaycastTarget = false;
        Ui.Label(on.GameObject, "Word", "ON", Anchor.Left, new Vector2(60f, 60f), Theme.FontSize.Caption, Theme.Text, Theme.Font.Black, offset: new Vector2(4f, 0f));
        var off = Ui.Panel(track, "Off", Anchor.Stretch, Vector2.Zero, Theme.CardEdge, 30f);
        off.RaycastTarget = false;
        Ui.Panel(off.GameObject, "Knob", Anchor.Left, new Vector2(48f, 48f), Theme.Text, 24f, new Vector2(6f, 0f)).RaycastTarget = false;
        Ui.Label(off.GameObject, "Word", "OFF", Anchor.Right, new Vector2(60f, 60f), Theme.FontSize.Caption, Theme.CardInk, Theme.Font.Black, offset: new Vector2(-4f, 0f));
        return button;
    }

    private static void BuildAccountRow(GameObject card, SettingsMenu menu)
    {
        // The row is as wide as the card less a margin on both sides; three buttons of 340 and two
        // gaps have to fit in it.
        var row = Ui.Node(card, "Account", Anchor.Top, new Vector2(CardSize.X - (Theme.Spacing.XL * 2f), RowButtonSize.Y), new Vector2(0f, -480f));
        menu.fbButton = RowButton(row, "Facebook", SettingsMenu.LOGIN_TEXT, ButtonStyle.Secondary, -1);
        menu.btnInvite = RowButton(row, "Invite", "Invite friends", ButtonStyle.Secondary, 0);
        menu.btnRateUs = RowButton(row, "RateUs", "Rate us", ButtonStyle.Primary, 1);
    }

    private static void BuildSceneRows(GameObject card, SettingsMenu menu, Action? openExit)
    {
        var privacy = Ui.Node(card, "MapOptions", Anchor.Top, new Vector2(CardSize.X - (Theme.Spacing.XL * 2f), RowButtonSize.Y), new Vector2(0f, -600f));
        menu.btnPrivacy = RowButton(privacy, "Privacy", "Privacy policy", ButtonStyle.Quiet, -1);
        menu.btnDelete = RowButton(privacy, "DeleteAccount", "Delete account", ButtonStyle.Negative, 0);
        var exit = RowButton(privacy, "Exit", "Exit game", ButtonStyle.Quiet, 1);
        // Without an exit action, as ShellMenus passes for a level, the Exit button is still built
        // but hidden.
        if (openExit is not null) exit.OnClick.AddListener(() => openExit());
        else exit.GameObject.SetActive(false);
        menu.privacyPolicy = privacy;

        // This row has the same position and size as the map row above, so the two must not be
        // shown together; SettingsMenu.Start chooses between them by scene.
        var room = Ui.Node(card, "RoomOptions", Anchor.Top, new Vector2(CardSize.X - (Theme.Spacing.XL * 2f), RowButtonSize.Y), new Vector2(0f, -600f));
        menu.btnLobby = Ui.Button(room, "BackToMap", "Leave match", Anchor.Center, new Vector2(440f, RowButtonSize.Y), ButtonStyle.Negative);
        menu.roomOptions = room;
        // Hidden from the start, so that the rows do not overlap before SettingsMenu.Start has
        // run.
        room.SetActive(false);
    }

    /// <summary>The version line at the card's foot; tapping it is the hidden unlock.</summary>
    private static void BuildHiddenUnlock(GameObject card, SettingsMenu menu)
    {
        var version = Ui.Label(card, "Version", "Version " + card.Context.Platform.ApplicationVersion, Anchor.Bottom, new Vector2(420f, 50f), Theme.FontSize.Caption, Color.Lerp(Theme.CardEdge, Theme.CardInk, 0.4f), offset: new Vector2(0f, Theme.Spacing.M));
        // The label has to be a raycast target to receive taps. Its button has no target graphic,
        // so the line keeps looking like plain text.
        version.RaycastTarget = true;
        menu.btnUnlockAll = version.GameObject.AddComponent<Button>(b => b.TargetGraphic = null);
    }

    private static Button RowButton(GameObject row, string name, string label, ButtonStyle style, int column)
    {
        // Columns work as for the switches: -1, 0 and 1 are steps of one button width plus a gap
        // from the centre.
        var button = Ui.Button(row, name, label, Anchor.Center, RowButtonSize, style, new Vector2(column * (RowButtonSize.X + Theme.Spacing.M), 0f));
        // The Facebook button's text is looked up as "Text", like the scene's own buttons.
        button.GameObject.Find("Label")!.Name = "Text";
        return button;
    }
}
