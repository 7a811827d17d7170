/*
 * Assembles the object tree of a ticket and hands its parts to a TicketItem, which holds the game
 * logic and drives them. Build creates the card, two matching sets of column containers and the
 * covers, but no cells: it leaves a CellFactory that TicketItem.Init calls once per number, so
 * Build has to come first. Each call to BuildCell then makes a pair, a face on the card and a
 * tappable cell above it. The view reacts later through the LookChanged and BingoHintChanged
 * callbacks set here, and through palette bindings that recolour some of the parts.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.tweening;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds a ticket view: the cream card with its B-I-N-G-O header, 25 cells, the claim button and the covers, and the cells themselves.</summary>
public static class TicketView
{
    /// <summary>A ticket view under <paramref name="parent"/>, ready for <see cref="TicketItem.Init"/>.</summary>
    /// <remarks>
    /// Drawn in layers: the card "Bg" with the header, the cells' faces and the claim button, buffered (it changes
    /// only when a face is pressed or a button changes); then "Body" with the cells themselves (number, daub mark,
    /// hint ring, powerup icon, star: text and small sprites drawn every frame, so a daub never redraws the card);
    /// then the puzzle piece and the covers ("Block").
    /// </remarks>
    public static TicketItem Build(GameObject parent)
    {
        var root = new GameObject("Ticket", parent);
        root.Transform.Size = MatchLook.TicketSize;
        var group = root.AddComponent<CanvasGroup>();
        var item = root.AddComponent<TicketItem>();

        var bg = Ui.Card(root, "Bg", Anchor.Stretch, Vector2.Zero, Theme.Card, Theme.Radius.L);
        bg.BorderColor = Theme.CardEdge;
        bg.BorderWidth = 3f;
        bg.GameObject.AddComponent<BufferedContainer>(b => b.Margin = Theme.Size.ShadowDrop * 2f);
        item.Bg = bg.GameObject;
        // With Frame set, ShowFrame disables only this image, not its object. The header and the
        // cell faces are children of the card and so stay visible in a preview slot, while
        // whatever must vanish with the card has to be listed in FrameParts.
        item.Frame = bg;
        BuildHeader(bg.GameObject);
        var faces = BuildColumns(bg.GameObject, "Faces");
        BuildClaimButton(bg.GameObject, item);
        BuildIndexBadge(bg.GameObject, item);
        var columns = BuildColumns(root, "Body");
        for (var c = 0; c < columns.Length; c++) item.Columns[c] = columns[c];

        var piece = BuildPuzzlePiece(root);
        BuildBlock(root, item);
        // Finds the face column by the position of the cell column in the array, as both sets are
        // built in the same order. The container must be one of those stored in item.Columns: for
        // another, IndexOf gives -1 and the array access throws.
        item.CellFactory = column => BuildCell(column, faces[Array.IndexOf(columns, column)]);
        item.LookChanged = look =>
        {
            // The group sits on the root, so this one flag covers the cells and the claim button
            // together: a ticket in the small look takes no taps.
            group.BlocksRaycasts = look != TicketItem.TRIGGER_SMALL;
            if (look == TicketItem.TRIGGER_PLACE_PUZZLE_PIECE)
            {
                // Lands with a bounce from a little above.
                piece.GameObject.SetActive(true);
                piece.Transform.LocalScale = new Vector2(0.2f);
                var motion = piece.GetComponent<MatchMotion>()!;
                // Runs for the same PuzzleLandTime that TicketItem waits before it plays the
                // landing sound, so a different duration here would part the sound from the
                // picture.
                motion.Add(MotionKind.Scale, new Vector2(0.8f), MatchLook.PuzzleLandTime, Ease.OutBack);
            }
        };
        return item;
    }

    /// <summary>One cell, 100 units square, under a column container ("Main", "Main/Text", "Main/Daub", ...), with its face at the same place on the card.</summary>
    public static BingoElement BuildCell(GameObject column, GameObject faceColumn)
    {
        // Read before the new cell is added, so the count of earlier cells is this one's row: the
        // first call gives 0, the fifth gives 4. Any other child put in the column would push the
        // following cells down a row.
        var row = column.ChildCount;
        var position = new Vector2(0f, RowY(row));
        var face = Ui.Panel(faceColumn, "Face", Anchor.Center, new Vector2(MatchLook.CellSize), MatchLook.CellFace, MatchLook.CellRadius, position);
        face.BorderColor = MatchLook.CellEdge;
        face.BorderWidth = 2f;
        face.RaycastTarget = false;

        var cell = new GameObject("Cell", column);
        cell.Transform.Size = new Vector2(MatchLook.CellSize);
        cell.Transform.LocalPosition = position;

        // The tap target is see-through: the face it tints is on the card below.
        var main = Ui.Panel(cell, "Main", Anchor.Stretch, Vector2.Zero, Color.Clear, 0f);
        var button = main.GameObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.Colors = new ColorBlock(Color.White, Color.White, new Color(0.92f, 0.9f, 0.95f), Color.White);
        });
        var number = Ui.Label(main.GameObject, "Text", string.Empty, Anchor.Stretch, Vector2.Zero, MatchLook.NumberFontSize, Theme.CardInk, Theme.Font.Black);
        var ring = Ui.Icon(main.GameObject, "Hint", MatchLook.RingSprite, Anchor.Center, new Vector2(MatchLook.CellSize - 4f), Theme.Hint);
        ring.GameObject.SetActive(false);
        var daub = Ui.Icon(main.GameObject, "Daub", MatchLook.DaubSprite, Anchor.Center, new Vector2(MatchLook.DaubSize), MatchLook.DaubMark);
        daub.GameObject.SetActive(false);
        cell.AddComponent<PaletteBinding>(b => b.Repaint = previous =>
        {
            // Takes the new palette's hint colour but keeps the ring's current alpha, so a palette
            // change does not disturb a fade in progress.
            ring.Color = Theme.Hint with { A = ring.Alpha };
            // A refused daub keeps its warning colour.
            if (daub.Color == MatchLook.DaubMarkOf(previous)) daub.Color = MatchLook.DaubMark;
        });
        var powerup = Ui.Icon(main.GameObject, "Powerup", SpriteRef.None, Anchor.Center, new Vector2(MatchLook.CellSize * 0.8f), Color.White);
        powerup.GameObject.SetActive(false);
        var star = Ui.Icon(main.GameObject, "Star", MatchLook.StarSprite, Anchor.Center, new Vector2(MatchLook.CellSize * 0.62f), Theme.Accent);
        star.GameObject.SetActive(false);

        // The number is still blank and the icons hidden at this point; TicketItem.Init calls the
        // element's own Init with the value as soon as this returns.
        var element = cell.AddComponent<BingoElement>();
        element.MainButton = button;
        element.NumberText = number;
        element.Daub = daub;
        element.DaubMotion = daub.GameObject.AddComponent<MatchMotion>();
        element.HintRing = ring;
        element.PowerupIcon = powerup;
        element.FreeStar = star;
        return element;
    }

    /// <summary>
    /// Upper edge of the first row, measured from the ticket's centre: half the height, less the
    /// padding, the header and one gap.
    /// </summary>
    private static float GridTop => (MatchLook.TicketSize.Y / 2f) - MatchLook.CardPadding - MatchLook.HeaderHeight - MatchLook.CellGap;

    /// <summary>
    /// Centre of a row, counted downwards from 0. With cells of 100 and a gap of 10, row 0 lies 50
    /// below GridTop and row 4 lies 50 + 4 * 110 = 490 below it.
    /// </summary>
    private static float RowY(int row) => GridTop - (MatchLook.CellSize / 2f) - (row * (MatchLook.CellSize + MatchLook.CellGap));

    /// <summary>
    /// Centre of a column, with the middle one at 0. Columns 0 and 4 lie two steps of cell plus gap
    /// to either side, so the constant 2 holds only for a five-column ticket.
    /// </summary>
    private static float ColumnX(int column) => (column - 2) * (MatchLook.CellSize + MatchLook.CellGap);

    private static void BuildHeader(GameObject root)
    {
        var header = Ui.Node(root, "Header", Anchor.StretchTop, new Vector2(MatchLook.CardPadding * 2f, MatchLook.HeaderHeight), new Vector2(0f, -MatchLook.CardPadding));
        for (var c = 0; c < Ticket.Columns.Length; c++)
        {
            var tile = new GameObject(Ticket.Columns[c], header);
            tile.Transform.Size = new Vector2(MatchLook.CellSize, MatchLook.HeaderHeight);
            tile.Transform.LocalPosition = new Vector2(ColumnX(c), 0f);
            tile.AddComponent<Image>(i =>
            {
                i.Sprite = MatchLook.HeaderSprite;
                i.Color = Theme.BallColor(c);
                i.RaycastTarget = false;
            });
            var letter = Ui.Title(tile, "Letter", Ticket.Columns[c], Anchor.Stretch, Vector2.Zero, MatchLook.HeaderFontSize);
            letter.OutlineColor = Theme.BallColor(c) * new Color(0.6f, 0.6f, 0.6f);
            // A for loop shares one variable among its closures. Without this copy, each repaint
            // would see the value c has after the loop, which is past the last column.
            var column = c;
            tile.AddComponent<PaletteBinding>(b => b.Repaint = _ =>
            {
                tile.GetComponent<Image>()!.Color = Theme.BallColor(column);
                letter.OutlineColor = Theme.BallColor(column) * new Color(0.6f, 0.6f, 0.6f);
            });
        }
    }

    /// <summary>
    /// Called once for the faces on the card and once for the cells above it. Both results must
    /// keep the same positions and order, or the faces would no longer lie under their cells. The
    /// columns are centred on the ticket because RowY measures from its centre.
    /// </summary>
    private static GameObject[] BuildColumns(GameObject parent, string name)
    {
        var body = new GameObject(name, parent);
        body.Transform.Size = MatchLook.TicketSize;
        var columns = new GameObject[Ticket.Columns.Length];
        for (var c = 0; c < columns.Length; c++)
        {
            var column = new GameObject(Ticket.Columns[c], body);
            column.Transform.Size = new Vector2(MatchLook.CellSize, MatchLook.CellSize * 5f);
            column.Transform.LocalPosition = new Vector2(ColumnX(c), 0f);
            columns[c] = column;
        }

        return columns;
    }

    private static void BuildClaimButton(GameObject bg, TicketItem item)
    {
        var button = Ui.Button(bg, "Bingo", "BINGO!", Anchor.Bottom, MatchLook.ClaimButtonSize, ButtonStyle.Primary, new Vector2(0f, MatchLook.CardPadding));
        item.BingoButton = button;
        item.FrameParts.Add(button.GameObject);

        // A bright ring while the hint is on: seen at a glance, and by automation ("with Hint").
        var ring = Ui.Panel(button.GameObject, "Hint", Anchor.Stretch, new Vector2(-Theme.Spacing.S, -Theme.Spacing.S), engine.rendering.Color.Clear, (MatchLook.ClaimButtonSize.Y + Theme.Spacing.S) / 2f);
        ring.BorderColor = Theme.Text;
        ring.BorderWidth = 4f;
        ring.RaycastTarget = false;
        ring.GameObject.SetActive(false);
        var pulse = button.GameObject.AddComponent<StepPulse>(p => p.Enabled = false);
        // TicketItem calls this only when the hint changes state, so the ring and the pulse both
        // have to start switched off to agree with it.
        item.BingoHintChanged = on =>
        {
            ring.GameObject.SetActive(on);
            pulse.Enabled = on;
        };
    }

    /// <summary>
    /// The number is a sibling of the round badge, not its child, so both go into FrameParts. They
    /// share size, anchor and offset, which keeps the number centred on the disc. Init fills in the
    /// text as index + 1.
    /// </summary>
    private static void BuildIndexBadge(GameObject bg, TicketItem item)
    {
        var size = new Vector2(MatchLook.ClaimButtonSize.Y * 0.8f);
        var badge = Ui.Panel(bg, "Badge", Anchor.BottomLeft, size, Theme.Panel, size.X / 2f, new Vector2(MatchLook.CardPadding, MatchLook.CardPadding + 6f));
        badge.RaycastTarget = false;
        item.FrameParts.Add(badge.GameObject);
        item.IndexLabel = Ui.Label(bg, "Index", string.Empty, Anchor.BottomLeft, size, Theme.FontSize.Title, Theme.Text, Theme.Font.Black, TextAlignment.MiddleCenter, new Vector2(MatchLook.CardPadding, MatchLook.CardPadding + 6f));
        item.FrameParts.Add(item.IndexLabel.GameObject);
    }

    /// <summary>The map's puzzle piece, on the ticket's top right corner once placed (win with it to collect it).</summary>
    private static Image BuildPuzzlePiece(GameObject root)
    {
        // Mostly past the corner, so it marks the ticket without hiding the "O" of its header.
        var piece = Ui.Icon(root, "PuzzlePiece", MatchLook.PuzzleSprite, Anchor.TopRight, new Vector2(96f), Theme.Secondary, new Vector2(Theme.Spacing.L, Theme.Spacing.L + Theme.Spacing.S));
        piece.ShadowColor = Theme.Shadow;
        piece.ShadowOffset = new Vector2(0f, -4f);
        // LookChanged fetches this component without a null check, so the piece cannot do without
        // it.
        piece.GameObject.AddComponent<MatchMotion>();
        piece.GameObject.SetActive(false);
        return piece;
    }

    /// <summary>
    /// Built last so that it lies over the cells. TicketItem shows the bare scrim while a claim is
    /// out, then adds one of the two cards with the answer. After a refusal the countdown ends by
    /// hiding the cover again; after a win it stays up.
    /// </summary>
    private static void BuildBlock(GameObject root, TicketItem item)
    {
        var block = Ui.Panel(root, "Block", Anchor.Stretch, Vector2.Zero, Theme.Scrim with { A = 0.35f }, Theme.Radius.L);
        item.Block = block.GameObject;

        var success = Ui.Card(block.GameObject, "Success", Anchor.Center, new Vector2(460f, 240f), Theme.Positive, Theme.Radius.L);
        success.ShadowColor = Theme.PositiveDark;
        success.RaycastTarget = false;
        Ui.Title(success.GameObject, "Text", "BINGO!", Anchor.Top, new Vector2(440f, 140f), Theme.FontSize.Display, new Vector2(0f, -Theme.Spacing.M));
        item.BlockSuccessRank = Ui.Title(success.GameObject, "Rank", string.Empty, Anchor.Bottom, new Vector2(440f, 70f), Theme.FontSize.Title, new Vector2(0f, Theme.Spacing.M));
        item.BlockSuccess = success.GameObject;

        var bad = Ui.Card(block.GameObject, "BadBingo", Anchor.Center, new Vector2(420f, 300f), Theme.Negative, Theme.Radius.L);
        bad.ShadowColor = Theme.NegativeDark;
        bad.RaycastTarget = false;
        Ui.Title(bad.GameObject, "Title", "BAD BINGO", Anchor.Top, new Vector2(400f, 90f), Theme.FontSize.Title, new Vector2(0f, -Theme.Spacing.M));
        // The starting text is only a placeholder: FreezeTicket writes the seconds left in the
        // same call that shows the card.
        item.BlockBadBingoTimer = Ui.Title(bad.GameObject, "Timer", "10", Anchor.Bottom, new Vector2(400f, 170f), Theme.FontSize.Huge, new Vector2(0f, Theme.Spacing.S));
        item.BlockBadBingo = bad.GameObject;

        // The cards are hidden one by one, not just through their parent, since a pending claim
        // shows the scrim with neither of them.
        success.GameObject.SetActive(false);
        bad.GameObject.SetActive(false);
        block.GameObject.SetActive(false);
    }
}
