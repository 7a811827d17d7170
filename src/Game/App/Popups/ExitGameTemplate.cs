/*
 * Wraps the exit dialog in a prefab whose callback dresses the root it is given.
 * DialogFrames.Popup puts the Popup on that root, and ExitGamePopup must join it there because
 * Stay finds the Popup with GetComponent. There is no corner close button, as PopupHolder counts
 * this type among the dialogs answered inside.
 */
using System.Numerics;
using engine;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>The exit dialog: a question, Stay and Exit.</summary>
public static class ExitGameTemplate
{
    public static readonly Vector2 CardSize = new(820f, 480f);

    public static Prefab Create() => new("ExitGame", root =>
    {
        var (_, card) = DialogFrames.Popup(root, PopupType.ExitGame, CardSize, "LEAVING?");
        Ui.Icon(card.GameObject, "Icon", "sprites/shell/exit.png", Anchor.Top, new Vector2(110f, 110f), Theme.PanelLight, new Vector2(0f, -120f));
        Ui.Label(card.GameObject, "Message", "Your progress is saved. See you soon?", Anchor.Top, new Vector2(700f, 60f), Theme.FontSize.Title, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0f, -250f));
        var popup = root.AddComponent<ExitGamePopup>();
        // Offsets of 170 either way with widths of 300 leave a gap of 40 between the buttons.
        var stay = Ui.Button(card.GameObject, "Stay", "STAY", Anchor.Bottom, new Vector2(300f, Theme.Size.ButtonHeight), ButtonStyle.Positive, new Vector2(-170f, Theme.Spacing.L));
        var exit = Ui.Button(card.GameObject, "Exit", "EXIT", Anchor.Bottom, new Vector2(300f, Theme.Size.ButtonHeight), ButtonStyle.Negative, new Vector2(170f, Theme.Spacing.L));
        stay.OnClick.AddListener(popup.Stay);
        exit.OnClick.AddListener(popup.Exit);
    });
}
