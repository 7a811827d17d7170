/*
 * Builds the prefab for the popup that opens on a map, and fills the fields of its LevelSelect
 * component. Build creates the frame and the component first, because the four section builders
 * need both: each adds its nodes to the card and stores the ones that change later in LevelSelect.
 * The texts set here, such as "0/12" and "0%", are starting values that show until those stored
 * labels are written to. No price, reward or progress is worked out here.
 */
using System.Globalization;
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>The level popup: the map's picture and puzzle progress on the left, price and rewards on the right, Play below, and the download bar.</summary>
public static class LevelSelectTemplate
{
    public static readonly Vector2 CardSize = new(1240f, 780f);
    /// <summary>
    /// A 16:9 box: 560 / 315 is about 1.78, the same shape as the 300 by 169 pictures on the map
    /// itself.
    /// </summary>
    public static readonly Vector2 PictureSize = new(560f, 315f);
    public static readonly Vector2 SlotSize = new(150f, 130f);

    public static Prefab Create() => new("LevelSelect", Build);

    /// <summary>
    /// Runs as the prefab's build callback with the new instance's root, so each instance gets its
    /// own nodes and its own LevelSelect.
    /// </summary>
    private static void Build(GameObject root)
    {
        var (_, card) = DialogFrames.Popup(root, PopupType.Level, CardSize, "MAP");
        var select = root.AddComponent<LevelSelect>();
        // Found by its path inside the frame that DialogFrames builds. If a node on that path is
        // renamed, the lookup gives null and labelTitle stays unset without an error.
        select.labelTitle = card.GameObject.Find("Header/Title")?.GetComponent<Text>();
        BuildPicture(card.GameObject, select);
        BuildPrice(card.GameObject, select);
        BuildRewards(card.GameObject, select);
        BuildFooter(card.GameObject, select, root);
        var close = DialogFrames.CloseButton(card);
        // The Popup is looked up at the click, not now, so this line does not depend on when that
        // component is added to the root. Without one, the click does nothing.
        close.OnClick.AddListener(() => root.GetComponent<Popup>()?.Close());
    }

    private static void BuildPicture(GameObject card, LevelSelect select)
    {
        var left = Ui.Node(card, "Left", Anchor.TopLeft, new Vector2(PictureSize.X + 20f, 520f), new Vector2(Theme.Spacing.L, -120f));
        var frame = Ui.Panel(left, "Frame", Anchor.Top, PictureSize + new Vector2(16f, 16f), Theme.Panel, Theme.Radius.M);
        // Starts with no sprite; the picture depends on the chosen map, so the image is kept in
        // popupPicture to be set later.
        select.popupPicture = Ui.Icon(frame.GameObject, "Picture", SpriteRef.None, Anchor.Stretch, new Vector2(16f, 16f), Color.White);
        Ui.Icon(left, "PuzzleIcon", "sprites/ui/puzzle.png", Anchor.Bottom, new Vector2(64f, 64f), Theme.Secondary, new Vector2(-250f, 58f));
        Ui.Label(left, "PuzzleCaption", "Puzzle", Anchor.Bottom, new Vector2(200f, 40f), Theme.FontSize.Body, Theme.CardInk, alignment: TextAlignment.MiddleLeft, offset: new Vector2(-110f, 110f));
        var track = Ui.Panel(left, "PuzzleBar", Anchor.Bottom, new Vector2(420f, 34f), Theme.CardEdge, 17f, new Vector2(40f, 66f));
        var fill = Ui.Panel(track.GameObject, "Fill", Anchor.Stretch, Vector2.Zero, Theme.Secondary, 17f);
        // A horizontal fill shows progress through FillAmount, so the bar's size and round ends
        // need not be recalculated when the count changes.
        fill.FillMethod = FillMethod.Horizontal;
        select.puzzleFill = fill;
        // The count is a child of the track and is added after the fill, so it belongs over the
        // bar and not beside it.
        select.labelPuzzle = Ui.Label(track.GameObject, "Count", "0/12", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Body, Theme.TextDark, Theme.Font.Black);
    }

    private static void BuildPrice(GameObject card, LevelSelect select)
    {
        var price = Ui.Panel(card, "Price", Anchor.TopRight, new Vector2(560f, 110f), Theme.Panel, Theme.Radius.L, new Vector2(-Theme.Spacing.L, -130f));
        Ui.Label(price.GameObject, "Caption", "Ticket price", Anchor.Left, new Vector2(260f, 60f), Theme.FontSize.Title, Theme.Text, alignment: TextAlignment.MiddleLeft, offset: new Vector2(Theme.Spacing.L, 0f));
        Ui.Coin(price.GameObject, "Coin", Anchor.Right, 70f, new Vector2(-170f, 0f));
        select.labelTicketCost = Ui.Label(price.GameObject, "Value", "0", Anchor.Right, new Vector2(150f, 70f), Theme.FontSize.Heading, Theme.Gold, Theme.Font.Black, TextAlignment.MiddleLeft, new Vector2(-12f, 0f));
    }

    /// <summary>
    /// Fills two arrays of value labels that are read by position: rewardSlots holds gems, credits,
    /// XP and powerupSlots holds common, medium, rare. Reordering either table changes which amount
    /// lands under which icon, so code that indexes the arrays must change with it.
    /// </summary>
    private static void BuildRewards(GameObject card, LevelSelect select)
    {
        var rewards = Ui.Node(card, "Rewards", Anchor.TopRight, new Vector2(560f, 360f), new Vector2(-Theme.Spacing.L, -265f));
        Ui.Label(rewards, "Caption", "Complete the puzzle to win", Anchor.Top, new Vector2(560f, 44f), Theme.FontSize.Body, Theme.CardInk);
        // Bingo credits are "coins" on every screen the player sees.
        var kinds = new (string Name, string Label, SpriteRef Icon, Color Tint)[]
        {
            ("Gems", "Gems", "sprites/ui/gem.png", Theme.Secondary), ("Credits", "Coins", GameItemSpriteHelper.BingoCredit, Color.White),
            ("XP", "XP", "sprites/ui/star.png", Theme.Accent),
        };
        select.rewardSlots = new Text?[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            // The factor i - 1 gives -1, 0 and 1, which centres exactly three slots around the
            // middle. A fourth entry would get 2 and put the row off centre, so the factor has to
            // change with the table's length.
            select.rewardSlots[i] = Slot(rewards, kinds[i].Name, kinds[i].Label, kinds[i].Icon, kinds[i].Tint, new Vector2((i - 1) * (SlotSize.X + Theme.Spacing.M + 20f), -60f));
        }

        var tiers = new (string Name, SpriteRef Box)[]
        {
            ("Common", GameItemSpriteHelper.PowerupBoxCommon), ("Medium", GameItemSpriteHelper.PowerupBoxMedium), ("Rare", GameItemSpriteHelper.PowerupBoxRare),
        };
        select.powerupSlots = new Text?[tiers.Length];
        for (var i = 0; i < tiers.Length; i++)
        {
            // The second row starts 150 below the first. A slot is 130 high, so 20 stays free
            // between the rows, and the lower row ends at 340 inside the 360 high node.
            select.powerupSlots[i] = Slot(rewards, tiers[i].Name, tiers[i].Name, tiers[i].Box, Color.White, new Vector2((i - 1) * (SlotSize.X + Theme.Spacing.M + 20f), -210f));
        }
    }

    /// <summary>
    /// Makes one reward tile and returns only its value label, since the icon and the name are
    /// fixed once built. The name argument becomes the node's name, while label is what the player
    /// reads; the two differ for "Credits", shown as "Coins".
    /// </summary>
    private static Text Slot(GameObject parent, string name, string label, SpriteRef icon, Color tint, Vector2 offset)
    {
        var slot = Ui.Panel(parent, name, Anchor.Top, SlotSize, Color.White, Theme.Radius.M, offset);
        slot.BorderColor = Theme.CardEdge;
        slot.BorderWidth = 3f;
        Ui.Icon(slot.GameObject, "Icon", icon, Anchor.Top, new Vector2(56f, 56f), tint, new Vector2(0f, -12f));
        Ui.Label(slot.GameObject, "Name", label, Anchor.Bottom, new Vector2(SlotSize.X, 28f), Theme.FontSize.Caption, Theme.CardInk.WithAlpha(0.6f), offset: new Vector2(0f, 6f));
        return Ui.Label(slot.GameObject, "Value", "0", Anchor.Center, new Vector2(SlotSize.X, 40f), Theme.FontSize.Title, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0f, -14f));
    }

    private static void BuildFooter(GameObject card, LevelSelect select, GameObject root)
    {
        select.btnPlay = Ui.Button(card, "Play", "PLAY", Anchor.Bottom, new Vector2(420f, Theme.Size.ButtonHeight), ButtonStyle.Positive, new Vector2(300f, Theme.Spacing.L));
        // The caption is fetched from the button by child name so that it can be changed later. It
        // is null if the button has no child called "Label".
        select.labelPlay = select.btnPlay.GameObject.Find("Label")?.GetComponent<Text>();
        select.labelStatus = Ui.Label(card, "Status", string.Empty, Anchor.Bottom, new Vector2(560f, 40f), Theme.FontSize.Body, Theme.CardInk, alignment: TextAlignment.MiddleLeft, offset: new Vector2(-260f, 100f));

        // Centred 300 to the left and 560 wide, the bar spans -580 to -20, while Play spans 90 to
        // 510. Both fit side by side in the card's half width of 620, and the status text starts
        // at 100, above the bar's top edge at 88.
        var bar = Ui.Panel(card, "ProgressBar", Anchor.Bottom, new Vector2(560f, 44f), Theme.CardEdge, 22f, new Vector2(-300f, 44f));
        var fill = Ui.Panel(bar.GameObject, "Bar", Anchor.Stretch, Vector2.Zero, Theme.Accent, 22f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var text = Ui.Label(bar.GameObject, "Text", "0%", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Body, Theme.TextDark, Theme.Font.Black);
        // Hidden until a download needs it; the fill and text below it are hidden along with it.
        bar.GameObject.SetActive(false);
        // The loader goes on the root and not on the bar, so switching the bar off does not switch
        // off the object that drives it.
        select.addressableLoad = root.AddComponent<MapAddressableLoad>(l =>
        {
            l.progressBar = bar.GameObject;
            l.progressFill = fill;
            l.progressText = text;
        });
    }
}
