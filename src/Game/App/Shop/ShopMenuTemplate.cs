/*
 * Builds the shop popup and connects it to ShopMenu, which switches tabs and handles purchases.
 * Build adds the ShopMenu first, then passes it to the helpers, which store the gem label, warning
 * and lists' back reference on it or return parts for Build to assign. Tab numbers tie everything
 * together: the toggles, the children of "Groups" and ShopMenu's tab constants must keep the order
 * gems, credits, powerups. The lists get their entries from the catalogue, and their ShopMenuItems
 * components create the items from ItemTemplate.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the shop popup: the tab strip, the gems tab, and the two lists of gem-priced packs from the shop data.</summary>
public static class ShopMenuTemplate
{
    public static readonly Vector2 CardSize = new(1480f, 900f);
    /// <summary>
    /// The parts of an item are stacked to fit this height: the icon ends 176 below the top and the
    /// contents run from 186 to 306, leaving 114 for the buy button.
    /// </summary>
    public static readonly Vector2 ItemSize = new(310f, 420f);
    public static readonly Vector2 TabSize = new(300f, 72f);
    /// <summary>
    /// The index here is the tab number, matching GEMS_TAB, CREDITS_TAB and POWERUPS_TAB in
    /// ShopMenu.
    /// </summary>
    public static readonly string[] TabNames = ["GEMS", "CREDITS", "POWERUPS"];

    public static Prefab Create(ShopCatalogue catalogue) => new("Shop", root => Build(root, catalogue));

    private static void Build(GameObject root, ShopCatalogue catalogue)
    {
        var (popup, card) = DialogFrames.Popup(root, PopupType.Shop, CardSize, "SHOP");
        // Added before its fields are filled. ShopMenu.Awake loops over tabsTransform and Start
        // writes the gem label, so the rest of this method has to finish before those run.
        var shop = root.AddComponent<ShopMenu>();
        DialogFrames.CloseButton(card).OnClick.AddListener(popup.Close);
        BuildGemsBalance(card.GameObject, shop);
        shop.tabsTransform.AddRange(BuildTabs(card.GameObject));
        // Its children are addressed by index: SelectTab activates child i when i equals the tab.
        // Create the three groups in tab order and add no other child before or between them.
        var groups = Ui.Node(card.GameObject, "Groups", Anchor.Stretch, new Vector2(Theme.Spacing.XL, 260f), new Vector2(0f, -90f));
        shop.shopItemsParent = groups;
        BuildGemsTab(groups, shop);
        // The credits row sits 60 lower than the powerup row, which stays at the top of its tab to
        // leave room for the count tiles at the bottom.
        BuildList(groups, "Credits", catalogue.BingoCreditPacks, shop, -60f);
        var powerups = BuildList(groups, "Powerups", catalogue.PowerupPacks, shop, 0f);
        shop.powerupHolder = BuildPowerupCounts(powerups);
    }

    private static void BuildGemsBalance(GameObject card, ShopMenu shop)
    {
        // Relies on DialogFrames.Popup having created a child named "Header" on the card.
        var pill = Ui.Panel(card.Find("Header")!, "Gems", Anchor.Left, new Vector2(250f, 64f), Theme.BackgroundDeep, 32f, new Vector2(Theme.Spacing.M, 0f));
        Ui.Icon(pill.GameObject, "Icon", "sprites/ui/gem.png", Anchor.Left, new Vector2(54f, 54f), Theme.Secondary, new Vector2(6f, 0f));
        // ShopMenu overwrites this text on Start, after a purchase and on each profile update.
        shop.labelGems = Ui.Label(pill.GameObject, "Value", "0", Anchor.Stretch, new Vector2(80f, 0f), Theme.FontSize.Title, Theme.Text, Theme.Font.Black, TextAlignment.MiddleRight, new Vector2(-16f, 0f));
    }

    private static List<Toggle> BuildTabs(GameObject card)
    {
        var strip = Ui.Node(card, "Tabs", Anchor.Top, new Vector2((TabSize.X + Theme.Spacing.M) * TabNames.Length, TabSize.Y), new Vector2(0f, -120f));
        var group = strip.AddComponent<ToggleGroup>();
        var tabs = new List<Toggle>();
        for (var i = 0; i < TabNames.Length; i++)
        {
            // Using i - 1 centres exactly three tabs, at minus one, zero and plus one step; a
            // different number of names needs a new formula.
            var face = Ui.Panel(strip, "Tab" + i, Anchor.Center, TabSize, Theme.CardCell, TabSize.Y / 2f, new Vector2((i - 1) * (TabSize.X + Theme.Spacing.M), 0f));
            face.BorderColor = Theme.CardEdge;
            face.BorderWidth = 3f;
            var selected = Ui.Panel(face.GameObject, "Selected", Anchor.Stretch, Vector2.Zero, Theme.Accent, TabSize.Y / 2f);
            selected.RaycastTarget = false;
            selected.ShadowColor = Theme.AccentDark;
            selected.ShadowOffset = new Vector2(0f, -5f);
            var label = Ui.Label(face.GameObject, "Text", TabNames[i], Anchor.Stretch, Vector2.Zero, Theme.FontSize.Button, Theme.CardInk, Theme.Font.Black);
            var toggle = face.GameObject.AddComponent<PPToggle>(t =>
            {
                t.TargetGraphic = face;
                t.enableObjects.Add(selected.GameObject);
                t.text = label;
                t.colorEnable = Theme.TextDark;
                t.colorDisbale = Theme.PanelLight;
            });
            // ShopMenu reacts just to a toggle turning on and doesn't turn the others off, so the
            // shared group has to keep a single tab selected.
            toggle.Group = group;
            tabs.Add(toggle);
        }

        return tabs;
    }

    /// <summary>
    /// Shows no packs: this tab tells how gems are earned, and it is where ShopMenu.Buy sends a
    /// player who can't afford an entry.
    /// </summary>
    private static void BuildGemsTab(GameObject groups, ShopMenu shop)
    {
        var tab = Ui.Node(groups, "Gems", Anchor.Stretch, Vector2.Zero);
        Ui.Icon(tab, "Gem", "sprites/ui/gem.png", Anchor.Top, new Vector2(200f, 200f), Theme.Secondary, new Vector2(0f, -Theme.Spacing.L));
        var warning = Ui.Label(tab, "NotEnough", "Not enough gems for that pack.", Anchor.Top, new Vector2(1100f, 60f), Theme.FontSize.Title, Theme.NegativeDark, Theme.Font.Black, offset: new Vector2(0f, -270f));
        // Shown by ShopMenu.Buy when a purchase is refused and hidden again by the next one that
        // succeeds.
        warning.GameObject.SetActive(false);
        shop.notEnoughGems = warning.GameObject;
        Ui.Label(tab, "HowToEarn", "Gems come from the daily bonus, achievements, the spin wheel and every map you complete.", Anchor.Top, new Vector2(1000f, 110f), Theme.FontSize.Title, Theme.CardInk, offset: new Vector2(0f, -350f));
        tab.SetActive(false);
    }

    /// <summary>
    /// Builds a hidden tab whose items are created later by ShopMenuItems.Start. Returns the tab
    /// itself, not the row, so the caller can add more to it outside the horizontal layout.
    /// </summary>
    private static GameObject BuildList(GameObject groups, string name, ShopItem[] items, ShopMenu shop, float raise)
    {
        var tab = Ui.Node(groups, name, Anchor.Stretch, Vector2.Zero);
        // The row is 1320 wide, so four items of 310 take 1240 and leave 80 for their three gaps.
        var row = Ui.Node(tab, "Items", Anchor.Top, new Vector2(CardSize.X - 160f, ItemSize.Y), new Vector2(0f, raise));
        row.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = Theme.Spacing.M;
            h.ChildAlignment = TextAlignment.MiddleCenter;
        });
        tab.AddComponent<ShopMenuItems>(m =>
        {
            m.itemTemplate = ItemTemplate();
            m.itemHolderTransform = row;
            m.shopItems = items;
            m.shop = shop;
            m.bingoCredits = new PurchaseElement(GameItemSpriteHelper.BingoCredit, 1f, Color.White);
            // In tier order common, medium, rare, like ShopItem.Powerups. The tiers share one
            // circle sprite, so the tint alone tells them apart.
            m.powerups =
            [
                new PurchaseElement("sprites/ui/circle.png", 0.8f, Theme.Positive),
                new PurchaseElement("sprites/ui/circle.png", 0.8f, Theme.BallB),
                new PurchaseElement("sprites/ui/circle.png", 0.8f, Theme.Daub),
            ];
        });
        // Tabs start hidden; ShopMenu.Start opens the credits tab unless one has been selected
        // already.
        tab.SetActive(false);
        return tab;
    }

    /// <summary>The powerup tab's counts: one tile per powerup type, in type order, each with its counting "Count".</summary>
    private static GameObject BuildPowerupCounts(GameObject tab)
    {
        // Must match ShopMenu, which counts the same non-negative values and casts a tile's index
        // straight to PowerupType. This works while those values run from 0 without gaps.
        var types = Enum.GetValues<PowerupType>().Where(t => t >= 0).ToArray();
        var holder = Ui.Node(tab, "Counts", Anchor.Bottom, new Vector2(types.Length * 150f, 110f), new Vector2(0f, -Theme.Spacing.S));
        for (var i = 0; i < types.Length; i++)
        {
            // Tiles are 136 wide on a step of 150, leaving 14 between them; with six types the
            // holder is 900 wide and the last tile starts at 750.
            var tile = Ui.Panel(holder, types[i].ToString(), Anchor.Left, new Vector2(136f, 104f), Theme.Panel, Theme.Radius.M, new Vector2(i * 150f, 0f));
            tile.RaycastTarget = false;
            Ui.Icon(tile.GameObject, "Icon", GameItemSpriteHelper.GetPowerupSprite(types[i]), Anchor.Left, new Vector2(72f, 72f), Color.White, new Vector2(6f, 0f));
            var count = Ui.Label(tile.GameObject, "Count", "0", Anchor.Right, new Vector2(60f, 60f), Theme.FontSize.Title, Theme.Text, Theme.Font.Black, TextAlignment.MiddleRight, new Vector2(-8f, 0f));
            // ShopMenu writes counts through this component on the "Count" child; without it the
            // lookup gives null and the tile stays at 0.
            count.GameObject.AddComponent<ProgressiveNumberUI>();
        }

        return holder;
    }

    /// <summary>
    /// The child names are a contract with ShopMenuItems, which looks up "Title", "Icon",
    /// "BuyGems/Text" and "PurchaseItems/Item1" to "Item4", the last with "Icon" and "Text".
    /// Renaming one here leaves that part unfilled, with no error.
    /// </summary>
    private static Prefab ItemTemplate() => new("ShopItem", item =>
    {
        item.Transform.Size = ItemSize;
        item.AddComponent<Image>(i =>
        {
            i.Color = Theme.CardCell;
            i.CornerRadius = Theme.Radius.L;
            i.BorderColor = Theme.CardEdge;
            i.BorderWidth = 3f;
            i.RaycastTarget = false;
        });
        Ui.Label(item, "Title", string.Empty, Anchor.Top, new Vector2(ItemSize.X - 20f, 54f), Theme.FontSize.Body, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0f, -Theme.Spacing.S));
        Ui.Icon(item, "Icon", SpriteRef.None, Anchor.Top, new Vector2(110f, 110f), Color.White, new Vector2(0f, -66f));
        var contents = Ui.Node(item, "PurchaseItems", Anchor.Top, new Vector2(ItemSize.X - 30f, 120f), new Vector2(0f, -186f));
        // Only the contents an entry holds show, packed from the top left.
        contents.AddComponent<GridLayoutGroup>(g =>
        {
            // Two columns of 130 with a gap of 10 make 270, within the 280 of the contents area;
            // two rows take 110 of its 120.
            g.CellSize = new Vector2(130f, 52f);
            g.Spacing = new Vector2(10f, 6f);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 2;
            g.ChildAlignment = TextAlignment.UpperCenter;
        });
        // Slot 1 is for credits and slots 2 to 4 for the powerup tiers. They start inactive, and
        // ShopMenuItems activates those with an amount and a picture.
        for (var i = 1; i <= 4; i++)
        {
            var slot = new GameObject("Item" + i, contents);
            slot.Transform.Size = new Vector2(130f, 52f);
            Ui.Icon(slot, "Icon", SpriteRef.None, Anchor.Left, new Vector2(46f, 46f), Color.White);
            Ui.Label(slot, "Text", "0", Anchor.Stretch, new Vector2(54f, 0f), Theme.FontSize.Title - 6f, Theme.CardInk, Theme.Font.Black, TextAlignment.MiddleLeft, new Vector2(27f, 0f));
            slot.SetActive(false);
        }

        var buy = Ui.Button(item, "BuyGems", string.Empty, Anchor.Bottom, new Vector2(ItemSize.X - 50f, Theme.Size.SmallButtonHeight), ButtonStyle.Secondary, new Vector2(0f, Theme.Spacing.M));
        Ui.Icon(buy.GameObject, "Gem", "sprites/ui/gem.png", Anchor.Left, new Vector2(46f, 46f), Theme.Text, new Vector2(Theme.Spacing.M, 0f));
        // Ui.Button names its caption "Label", but ShopMenuItems writes the price to
        // "BuyGems/Text"; without the rename the price would not appear.
        buy.GameObject.Find("Label")!.Name = "Text";
    });
}
