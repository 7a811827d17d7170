/*
 * Builds the new-version popup as a prefab: Create wraps Build, which lays the message and two
 * buttons on a card and then hands those buttons to the NewUpdatePopup component on the root.
 */
using System.Numerics;
using engine;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>The new-version popup: a short message, "Update now" and "Maybe later".</summary>
public static class UpdatePopupTemplate
{
    public static readonly Vector2 CardSize = new(900f, 520f);

    public static Prefab Create() => new("NewUpdate", Build);

    private static void Build(GameObject root)
    {
        var (_, card) = DialogFrames.Popup(root, PopupType.NewUpdateAvailable, CardSize, "NEW VERSION");
        Ui.Label(card.GameObject, "Message", "A new version of the game is out, with new maps and fixes.", Anchor.Stretch, new Vector2(Theme.Spacing.XL * 2, 260f), Theme.FontSize.Title, Theme.CardInk);
        var update = Ui.Button(card.GameObject, "UpdateNow", "UPDATE NOW", Anchor.Bottom, new Vector2(360f, Theme.Size.ButtonHeight), ButtonStyle.Primary, new Vector2(200f, Theme.Spacing.L));
        // Both buttons share an anchor, so their centres lie 420 apart (200 and -220); half widths
        // of 180 and 150 leave a gap of 90. Widening either one eats into that gap.
        var later = Ui.Button(card.GameObject, "MayBeLater", "LATER", Anchor.Bottom, new Vector2(300f, Theme.Size.ButtonHeight), ButtonStyle.Quiet, new Vector2(-220f, Theme.Spacing.L));
        // Added last because the callback needs both buttons; no click listener is attached here,
        // only the references are passed.
        root.AddComponent<NewUpdatePopup>(p =>
        {
            p.btnUpdateNow = update;
            p.btnMayBeLater = later;
        });
    }
}
