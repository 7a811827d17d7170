/*
 * Builds the how-to-play menu as two pages laid side by side on one strip, seen through a masked
 * view the size of a single page. Build makes the frame, view and strip, fills the pages through
 * BuildSteps and BuildPatterns, and gives the strip and buttons to HowToPlayMenu, which slides the
 * strip by one page width. PageSize drives the view, the strip, the page positions and the slide
 * distance, so they stay in step. The tile positions inside the pages are fixed numbers made for
 * three steps and four patterns.
 */
using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>Builds the how-to-play HUD menu: the three steps of a match, then the four winning patterns drawn on small tickets.</summary>
public static class HowToPlayTemplate
{
    public static readonly Vector2 CardSize = new(1240f, 760f);
    public static readonly Vector2 PageSize = new(1160f, 500f);
    public const float MiniCell = 40f;

    /// <summary>The winning patterns: a name and the cells (row, column) it needs on a 5 x 5 ticket.</summary>
    public static readonly (string Name, (int Row, int Column)[] Cells)[] Patterns =
    [
        ("Any row", [.. Enumerable.Range(0, 5).Select(c => (2, c))]),
        ("Any column", [.. Enumerable.Range(0, 5).Select(r => (r, 1))]),
        ("A diagonal", [.. Enumerable.Range(0, 5).Select(i => (i, i))]),
        ("Four corners", [(0, 0), (0, 4), (4, 0), (4, 4)]),
    ];

    public static UIHudItem Build(GameObject menus)
    {
        var (item, card) = DialogFrames.HudItem(menus, "HowToPlay", PopupType.Help, CardSize, "HOW TO PLAY");
        DialogFrames.CloseButton(card).OnClick.AddListener(item.Close);
        var view = Ui.Node(card.GameObject, "View", Anchor.Top, PageSize, new Vector2(0f, -120f));
        view.AddComponent<Image>(i => i.Color = Color.Clear);
        // Clips the strip to the view; without it the second page would show beside the first.
        view.AddComponent<RectMask>();
        var strip = new GameObject("Pages", view);
        strip.Transform.Size = new Vector2(PageSize.X * 2f, PageSize.Y);
        BuildSteps(Page(strip, "Steps", 0));
        BuildPatterns(Page(strip, "Patterns", 1));
        var previous = Ui.Button(card.GameObject, "Previous", "< BACK", Anchor.BottomLeft, new Vector2(260f, Theme.Size.SmallButtonHeight), ButtonStyle.Quiet, new Vector2(Theme.Spacing.XL, Theme.Spacing.L));
        var next = Ui.Button(card.GameObject, "Next", "PATTERNS >", Anchor.BottomRight, new Vector2(300f, Theme.Size.SmallButtonHeight), ButtonStyle.Primary, new Vector2(-Theme.Spacing.XL, Theme.Spacing.L));
        // The menu's Awake and OnEnable read these fields, so they are set in the callback and not
        // after AddComponent returns.
        item.GameObject.AddComponent<HowToPlayMenu>(m =>
        {
            m.pages = strip.Transform;
            // Moving the strip by -1160 brings page two, placed at 1160, to 0, where page one was.
            m.pageWidth = PageSize.X;
            m.btnNext = next;
            m.btnPrevious = previous;
        });
        return item;
    }

    private static GameObject Page(GameObject strip, string name, int index)
    {
        var page = new GameObject(name, strip);
        page.Transform.Size = PageSize;
        // Index 0 rests at the strip's origin and index 1 sits 1160 to its right, just outside the
        // view.
        page.Transform.LocalPosition = new Vector2(index * PageSize.X, 0f);
        return page;
    }

    private static void BuildSteps(GameObject page)
    {
        // The element type is spelled out because the icons mix a SpriteRef with plain path
        // strings, which convert to it.
        var steps = new (string Title, string Text, SpriteRef Icon, Color Tint)[]
        {
            ("1. Buy tickets", "Pick one to four tickets in the lobby and pay with bingo credits.", GameItemSpriteHelper.BingoCredit, Color.White),
            ("2. Daub", "Tap each called number on your tickets. Daubs charge your powerups.", "sprites/shell/cell.png", Theme.Daub),
            ("3. Call BINGO!", "Complete a pattern, then press BINGO before the others do.", "sprites/ui/star.png", Theme.Accent),
        };
        for (var i = 0; i < steps.Length; i++)
        {
            // Tile centres fall at -380, 0 and 380, which leaves gaps of 30 and a total width of
            // 1110 inside the 1160 page. The (i - 1) centres exactly three steps.
            var tile = Ui.Panel(page, "Step" + i, Anchor.Center, new Vector2(350f, 440f), Theme.CardCell, Theme.Radius.L, new Vector2((i - 1) * 380f, 0f));
            tile.RaycastTarget = false;
            var disc = Ui.Panel(tile.GameObject, "Disc", Anchor.Top, new Vector2(150f, 150f), Theme.Panel, 75f, new Vector2(0f, -Theme.Spacing.L));
            Ui.Icon(disc.GameObject, "Icon", steps[i].Icon, Anchor.Center, new Vector2(96f, 96f), steps[i].Tint);
            Ui.Label(tile.GameObject, "Title", steps[i].Title, Anchor.Top, new Vector2(320f, 56f), Theme.FontSize.Title, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0f, -210f));
            Ui.Label(tile.GameObject, "Text", steps[i].Text, Anchor.Top, new Vector2(300f, 140f), Theme.FontSize.Body, Theme.CardInk, Theme.Font.Regular, offset: new Vector2(0f, -275f));
        }
    }

    /// <summary>Each pattern on a small ticket: the free centre starred, the needed cells daubed.</summary>
    private static void BuildPatterns(GameObject page)
    {
        // Five cells of 40 and four gaps of 4 give 216; the grid adds 44 on top for the row of
        // letters.
        var size = (MiniCell * 5f) + (4f * 4f);
        for (var p = 0; p < Patterns.Length; p++)
        {
            var (name, cells) = Patterns[p];
            // Centres run from -427.5 to 427.5 in steps of 285, 1115 wide in all. A fifth pattern
            // would be centred at 712.5, beyond the page's half width of 580.
            var tile = Ui.Panel(page, "Pattern" + p, Anchor.Center, new Vector2(260f, 360f), Theme.CardCell, Theme.Radius.L, new Vector2((p - 1.5f) * 285f, 0f));
            tile.RaycastTarget = false;
            var grid = Ui.Node(tile.GameObject, "Grid", Anchor.Top, new Vector2(size, size + 44f), new Vector2(0f, -Theme.Spacing.M));
            for (var c = 0; c < 5; c++)
            {
                Ui.Label(grid, "Letter" + c, Theme.Letters[c].ToString(), Anchor.TopLeft, new Vector2(MiniCell, 40f), Theme.FontSize.Body, Theme.BallColor(c), Theme.Font.Black, offset: new Vector2(c * (MiniCell + 4f), 0f));
            }

            for (var r = 0; r < 5; r++)
            {
                for (var c = 0; c < 5; c++)
                {
                    // Tuples compare by value, so IndexOf finds the cell by row and column and
                    // gives -1 when the pattern does not need it.
                    var needed = Array.IndexOf(cells, (r, c)) >= 0;
                    // Cells repeat every 44, so row 4 starts at -44 - 176 = -220 and ends at -260,
                    // the grid's full height.
                    var cell = Ui.Panel(grid, $"Cell{r}{c}", Anchor.TopLeft, new Vector2(MiniCell, MiniCell), needed ? Theme.Daub : Theme.Card, 8f, new Vector2(c * (MiniCell + 4f), -44f - (r * (MiniCell + 4f))));
                    cell.BorderColor = Theme.CardEdge;
                    cell.BorderWidth = needed ? 0f : 2f;
                    cell.RaycastTarget = false;
                    // The star is drawn only where the centre is not part of the pattern: the
                    // column and the four corners get it, while the row and the diagonal run
                    // through the centre and show a daub.
                    if (r == 2 && c == 2 && !needed) Ui.Icon(cell.GameObject, "Free", "sprites/ui/star.png", Anchor.Stretch, new Vector2(8f, 8f), Theme.Accent);
                }
            }

            Ui.Label(tile.GameObject, "Name", name, Anchor.Bottom, new Vector2(240f, 60f), Theme.FontSize.Body, Theme.CardInk, Theme.Font.Black, offset: new Vector2(0f, Theme.Spacing.M));
        }
    }
}
