/*
 * Builds the profile menu's object tree and hands its parts to a ProfileMenu component. Build
 * makes the HUD item and card, adds the component, then lets BuildIdentity and BuildStatistics
 * fill the two sides and store the created nodes in the component's fields. Some child names are a
 * contract: ProfileMenu finds "Level", "Progress/Bg/Fill" and each row's "Value" by path, so
 * renaming one here stops that value from updating, with no error.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the profile HUD menu: avatar, name, level and XP on the left, the statistics rows on the right.</summary>
public static class ProfileMenuTemplate
{
    public static readonly Vector2 CardSize = new(1160f, 700f);
    public static readonly Vector2 RowSize = new(560f, 78f);
    public const float AvatarSize = 220f;

    public static UIHudItem Build(GameObject menus, PlayerIcon avatars, PopupLauncher? editProfileLauncher)
    {
        var (item, card) = DialogFrames.HudItem(menus, "Profile", PopupType.PlayerProfile, CardSize, "PROFILE");
        DialogFrames.CloseButton(card).OnClick.AddListener(item.Close);
        // The avatar table and the editor launcher are set in the callback; the widget references
        // follow from the two builders below, once the nodes exist.
        var menu = item.GameObject.AddComponent<ProfileMenu>(m =>
        {
            m.playerIcon = avatars;
            m.editProfileLauncher = editProfileLauncher;
        });
        BuildIdentity(card.GameObject, menu);
        BuildStatistics(card.GameObject, menu);
        return item;
    }

    private static void BuildIdentity(GameObject card, ProfileMenu menu)
    {
        var side = Ui.Node(card, "Identity", Anchor.Left, new Vector2(420f, 520f), new Vector2(Theme.Spacing.XL, -40f));
        var ring = Ui.Panel(side, "Avatar", Anchor.Top, new Vector2(AvatarSize, AvatarSize), Theme.Accent, AvatarSize / 2f);
        // The corner radius is worked out for a disc 14 units smaller than the ring, (220 - 14) /
        // 2 = 103, which leaves a thin accent border around it. ProfileMenu tints this panel with
        // the avatar's colour, so it has to remain the icon's parent.
        var background = Ui.Panel(ring.GameObject, "BG", Anchor.Stretch, new Vector2(14f, 14f), Theme.PanelLight, (AvatarSize - 14f) / 2f);
        background.RaycastTarget = false;
        var icon = Ui.Icon(background.GameObject, "Icon", SpriteRef.None, Anchor.Stretch, Vector2.Zero, Color.White);
        icon.Circle = true;
        menu.profileIcon = icon;
        menu.labelUserName = Ui.Label(side, "Name", string.Empty, Anchor.Top, new Vector2(420f, 60f), Theme.FontSize.Title, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0f, -AvatarSize - Theme.Spacing.S));
        var level = Ui.Node(side, "LevelBar", Anchor.Top, new Vector2(360f, 80f), new Vector2(0f, -AvatarSize - 80f));
        Ui.Label(level, "Level", "Level 1", Anchor.StretchTop, new Vector2(0f, 36f), Theme.FontSize.Body, Theme.AccentDark, Theme.Font.Black);
        var progress = Ui.Node(level, "Progress", Anchor.StretchBottom, new Vector2(0f, 28f));
        var track = Ui.Panel(progress, "Bg", Anchor.Stretch, Vector2.Zero, Theme.CardEdge, 14f);
        // The same sum as for the avatar: 28 high less 6 gives 22, so a radius of 11 keeps the
        // ends round inside the track.
        var fill = Ui.Panel(track.GameObject, "Fill", Anchor.Stretch, new Vector2(6f, 6f), Theme.Positive, 11f);
        // Horizontal filling lets ProfileMenu show XP progress by setting FillAmount between 0 and
        // 1, without resizing the panel.
        fill.FillMethod = FillMethod.Horizontal;
        menu.levelTransform = level;
        menu.editProfileBtn = Ui.Button(side, "Edit", "EDIT PROFILE", Anchor.Bottom, new Vector2(340f, Theme.Size.SmallButtonHeight), ButtonStyle.Secondary);
    }

    private static void BuildStatistics(GameObject card, ProfileMenu menu)
    {
        // The height holds five rows with a gap after each; a sixth row needs the factor 5 raised
        // as well.
        var column = Ui.Node(card, "Statistics", Anchor.Right, new Vector2(RowSize.X, 5 * (RowSize.Y + Theme.Spacing.S)), new Vector2(-Theme.Spacing.XL, -40f));
        menu.totalBingos = Row(column, "TotalBingos", "Bingos", "sprites/ui/star.png", 0);
        menu.ticketsPlayed = Row(column, "TicketsPlayed", "Tickets played", "sprites/shell/cell.png", 1);
        menu.powerupsUsed = Row(column, "PowerupsUsed", "Powerups used", "sprites/ui/circle.png", 2);
        menu.puzzleCompleted = Row(column, "PuzzleCompleted", "Puzzles completed", "sprites/ui/puzzle.png", 3);
        menu.firstLogin = Row(column, "FirstLogin", "Playing since", "sprites/shell/daily_bonus.png", 4);
    }

    private static GameObject Row(GameObject column, string name, string caption, SpriteRef icon, int index)
    {
        // Rows stack downwards from the top: index 0 sits at 0 and index 2 at -2 * (78 + gap), so
        // each index may be used once.
        var row = Ui.Panel(column, name, Anchor.Top, RowSize, Theme.CardCell, Theme.Radius.M, new Vector2(0f, -index * (RowSize.Y + Theme.Spacing.S)));
        row.RaycastTarget = false;
        Ui.Icon(row.GameObject, "Icon", icon, Anchor.Left, new Vector2(48f, 48f), Theme.PanelLight, new Vector2(Theme.Spacing.M, 0f));
        Ui.Label(row.GameObject, "Caption", caption, Anchor.Left, new Vector2(240f, RowSize.Y), Theme.FontSize.Body, Theme.CardInk, Theme.Font.Bold, TextAlignment.MiddleLeft, new Vector2(90f, 0f));
        // A date reads longer than a count: it takes the body size to stay on one line.
        Ui.Label(row.GameObject, "Value", "0", Anchor.Right, new Vector2(280f, RowSize.Y), index == 4 ? Theme.FontSize.Body : Theme.FontSize.Title, Theme.CardInk, Theme.Font.Black, TextAlignment.MiddleRight, new Vector2(-Theme.Spacing.M, 0f));
        return row.GameObject;
    }
}
