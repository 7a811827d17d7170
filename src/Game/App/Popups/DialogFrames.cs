using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the frames every dialog shares: the popup holder and its cover, the HUD menu holder, and a titled card.</summary>
public static class DialogFrames
{
    public static readonly Vector2 HeaderSize = new(0f, 96f);
    public const float CloseButtonSize = 72f;

    /// <summary>The scene's popup holder ("PoupupHolder"): a full-size cover "Overlay" that dims, blocks and closes, with its hint "Close".</summary>
    public static PopupHolder BuildPopupHolder(GameObject root)
    {
        var holder = Ui.Node(root, PopupLauncher.DEFAULT_HOLDER, Anchor.Stretch, Vector2.Zero);
        var overlay = Ui.Scrim(holder, PopupHolder.OVERLAY);
        var cover = overlay.GameObject.AddComponent<Button>(b => b.TargetGraphic = null);
        var hint = CloseHint(overlay.GameObject);
        overlay.GameObject.SetActive(false);
        return holder.AddComponent<PopupHolder>(h =>
        {
            h.holderId = 1;
            h.labelClose = hint;
            h.btnClose = cover;
        });
    }

    /// <summary>A launcher on <paramref name="host"/> that opens <paramref name="template"/> under the scene's popup holder.</summary>
    public static PopupLauncher Launcher(GameObject host, Prefab template, PopupHolder popups, bool launchOnClick = false) =>
        host.AddComponent<PopupLauncher>(l =>
        {
            l.popupTemplate = template;
            l.popupHolder = popups.GameObject;
            l.launchOnClick = launchOnClick;
        });

    /// <summary>The parent of the HUD menus: the dimming "LayOver", then holder 0 (a clear cover button with its hint); menus are added after it.</summary>
    public static (GameObject Menus, PopupHolder Holder) BuildHudMenus(GameObject root)
    {
        var menus = Ui.Node(root, "Menus", Anchor.Stretch, Vector2.Zero);
        Ui.Scrim(menus, UIHudItem.LAYOVER).GameObject.SetActive(false);
        var holderImage = Ui.Panel(menus, "HudHolder", Anchor.Stretch, Vector2.Zero, Color.Clear, 0f);
        holderImage.RaycastTarget = false;
        var cover = holderImage.GameObject.AddComponent<Button>(b => b.TargetGraphic = null);
        var hint = CloseHint(holderImage.GameObject);
        hint.GameObject.Parent!.SetActive(false);
        var holder = holderImage.GameObject.AddComponent<PopupHolder>(h =>
        {
            h.holderId = 0;
            h.labelClose = hint;
            h.btnClose = cover;
        });
        // The cover catches presses only while a menu that may be dismissed is open.
        cover.Interactable = false;
        menus.AddComponent<HudCoverSwitch>(s => { s.cover = holderImage; s.button = cover; });
        return (menus, holder);
    }

    /// <summary>The dimming "LayOver" of a HUD menu parent built elsewhere; made when missing, behind everything in it.</summary>
    public static GameObject EnsureLayOver(GameObject menus)
    {
        if (menus.Find(UIHudItem.LAYOVER) is { } existing) return existing;
        var layOver = Ui.Scrim(menus, UIHudItem.LAYOVER).GameObject;
        layOver.SetAsFirstSibling();
        layOver.SetActive(false);
        return layOver;
    }

    /// <summary>Dresses a popup template's root: full size, faded and sprung by its <see cref="Popup"/>; returns the card to fill.</summary>
    public static (Popup Popup, Image Card) Popup(GameObject root, PopupType type, Vector2 size, string title)
    {
        Ui.Place(root, Anchor.Stretch, Vector2.Zero);
        var fader = root.AddComponent<CanvasGroup>();
        var card = Card(root, size, title);
        var popup = root.AddComponent<Popup>(p =>
        {
            p.popupType = type;
            p.Body = card.Transform;
            p.Fader = fader;
        });
        return (popup, card);
    }

    /// <summary>A HUD menu panel under <paramref name="menus"/>, switched off until opened; returns the item and the card to fill.</summary>
    public static (UIHudItem Item, Image Card) HudItem(GameObject menus, string name, PopupType type, Vector2 size, string title)
    {
        var node = Ui.Node(menus, name, Anchor.Stretch, Vector2.Zero);
        var fader = node.AddComponent<CanvasGroup>();
        var card = Card(node, size, title);
        var item = node.AddComponent<UIHudItem>(i =>
        {
            i.popupType = type;
            i.Body = card.Transform;
            i.Fader = fader;
            i.layOver = menus.Find(UIHudItem.LAYOVER);
        });
        node.SetActive(false);
        return (item, card);
    }

    /// <summary>A round close button in a card's top-right corner.</summary>
    public static Button CloseButton(Image card)
    {
        var button = Ui.Button(card.GameObject, "Close", "X", Anchor.TopRight, new Vector2(CloseButtonSize, CloseButtonSize), ButtonStyle.Negative, new Vector2(Theme.Spacing.M, Theme.Spacing.M));
        return button;
    }

    /// <summary>
    /// The hint "Close" along the bottom of a holder's cover, on a pill of its own: the map's page dots and arrows sit
    /// there, and the pill lies over them instead of the words running through them.
    /// </summary>
    private static Text CloseHint(GameObject cover)
    {
        var pill = Ui.Panel(cover, "Close", Anchor.Bottom, CloseHintSize, Theme.BackgroundDeep, CloseHintSize.Y / 2f, new Vector2(0f, Theme.Spacing.S));
        pill.RaycastTarget = false;
        return Ui.Label(pill.GameObject, "Text", "TAP OUTSIDE TO CLOSE", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Body, Theme.TextMuted);
    }

    private static readonly Vector2 CloseHintSize = new(760f, 90f);

    private static Image Card(GameObject parent, Vector2 size, string title)
    {
        var card = Ui.Card(parent, "Card", Anchor.Center, size, Theme.Card);
        card.BorderWidth = 4f;
        card.BorderColor = Theme.CardEdge;
        var header = Ui.Panel(card.GameObject, "Header", Anchor.StretchTop, HeaderSize, Theme.Panel, Theme.Radius.L);
        Ui.Title(header.GameObject, "Title", title, Anchor.Stretch, new Vector2(Theme.Spacing.XL * 2, 0f), Theme.FontSize.Title);
        return card;
    }
}
