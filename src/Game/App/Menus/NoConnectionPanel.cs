/*
 * Lays out the no-connection card and attaches NoConnectionMenu, which does the retrying and
 * closing.
 */
using System.Numerics;
using engine;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the no-connection HUD menu: a message and a Retry button.</summary>
public static class NoConnectionPanel
{
    public static readonly Vector2 CardSize = new(860f, 480f);

    public static UIHudItem Build(GameObject menus)
    {
        var (item, card) = DialogFrames.HudItem(menus, "NoConnection", PopupType.NoConnection, CardSize, "NO CONNECTION");
        Ui.Label(card.GameObject, "Message", "The game cannot reach its server. Check your connection and try again.", Anchor.Stretch, new Vector2(Theme.Spacing.XL * 2, 240f), Theme.FontSize.Title, Theme.CardInk);
        var retry = Ui.Button(card.GameObject, "Retry", "RETRY", Anchor.Bottom, new Vector2(320f, Theme.Size.ButtonHeight), ButtonStyle.Primary, new Vector2(0f, Theme.Spacing.L));
        // Added to the item's own object, because the menu looks there for the UIHudItem to close;
        // the button is set here for the menu's Start to hook up.
        item.GameObject.AddComponent<NoConnectionMenu>(m => m.btnRetry = retry);
        return item;
    }
}
