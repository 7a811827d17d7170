/*
 * Builds the lobby's node tree in code and hands the live pieces to the components that run it.
 * Build makes the root with its PlayerArrivalController, then the card with its title, mode tabs
 * and reward badge, and stores references to them on the controller. The shop, the status line and
 * the tips are only handed over as delegates, so each comes into being when its delegate is
 * invoked with a parent node. Pieces that appear on some condition are built at once but left
 * inactive, and their owner holds the reference needed to switch them on. The class itself keeps
 * nothing but fixed sizes and the list of ticket counts.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the lobby over the tickets area: the joining cover, then the card with the mode tabs, the ticket shop, the status line and the tips.</summary>
public static class LobbyRegion
{
    /// <summary>The ticket counts on sale, named as the buy buttons are.</summary>
    public static readonly int[] TicketCounts = [1, 2, 3, 4];

    private static readonly Vector2 CardSize = new(1000f, 720f);
    /// <summary>
    /// Three tabs take 3 x 280 = 840 of the card's 1000 width, and the two gaps between them must
    /// fit in the remaining 160.
    /// </summary>
    private static readonly Vector2 TabSize = new(280f, 72f);
    /// <summary>
    /// Four items take 4 x 210 = 840, and their three gaps of Spacing.M must fit in the row with
    /// them. The row is the card's width less two Spacing.L, so a wider item or a fifth count needs
    /// this sum checked again.
    /// </summary>
    private static readonly Vector2 BuyItemSize = new(210f, 250f);

    /// <summary>
    /// Fills <paramref name="parent"/> (the tickets area) with the lobby. <paramref name="ticketCost"/> is the price of one
    /// normal ticket on this level's map; <paramref name="tips"/> come from the tips data asset; <paramref name="canJoin"/>
    /// says whether a purchase would reach a seat in the room now (null where there is no server).
    /// </summary>
    public static PlayerArrivalController Build(GameObject parent, int ticketCost, IReadOnlyList<string> tips, Func<bool>? canJoin = null)
    {
        var root = Ui.Node(parent, "Lobby", Anchor.Stretch, Vector2.Zero);
        var lobby = root.AddComponent<PlayerArrivalController>();

        var card = Ui.Card(root, "Frame", Anchor.Center, CardSize, Theme.Panel, Theme.Radius.L);
        card.Sprite = MatchLook.PanelSprite;
        card.Type = ImageType.Sliced;
        card.SliceBorder = Padding.All(MatchLook.PanelSliceBorder);
        // The card is switched off before its children are added, so the title, tabs and badge
        // stay out of sight until the card is activated through this reference.
        lobby.backgroundFrame = card.GameObject;
        card.GameObject.SetActive(false);

        var main = Ui.Node(card.GameObject, "Main", Anchor.Stretch, Vector2.Zero);
        lobby.mainTransform = main;
        lobby.labelTitle = Ui.Title(main, "Title", string.Empty, Anchor.Top, new Vector2(CardSize.X, 80f), Theme.FontSize.Heading, new Vector2(0f, -Theme.Spacing.M));
        BuildTabs(main, lobby);
        // The lambda captures the price and canJoin for later use. Every invocation builds a new
        // shop under the node it is given, so the caller decides when and how often that happens.
        lobby.ticketShopTemplate = parentNode => BuildShop(parentNode, ticketCost, canJoin);
        lobby.countDownTemplate = BuildStatusLine;
        lobby.tipsTemplate = parentNode => BuildTips(parentNode, tips);

        var badge = Ui.Label(main, "RewardIndicator", "DOUBLE XP!", Anchor.TopRight, new Vector2(220f, 50f), Theme.FontSize.Caption, Theme.Accent, Theme.Font.Black, offset: new Vector2(-Theme.Spacing.L, -Theme.Spacing.L));
        lobby.rewardIndicator = badge.GameObject;
        badge.GameObject.SetActive(false);

        return lobby;
    }

    private static void BuildTabs(GameObject main, PlayerArrivalController lobby)
    {
        var tabs = Ui.Node(main, "Tabs", Anchor.Top, new Vector2((3f * TabSize.X) + (2f * Theme.Spacing.S), TabSize.Y), new Vector2(0f, -120f));
        lobby.tabsTransform = tabs;
        var group = tabs.AddComponent<ToggleGroup>();
        string[] names = ["NORMAL", "EVEN", "ODD"];
        for (var i = 0; i < names.Length; i++)
        {
            // i - 1 gives -1, 0 and 1, which puts EVEN in the centre and the other two one tab
            // width plus a gap to either side. The formula is centred for exactly three names.
            var x = (i - 1) * (TabSize.X + Theme.Spacing.S);
            var face = Ui.Panel(tabs, names[i], Anchor.Center, TabSize, Theme.PanelLight, Theme.Radius.M, new Vector2(x, 0f));
            var selected = Ui.Panel(face.GameObject, "Selected", Anchor.Stretch, Vector2.Zero, Theme.Accent, Theme.Radius.M);
            // The overlay covers the whole face, so it must let presses through to the face, which
            // is the toggle's target graphic.
            selected.RaycastTarget = false;
            selected.ShadowColor = Theme.AccentDark;
            selected.ShadowOffset = new Vector2(0f, -5f);
            Ui.Label(face.GameObject, "Text", names[i], Anchor.Stretch, Vector2.Zero, Theme.FontSize.Button, Theme.Text, Theme.Font.Black).OutlineWidth = 0f;
            var toggle = face.GameObject.AddComponent<Toggle>(t =>
            {
                t.Graphic = selected;
                t.TargetGraphic = face;
            });
            toggle.Group = group;
            // The index carries the meaning: 0 is NORMAL, 1 is EVEN and 2 is ODD, as in the names
            // array. Reordering the names would also move the badges below.
            lobby.tabs[i] = toggle;
            if (i > 0)
            {
                var red = Ui.Panel(face.GameObject, "Red", Anchor.TopRight, new Vector2(84f, 36f), Theme.Negative, 18f, new Vector2(Theme.Spacing.S, Theme.Spacing.S));
                red.RaycastTarget = false;
                Ui.Label(red.GameObject, "Text", "NEW", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Caption, Theme.Text, Theme.Font.Black);
                red.GameObject.SetActive(false);
                // NORMAL never gets here, so i is 1 or 2 and the else branch means ODD. A fourth
                // name would overwrite oddBadge.
                if (i == 1) lobby.evenBadge = red.GameObject;
                else lobby.oddBadge = red.GameObject;
            }
        }

        // RaycastTarget is not switched off here as it is on the decorative panels, because this
        // cover is meant to stand between the player and the tabs.
        var disable = Ui.Panel(tabs, "Disable", Anchor.Stretch, new Vector2(-Theme.Spacing.S, -Theme.Spacing.S), Theme.Scrim with { A = 0.5f }, Theme.Radius.M);
        lobby.tabsDisable = disable.GameObject;
        disable.GameObject.SetActive(false);
    }

    private static TicketShop BuildShop(GameObject main, int ticketCost, Func<bool>? canJoin)
    {
        var node = Ui.Node(main, "TicketShop", Anchor.Center, new Vector2(CardSize.X - (2f * Theme.Spacing.L), BuyItemSize.Y), new Vector2(0f, 10f));
        var shop = node.AddComponent<TicketShop>();
        var items = Ui.Node(node, "Items", Anchor.Stretch, Vector2.Zero);
        // The group sits on the items' own node, so fading it leaves the locked cover, the
        // purchased line and the notice untouched, as they are siblings of that node.
        shop.ExitGroup = items.AddComponent<CanvasGroup>();
        var step = BuyItemSize.X + Theme.Spacing.M;
        for (var i = 0; i < TicketCounts.Length; i++)
        {
            var count = TicketCounts[i];
            // Centres the row for any number of counts. With four, the middle index is 3 / 2f =
            // 1.5, so the items stand at -1.5, -0.5, 0.5 and 1.5 steps; integer division would
            // give 1 and push the row to the right.
            var x = (i - ((TicketCounts.Length - 1) / 2f)) * step;
            var item = Ui.Card(items, NumberLabels.Of(count), Anchor.Center, BuyItemSize, Theme.Card, Theme.Radius.L, new Vector2(x, 0f));
            item.RaycastTarget = false;
            var countText = Ui.Label(item.GameObject, "Count", string.Empty, Anchor.Top, new Vector2(BuyItemSize.X, 90f), Theme.FontSize.Display, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0f, -Theme.Spacing.S));
            Ui.Label(item.GameObject, "Caption", count == 1 ? "TICKET" : "TICKETS", Anchor.Top, new Vector2(BuyItemSize.X, 36f), Theme.FontSize.Caption, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0f, -100f));
            var buy = Ui.Button(item.GameObject, "Buy", string.Empty, Anchor.Bottom, new Vector2(BuyItemSize.X - (2f * Theme.Spacing.M), Theme.Size.SmallButtonHeight), ButtonStyle.Positive, new Vector2(0f, Theme.Spacing.M));
            // Relies on Ui.Button creating a child named "Label" with a Text on it. Without one,
            // building the shop throws here.
            var price = buy.GameObject.Find("Label")!.GetComponent<Text>()!;
            Ui.Coin(buy.GameObject, "Coin", Anchor.Left, 40f, new Vector2(Theme.Spacing.M, 0f));
            var buyItem = item.GameObject.AddComponent<TicketBuyItem>(b =>
            {
                // This is the price of a single ticket, the same for all four items, not the total
                // for the item's count.
                b.TicketCost = ticketCost;
                b.BuyButton = buy;
                b.CountText = countText;
                b.BuyText = price;
                b.CanJoin = canJoin;
                b.OnCannotJoin = shop.ShowCannotJoin;
            });
            // Items are added in the order of TicketCounts, so position 0 is the one-ticket offer.
            shop.ticketsParent.Add(buyItem);
        }

        var locked = Ui.Panel(node, "Locked", Anchor.Stretch, new Vector2(-Theme.Spacing.S, -Theme.Spacing.S), Theme.Scrim, Theme.Radius.L);
        shop.lockedTransform = locked.GameObject;
        shop.lockedText = Ui.Title(locked.GameObject, "Text", string.Empty, Anchor.Stretch, Vector2.Zero, Theme.FontSize.Title);
        locked.GameObject.SetActive(false);

        var purchased = Ui.Title(node, "Purchased", string.Empty, Anchor.Stretch, Vector2.Zero, Theme.FontSize.Heading);
        shop.labelPurchasedCount = purchased;
        purchased.GameObject.SetActive(false);

        var notice = Ui.Panel(node, "CannotJoin", Anchor.Stretch, new Vector2(-Theme.Spacing.S, -Theme.Spacing.S), Theme.Scrim, Theme.Radius.L);
        // The notice does not catch presses, unlike the locked cover, so the buy buttons under it
        // can still be pressed while it shows.
        notice.RaycastTarget = false;
        shop.noticeTransform = notice.GameObject;
        shop.labelNotice = Ui.Title(notice.GameObject, "Text", string.Empty, Anchor.Stretch, new Vector2(2f * Theme.Spacing.L, 0f), Theme.FontSize.Title);
        notice.GameObject.SetActive(false);
        return shop;
    }

    private static CountdownController BuildStatusLine(GameObject main)
    {
        var node = Ui.Node(main, "CountDown", Anchor.StretchBottom, new Vector2(2f * Theme.Spacing.L, 120f), new Vector2(0f, Theme.Spacing.L));
        node.AddComponent<Image>(i =>
        {
            i.Color = Theme.BackgroundDeep;
            i.CornerRadius = Theme.Radius.M;
            i.RaycastTarget = false;
        });
        var status = node.AddComponent<CountdownController>();
        status.labelMessageHeader = Ui.Label(node, "Header", string.Empty, Anchor.Top, new Vector2(CardSize.X, 44f), Theme.FontSize.Caption, Theme.TextMuted, Theme.Font.Black, offset: new Vector2(0f, -Theme.Spacing.S));
        // The component must exist before this label, since the first text is read from it. The
        // header can start empty because CountdownController.Start sets both lines.
        status.labelMessage = Ui.Title(node, "Message", status.strMessage, Anchor.Bottom, new Vector2(CardSize.X, 70f), Theme.FontSize.Title, new Vector2(0f, Theme.Spacing.S));
        return status;
    }

    private static TipsController BuildTips(GameObject main, IReadOnlyList<string> tips)
    {
        var node = Ui.Node(main, "Tips", Anchor.Center, new Vector2(CardSize.X - (4f * Theme.Spacing.L), 150f), new Vector2(0f, -110f));
        node.AddComponent<Image>(i =>
        {
            i.Color = Theme.PanelLight;
            i.CornerRadius = Theme.Radius.M;
            i.RaycastTarget = false;
        });
        var controller = node.AddComponent<TipsController>();
        controller.Group = node.AddComponent<CanvasGroup>();
        // The controller gets the caller's list itself, not a copy, so later changes to that list
        // would show through.
        controller.tipsList = tips;
        Ui.Label(node, "Heading", "TIP", Anchor.TopLeft, new Vector2(120f, 40f), Theme.FontSize.Caption, Theme.Accent, Theme.Font.Black, TextAlignment.MiddleLeft, new Vector2(Theme.Spacing.M, -Theme.Spacing.S));
        controller.labelTips = Ui.Label(node, "Text", string.Empty, Anchor.Stretch, new Vector2(2f * Theme.Spacing.M, 2f * Theme.Spacing.L), Theme.FontSize.Body, Theme.Text, Theme.Font.Bold);
        return controller;
    }
}
