/*
 * Builds the profile editor's popup and wires its controls to EditProfileMenu, which holds the
 * behaviour. Create wraps Build in a prefab, and Build adds the menu first, because the avatar
 * buttons register with it as they are made. The menu reads the name field, buttons and avatar
 * list in Start, so all of them must be set before Start runs. Names, pictures and the selected
 * avatar are left blank here and filled in there.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>The profile editor popup: a name field, six avatars to pick from, a Save button and a close button.</summary>
public static class EditProfileTemplate
{
    public static readonly Vector2 CardSize = new(1000f, 660f);
    public const float AvatarSize = 124f;
    public const int NameLimit = 20;

    public static Prefab Create(PlayerIcon avatars) => new("EditProfile", root => Build(root, avatars));

    private static void Build(GameObject root, PlayerIcon avatars)
    {
        var (_, card) = DialogFrames.Popup(root, PopupType.EditProfile, CardSize, "YOUR PROFILE");
        // The menu goes on the root because it closes itself through the Popup component on its
        // own object.
        var menu = root.AddComponent<EditProfileMenu>(m =>
        {
            m.playerIcon = avatars;
            m.iconDefaultColor = Theme.CardEdge;
            m.iconSelectColor = Theme.Accent;
        });
        menu.nameEditField = BuildNameField(card.GameObject);
        // One button is made per entry in the avatar list, so the ids the menu hands out match the
        // indexes it passes to PlayerIcon.Get.
        BuildAvatars(card.GameObject, menu, avatars.IconDatas.Count);
        menu.btnSave = Ui.Button(card.GameObject, "Save", "SAVE", Anchor.Bottom, new Vector2(360f, Theme.Size.ButtonHeight), ButtonStyle.Positive, new Vector2(0f, Theme.Spacing.L));
        menu.btnClose = DialogFrames.CloseButton(card);
        menu.toast = BuildToast(card.GameObject);
    }

    private static InputField BuildNameField(GameObject card)
    {
        Ui.Label(card, "NameLabel", "Your name", Anchor.Top, new Vector2(760f, 44f), Theme.FontSize.Body, Theme.CardInk, offset: new Vector2(0f, -130f));
        var box = Ui.Panel(card, "Name", Anchor.Top, new Vector2(760f, 84f), Color.White, Theme.Radius.M, new Vector2(0f, -180f));
        box.BorderColor = Theme.PanelEdge;
        box.BorderWidth = 3f;
        var text = Ui.Label(box.GameObject, "Text", string.Empty, Anchor.Stretch, new Vector2(Theme.Spacing.L, 0f), Theme.FontSize.Title, Theme.CardInk, Theme.Font.Black, TextAlignment.MiddleLeft);
        var placeholder = Ui.Label(box.GameObject, "Placeholder", "Type a name", Anchor.Stretch, new Vector2(Theme.Spacing.L, 0f), Theme.FontSize.Title, Theme.TextMuted, Theme.Font.Bold, TextAlignment.MiddleLeft);
        return box.GameObject.AddComponent<InputField>(f =>
        {
            f.TargetGraphic = box;
            f.TextComponent = text;
            f.Placeholder = placeholder;
            // The length limit is applied by the input field; the menu only trims the text and
            // refuses an empty name.
            f.CharacterLimit = NameLimit;
            f.CaretColor = Theme.CardInk;
            f.SelectionColor = Theme.Accent.WithAlpha(0.45f);
        });
    }

    /// <summary>
    /// The row widens with count but the card stays 1000 wide, so a longer avatar list needs a new
    /// layout.
    /// </summary>
    private static void BuildAvatars(GameObject card, EditProfileMenu menu, int count)
    {
        Ui.Label(card, "AvatarLabel", "Pick an avatar", Anchor.Top, new Vector2(760f, 44f), Theme.FontSize.Body, Theme.CardInk, offset: new Vector2(0f, -290f));
        var row = Ui.Node(card, "Icons", Anchor.Top, new Vector2(count * (AvatarSize + Theme.Spacing.M), AvatarSize + 20f), new Vector2(0f, -345f));
        var step = AvatarSize + Theme.Spacing.M;
        for (var i = 0; i < count; i++)
        {
            // Centres the row on x = 0: with six avatars the factors run from -2.5 to 2.5, and
            // with an odd count the middle one lands on 0.
            var x = (i - ((count - 1) / 2f)) * step;
            var border = Ui.Panel(row, "Avatar" + i, Anchor.Center, new Vector2(AvatarSize, AvatarSize), Color.Clear, AvatarSize / 2f, new Vector2(x, 0f));
            border.BorderWidth = 6f;
            // The radius (124 - 12) / 2 = 56 keeps the background round within the 6-wide border.
            var bg = Ui.Panel(border.GameObject, "BG", Anchor.Stretch, new Vector2(12f, 12f), Theme.PanelLight, (AvatarSize - 12f) / 2f);
            bg.RaycastTarget = false;
            // No sprite yet: the menu's Start sets it, together with the background colour.
            var icon = Ui.Icon(border.GameObject, "Icon", SpriteRef.None, Anchor.Stretch, new Vector2(16f, 16f), Color.White);
            var selection = Ui.Icon(border.GameObject, "Selection", "sprites/ui/star.png", Anchor.TopRight, new Vector2(44f, 44f), Theme.Accent, new Vector2(6f, 6f));
            var button = border.GameObject.AddComponent<Button>(b =>
            {
                b.TargetGraphic = border;
                b.PunchScale = 0.1f;
                b.PunchDuration = Theme.Motion.ButtonPunch;
            });
            // The order of these calls fixes each avatar's id, since the menu uses its current
            // button count as the next id.
            menu.AddAvatarButton(new EditProfileMenu.AvatarButton(button, icon, bg, selection.GameObject, border));
        }
    }

    private static CanvasGroup BuildToast(GameObject card)
    {
        var toast = Ui.Panel(card, "Toast", Anchor.Bottom, new Vector2(560f, 64f), Theme.Negative, Theme.Radius.L, new Vector2(0f, 150f));
        Ui.Label(toast.GameObject, "Text", "A name can't be empty", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Body, Theme.Text, Theme.Font.Black);
        // The group sits on the panel itself because ShowToast activates the group's own object,
        // sets its alpha to 1 and then fades it out.
        var group = toast.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        toast.GameObject.SetActive(false);
        return group;
    }
}
