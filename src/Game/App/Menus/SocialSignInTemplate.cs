/*
 * Describes the sign-in popup as a prefab whose builder is Build. Build lays out the card, makes
 * two input boxes through Field, adds the status line and buttons, and passes them to a
 * SocialSignInPopup component. No sign-in logic is here: apart from the close button, presses are
 * given no handler in this class.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using helper.fb;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>The social sign-in popup: name and password fields, Sign in, Create account and a status line.</summary>
public static class SocialSignInTemplate
{
    public static readonly Vector2 CardSize = new(900f, 640f);

    public static Prefab Create() => new("SocialSignIn", Build);

    private static void Build(GameObject root)
    {
        var (popup, card) = DialogFrames.Popup(root, PopupType.PlayerProfile, CardSize, "SIGN IN");
        // The offsets run down from the card's top: boxes 84 high placed 120 apart leave 36 units
        // between them.
        var name = Field(card.GameObject, "Name", "Your name", -150f, ContentType.Standard);
        var password = Field(card.GameObject, "Password", "Password (6 or more)", -270f, ContentType.Password);
        var status = Ui.Label(card.GameObject, "Status", "Sign in to keep your progress on every device.", Anchor.Top, new Vector2(780f, 44f), Theme.FontSize.Body, Theme.CardInk, offset: new Vector2(0f, -380f));
        // Offsets of 190 and -190 with a width of 340 leave a gap of 40 between the two buttons.
        var signIn = Ui.Button(card.GameObject, "SignIn", "SIGN IN", Anchor.Bottom, new Vector2(340f, Theme.Size.ButtonHeight), ButtonStyle.Primary, new Vector2(190f, Theme.Spacing.L));
        var register = Ui.Button(card.GameObject, "Register", "NEW ACCOUNT", Anchor.Bottom, new Vector2(340f, Theme.Size.ButtonHeight), ButtonStyle.Secondary, new Vector2(-190f, Theme.Spacing.L));
        var close = DialogFrames.CloseButton(card);
        close.OnClick.AddListener(popup.Close);
        // The component is added last because its callback needs the widgets created above.
        root.AddComponent<SocialSignInPopup>(p =>
        {
            p.nameField = name;
            p.passwordField = password;
            p.btnSignIn = signIn;
            p.btnRegister = register;
            p.labelStatus = status;
        });
    }

    private static InputField Field(GameObject card, string name, string placeholder, float y, ContentType type)
    {
        var box = Ui.Panel(card, name, Anchor.Top, new Vector2(700f, 84f), Color.White, Theme.Radius.M, new Vector2(0f, y));
        box.BorderColor = Theme.PanelEdge;
        box.BorderWidth = 3f;
        // The typed text and the hint fill the same area with the same size and alignment, so the
        // hint sits where the text will appear.
        var text = Ui.Label(box.GameObject, "Text", string.Empty, Anchor.Stretch, new Vector2(Theme.Spacing.L, 0f), Theme.FontSize.Title, Theme.CardInk, Theme.Font.Black, TextAlignment.MiddleLeft);
        var hint = Ui.Label(box.GameObject, "Placeholder", placeholder, Anchor.Stretch, new Vector2(Theme.Spacing.L, 0f), Theme.FontSize.Title, Theme.TextMuted, Theme.Font.Bold, TextAlignment.MiddleLeft);
        return box.GameObject.AddComponent<InputField>(f =>
        {
            f.TargetGraphic = box;
            f.TextComponent = text;
            f.Placeholder = hint;
            // The limit of 32 characters applies to the name and the password alike, as both boxes
            // are made here.
            f.CharacterLimit = 32;
            f.ContentType = type;
            f.CaretColor = Theme.CardInk;
        });
    }
}
