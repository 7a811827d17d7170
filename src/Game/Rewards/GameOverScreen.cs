/*
 * Builds the game-over overlay once, in code, and leaves it hidden. Build makes an active root
 * with an inactive child, Main, that holds the scrim and the board. The private helpers each add
 * one region to the board, and most return the component or node the controller needs. Build then
 * hands these to a GameOverController on the root, which it returns. Nothing here reacts to play:
 * positions come from the size constants and theme spacing, so regions that must line up repeat
 * the same terms in their offsets.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the game-over overlay: the three counters, the collect panel area, the puzzle board and the speed-up toggle.</summary>
public static class GameOverScreen
{
    public static readonly Vector2 BoardSize = new(1640f, 960f);
    public static readonly Vector2 CounterSize = new(300f, 104f);
    /// <summary>
    /// The speed-up button takes its width from here as well, so the two stay flush in the
    /// right-hand column.
    /// </summary>
    public static readonly Vector2 PuzzleSize = new(600f, 500f);
    /// <summary>
    /// Base side of a puzzle slot; Layout scales it by 1.1 or 0.8 depending on the number of rows.
    /// </summary>
    public const float PUZZLE_SLOT = 128f;
    public const float PUZZLE_GAP = Theme.Spacing.XS;
    public const float TITLE_HEIGHT = 100f;
    public const float LABEL_HEIGHT = 56f;
    public const float COUNTER_ICON = 96f;
    public static readonly Vector2 DoubleBadgeSize = new(76f, 44f);
    public static readonly Vector2 FairDrawSize = new(640f, 52f);

    /// <summary>The overlay over the whole level; hidden until the match ends.</summary>
    public static GameOverController Build(GameObject parent)
    {
        var root = Ui.Node(parent, "Screen", Anchor.Stretch, Vector2.Zero);
        var main = Ui.Node(root, "Main", Anchor.Stretch, Vector2.Zero);
        Ui.Scrim(main);
        var board = Ui.Card(main, "Board", Anchor.Center, BoardSize, Theme.Panel).GameObject;
        Ui.Title(board, "Title", "MATCH OVER", Anchor.Top, new Vector2(BoardSize.X, TITLE_HEIGHT), Theme.FontSize.Display, new Vector2(0f, -Theme.Spacing.M));
        var counters = Counters(board);
        // Goes before the Collect node, which has the same anchor, size and offset, so that the
        // panels put there later lie over the backing. Change the placement of one and the other
        // must follow.
        CollectBacking(board);
        var collectParent = Ui.Node(board, "Collect", Anchor.BottomLeft, CollectPanels.PanelSize, new Vector2(Theme.Spacing.XL, Theme.Spacing.XL));
        var puzzle = PuzzleBoard(board);
        var speedUp = SpeedUp(board);
        FairDrawLine(root, board);
        // The controller sits on the root, not on Main, because Main is switched off below and a
        // component there would be switched off with it.
        var controller = root.AddComponent<GameOverController>(c =>
        {
            c.collectTemplates = CollectPanels.All();
            c.counters = counters;
            c.collectParent = collectParent;
            c.main = main;
            c.btnSpeedUp = speedUp;
            c.puzzleBoard = puzzle;
        });
        // Only Main is hidden. The controller keeps a reference to it in c.main, so the whole
        // board can be shown by activating that one node.
        main.SetActive(false);
        return controller;
    }

    private static EndRewardCollectItem[] Counters(GameObject board)
    {
        // The width is three counters plus two gaps, 900 + 2 * L, so anchoring the counters left,
        // centre and right leaves exactly L between neighbours. A fourth counter would need
        // another way of placing them.
        var row = Ui.Node(board, "Counters", Anchor.Top, new Vector2((CounterSize.X * 3f) + (Theme.Spacing.L * 2f), CounterSize.Y), new Vector2(0f, -(TITLE_HEIGHT + Theme.Spacing.L)));
        return
        [
            Counter(row, "XP", EndRewardCollectType.XP, Anchor.Left, GameItemSpriteHelper.XPDisabled),
            Counter(row, "BingoCredit", EndRewardCollectType.BingoCredit, Anchor.Center, GameItemSpriteHelper.BingoCreditDisabled),
            Counter(row, "Powerup", EndRewardCollectType.Powerup, Anchor.Right, GameItemSpriteHelper.PowerupCommonDisabled),
        ];
    }

    /// <summary>
    /// Builds one counter and wires its parts into an EndRewardCollectItem. It starts in the
    /// disabled look: a disabled sprite, a muted "0" and no badge; both label colours are passed
    /// along for the switch to enabled.
    /// </summary>
    private static EndRewardCollectItem Counter(GameObject row, string name, EndRewardCollectType type, Anchor anchor, SpriteRef sprite)
    {
        // A corner radius of half the height, 104 / 2 = 52, makes the ends full half circles.
        var pill = Ui.Panel(row, name, anchor, CounterSize, Theme.BackgroundDeep, CounterSize.Y / 2f);
        pill.BorderColor = Theme.PanelEdge;
        pill.BorderWidth = 3f;
        var node = pill.GameObject;
        var icon = Ui.Icon(node, "Icon", sprite, Anchor.Left, new Vector2(COUNTER_ICON), Color.White, new Vector2(Theme.Spacing.XS, 0f));
        // The text gets what the icon leaves: 300 - 96 = 204, less the M spacing. A larger
        // COUNTER_ICON narrows it.
        var text = Ui.Label(node, "Count", "0", Anchor.Right, new Vector2(CounterSize.X - COUNTER_ICON - Theme.Spacing.M, CounterSize.Y), Theme.FontSize.Heading, Theme.TextMuted, Theme.Font.Black, TextAlignment.MiddleCenter, new Vector2(-Theme.Spacing.S, 0f));
        var label = text.GameObject.AddComponent<ProgressiveNumberUI>(p => p.Label = text);
        // Both offsets are positive from the top right corner, so the badge sticks out past the
        // pill's edge.
        var badge = Ui.Panel(node, "2X", Anchor.TopRight, DoubleBadgeSize, Theme.Negative, DoubleBadgeSize.Y / 2f, new Vector2(Theme.Spacing.S, Theme.Spacing.M));
        badge.ShadowColor = Theme.NegativeDark;
        badge.ShadowOffset = new Vector2(0f, -Theme.Size.ShadowDrop / 2f);
        Ui.Label(badge.GameObject, "Label", "2X", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Body, Theme.Text, Theme.Font.Black);
        // Hidden at first, since no counter has been doubled yet; the item holds it as
        // doubleBadge.
        badge.GameObject.SetActive(false);
        return node.AddComponent<EndRewardCollectItem>(c =>
        {
            c.rewardCollectType = type;
            c.labelCount = label;
            c.icon = icon;
            c.doubleBadge = badge.GameObject;
            c.labelDisabledColor = Theme.TextMuted;
            c.labelEnabledColor = Theme.Text;
        });
    }

    // Under the collect panels, framed like the puzzle board: a match with nothing to collect (or the pause before the
    // first panel) shows this rather than a bare half of the board.
    private static void CollectBacking(GameObject board)
    {
        var frame = Ui.Card(board, "CollectBacking", Anchor.BottomLeft, CollectPanels.PanelSize, Theme.BackgroundDeep, Theme.Radius.L, new Vector2(Theme.Spacing.XL, Theme.Spacing.XL));
        frame.BorderColor = Theme.PanelEdge;
        frame.BorderWidth = 4f;
        // The backing is decoration only and must not catch pointer input.
        frame.RaycastTarget = false;
        Ui.Label(frame.GameObject, "Heading", "REWARDS", Anchor.Center, new Vector2(CollectPanels.PanelSize.X, LABEL_HEIGHT), Theme.FontSize.Title, Theme.TextMuted, Theme.Font.Black);
    }

    private static EndRewardCollectPuzzlePiece PuzzleBoard(GameObject board)
    {
        // Raised above the bottom margin by the height of the speed-up button plus a gap of M,
        // which leaves room for SpeedUp in the same corner.
        var frame = Ui.Card(board, "Puzzle", Anchor.BottomRight, PuzzleSize, Theme.BackgroundDeep, Theme.Radius.L, new Vector2(-Theme.Spacing.XL, Theme.Spacing.XL + Theme.Size.SmallButtonHeight + Theme.Spacing.M));
        frame.BorderColor = Theme.PanelEdge;
        frame.BorderWidth = 4f;
        var node = frame.GameObject;
        // Heading, both grids and the count share this node, so the component can show or hide
        // them together while the frame stays.
        var collection = Ui.Node(node, "Collection", Anchor.Stretch, Vector2.Zero);
        Ui.Label(collection, "Heading", "MAP PUZZLE", Anchor.Top, new Vector2(PuzzleSize.X, LABEL_HEIGHT), Theme.FontSize.Title, Theme.Text, Theme.Font.Black, offset: new Vector2(0f, -Theme.Spacing.S));
        // Both grids are built up front, with 6 and 12 slots, in the same centred place. Layout
        // returns them inactive, so one has to be activated before any slot shows.
        var (layout3x2, slots3x2) = Layout(collection, "Layout3x2", 3, 2);
        var (layout4x3, slots4x3) = Layout(collection, "Layout4x3", 4, 3);
        var label = Ui.Label(collection, "Label", "0/0", Anchor.Bottom, new Vector2(PuzzleSize.X, LABEL_HEIGHT), Theme.FontSize.Title, Theme.Accent, Theme.Font.Black, offset: new Vector2(0f, Theme.Spacing.S));
        return node.AddComponent<EndRewardCollectPuzzlePiece>(p =>
        {
            p.layout3x2 = layout3x2;
            p.slots3x2 = slots3x2;
            p.layout4x3 = layout4x3;
            p.slots4x3 = slots4x3;
            p.collection = collection;
            p.label = label;
        });
    }

    /// <summary>
    /// Makes a centred grid of empty icons, filled row by row from the top left. The index in the
    /// returned array is the slot's position in that order.
    /// </summary>
    private static (GameObject Layout, Image[] Slots) Layout(GameObject parent, string name, int columns, int rows)
    {
        // Three rows need smaller slots: at 1.1 they would be 3 * 140.8 = 422.4 high, more than
        // the 388 left in the 500 high panel between two 56 high labels. At 0.8 they take 307.2
        // plus gaps.
        var slot = rows > 2 ? PUZZLE_SLOT * 0.8f : PUZZLE_SLOT * 1.1f;
        // There is one gap fewer than there are slots in each direction. For 3 by 2 that gives
        // 422.4 + 2 gaps wide and 281.6 + 1 gap high.
        var size = new Vector2((columns * slot) + ((columns - 1) * PUZZLE_GAP), (rows * slot) + ((rows - 1) * PUZZLE_GAP));
        var layout = Ui.Node(parent, name, Anchor.Center, size);
        var slots = new Image[columns * rows];
        for (var i = 0; i < slots.Length; i++)
        {
            var column = i % columns;
            var row = i / columns;
            // Y grows upwards, so lower rows get a negative offset. With 4 columns, slot 7 is
            // column 3, row 1: three steps right and one down.
            var offset = new Vector2(column * (slot + PUZZLE_GAP), -row * (slot + PUZZLE_GAP));
            slots[i] = Ui.Icon(layout, "Slot" + i, SpriteRef.None, Anchor.TopLeft, new Vector2(slot, slot), Color.White, offset);
        }

        layout.SetActive(false);
        return (layout, slots);
    }

    // Over the collect panels, under the counters; its component sits on the always-active root so it hears the verdict
    // even while the board is hidden.
    private static void FairDrawLine(GameObject root, GameObject board)
    {
        // The top offset adds up the title, a gap of L, the counter height and a gap of S, which
        // puts the pill just below the counter row.
        var pill = Ui.Panel(board, "FairDraw", Anchor.TopLeft, FairDrawSize, Theme.BackgroundDeep, FairDrawSize.Y / 2f,
            new Vector2(Theme.Spacing.XL, -(TITLE_HEIGHT + Theme.Spacing.L + CounterSize.Y + Theme.Spacing.S)));
        pill.BorderWidth = 3f;
        pill.RaycastTarget = false;
        var label = Ui.Label(pill.GameObject, "Label", string.Empty, Anchor.Stretch, new Vector2(Theme.Spacing.M, 0f), Theme.FontSize.Caption, Theme.TextMuted, Theme.Font.Black);
        root.AddComponent<FairDrawBadge>(b =>
        {
            b.pill = pill;
            b.label = label;
        });
    }

    /// <summary>
    /// Both captions fill the whole button and are created active, so one must be hidden for the
    /// other to be readable. The button's own text stays empty for that reason.
    /// </summary>
    private static Button SpeedUp(GameObject board)
    {
        var button = Ui.Button(board, "SpeedUp", string.Empty, Anchor.BottomRight, new Vector2(PuzzleSize.X, Theme.Size.SmallButtonHeight), ButtonStyle.Quiet, new Vector2(-Theme.Spacing.XL, Theme.Spacing.XL));
        var node = button.GameObject;
        Ui.Label(node, "On", "SPEED UP: ON  >>", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Body, Theme.Accent, Theme.Font.Black);
        Ui.Label(node, "Off", "SPEED UP: OFF  >", Anchor.Stretch, Vector2.Zero, Theme.FontSize.Body, Theme.TextMuted, Theme.Font.Black);
        return button;
    }
}
